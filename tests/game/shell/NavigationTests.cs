/*
 * Covers moving between scenes, leaving the game, timed self-destruction and the drag threshold.
 * Navigation is driven as a player would do it: a button's click is bound by name to an operation
 * on Menu or LevelLoader, and the scene changes during the next frame. The exit test feeds key
 * presses through input sources and uses a real preference store in a temporary folder. The other
 * tests need only a bare world and a few frames.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Shell;

public class NavigationTests
{
    /// <summary>
    /// Gives one key press to one frame. Pending is cleared before the key is reported, so later
    /// frames see nothing until a test sets it again.
    /// </summary>
    private sealed class PressOnce(Key key) : IInputSource
    {
        public bool Pending;
        public void Sample(InputFrame frame)
        {
            if (!Pending) return;
            Pending = false;
            frame.KeyDown(key);
        }
    }

    /// <summary>Two scenes: "A" holds the navigation components and a button; "B" a marker. A persistent "DATA" object is made by A.</summary>
    private static TestWorld TwoScenes()
    {
        var w = new TestWorld();
        w.Engine.Scenes.Register("A", e =>
        {
            // DATA outlives scene changes, so creating it unconditionally would add another each
            // time "A" is built again.
            if (e.Find("DATA") == null)
            {
                var data = e.CreateObject("DATA");
                data.Tag = "DATA";
                e.KeepAcrossScenes(data);
            }
            var nav = e.CreateObject("Nav");
            nav.AddComponent<Menu>();
            nav.AddComponent<LevelLoader>();
            e.CreateObject("Canvas").CreateChild("Go").AddComponent<Button>();
        });
        w.Engine.Scenes.Register("B", e => e.CreateObject("BMarker"));
        w.Engine.LoadSceneNow("A");
        w.Frame();
        return w;
    }

    [Theory]
    [InlineData("Menu", "ChangeScene")]
    [InlineData("LevelLoader", "LoadLevel")]
    public void A_button_replaces_the_scene_and_keeps_the_persistent_objects(string component, string operation)
    {
        var w = TwoScenes();
        var nav = w.Engine.Find("Nav")!;
        // The component is picked by type name because the theory passes it as a string; a renamed
        // class makes First throw.
        var target = nav.Components.First(c => c.GetType().Name == component);
        var button = w.Engine.Find("Canvas/Go")!.GetComponent<Button>()!;
        button.OnClick.Bind(target, operation, "B");
        button.Click();
        // The click only requests the change. The old scene stays whole until the frame runs, so
        // the button's own handler never finishes on a destroyed object.
        Assert.NotNull(w.Engine.Find("Nav"));
        w.Frame();
        Assert.Null(w.Engine.Find("Nav"));
        Assert.Null(w.Engine.Find("Canvas"));
        Assert.NotNull(w.Engine.Find("BMarker"));
        Assert.NotNull(w.Engine.FindWithTag("DATA"));
        Assert.Equal("B", w.Engine.CurrentScene);
    }

    [Fact]
    public void An_unknown_scene_is_a_clear_error_and_the_scene_stays()
    {
        var w = TwoScenes();
        var button = w.Engine.Find("Canvas/Go")!.GetComponent<Button>()!;
        button.OnClick.Bind(w.Engine.Find("Nav")!.GetComponent<Menu>()!, "ChangeScene", "Nowhere");
        button.Click();
        w.Frame();
        Assert.Contains(w.Captured.Lines, l => l.StartsWith("error: ") && l.Contains("unknown scene 'Nowhere'"));
        Assert.NotNull(w.Engine.Find("Nav"));
        Assert.Equal("A", w.Engine.CurrentScene);
    }

    [Fact]
    public void Escape_quits_at_the_end_of_the_frame_with_the_store_flushed_and_logs_Quit_app()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-exit-");
        try
        {
            var log = new Log(toStandardError: false);
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its folder.
            using var prefs = PreferenceStore.Open(dir.FullName, log);
            var w = new TestWorld(options: new EngineOptions { Log = log, Prefs = prefs });
            var escape = new PressOnce(Key.Escape);
            // Space is pressed in the first of the three frames, showing that a key other than
            // Escape does not quit.
            var space = new PressOnce(Key.Space) { Pending = true };
            w.Engine.Input.AddSource(escape);
            w.Engine.Input.AddSource(space);
            w.Create("Exit").AddComponent<ExitApp>();
            w.Frame(3);
            Assert.False(w.Engine.HasQuit);
            Assert.Equal(0, w.Captured.Count("Quit app"));

            prefs.SetFloat("Dinheiro", 4321f);
            escape.Pending = true;
            w.Frame();
            Assert.True(w.Engine.HasQuit);
            Assert.Equal(1, w.Captured.Count("Quit app"));
            // The store is still open here, so it was quitting that wrote the value and not
            // Dispose.
            Assert.False(prefs.IsDirty);
            // A second store on the same folder reads the value back from disk, not from the first
            // one's memory.
            using var reread = PreferenceStore.Open(dir.FullName, new Log(toStandardError: false));
            Assert.Equal(4321f, reread.GetFloat("Dinheiro"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_self_destroying_object_is_gone_three_seconds_after_its_start()
    {
        // At 0.1 s a frame the checks fall at about 2.9 s and 3.1 s, one frame either side of the
        // limit, so rounding in the summed time cannot decide the result.
        var w = new TestWorld(frameDelta: 0.1f);
        var hint = w.Create("Hint");
        var child = w.Create("Arrow", hint);
        hint.AddComponent<SelfDestroyScript>();
        w.RunFor(2.9);
        Assert.False(hint.IsDestroyed);
        w.RunFor(0.2);
        Assert.True(hint.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(w.Engine.Find("Hint"));
    }

    /// <summary>
    /// The threshold is the width times the percentage, rounded to a whole pixel: 800 at 1.5 gives
    /// 12, 720 gives 10.8 and so 11, 1920 gives 28.8 and so 29. The last two would fail if the
    /// fraction were cut off.
    /// </summary>
    [Theory]
    [InlineData(800, 1.5f, 12)]
    [InlineData(720, 1.5f, 11)]
    [InlineData(1920, 1.5f, 29)]
    [InlineData(1000, 2f, 20)]
    public void The_drag_threshold_follows_the_screen_width(int width, float percent, int expected)
    {
        var w = new TestWorld();
        w.Engine.Screen.Width = width;
        // The object's name matters: DragSensitivity finds the dispatcher through "EventSystem",
        // and the next test shows that one under another name is not touched.
        var dispatcher = w.Create("EventSystem").AddComponent<EventDispatcher>();
        w.Create("Ui").AddComponent<DragSensitivity>().screenPercent = percent;
        w.Frame();
        Assert.Equal(expected, dispatcher.DragThreshold);
        // Computed once: a later change of the window does not move it.
        w.Engine.Screen.Width = width * 2;
        w.Frame(2);
        Assert.Equal(expected, dispatcher.DragThreshold);
    }

    [Fact]
    public void Without_an_EventSystem_the_threshold_is_left_alone()
    {
        var w = new TestWorld();
        var dispatcher = w.Create("Dispatcher").AddComponent<EventDispatcher>();
        w.Create("Ui").AddComponent<DragSensitivity>();
        w.Frame();
        // 10 is the dispatcher's own starting value, and the missing object must not cause a
        // handler error either.
        Assert.Equal(10, dispatcher.DragThreshold);
        Assert.Equal(0, w.Engine.HandlerErrors);
    }
}
