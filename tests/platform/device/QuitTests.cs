using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Platform.Device;

public class QuitTests
{
    // Asks to quit, then goes on with the frame, as the back-key handler does.
    private sealed class Quitter : Component
    {
        public bool Now;

        protected override void OnFrame()
        {
            if (!Now) return;
            Engine.Device.Quit();
            Engine.Prefs.SetFloat("Dinheiro", 42f);
            Engine.Log.Line("Quit app");
        }
    }

    private sealed class LateWriter : Component
    {
        protected override void OnLateFrame() => Engine.Prefs.SetInt("late", (int)Engine.Clock.FrameCount);
    }

    [Fact]
    public void A_quit_takes_effect_at_the_end_of_the_frame_with_the_store_flushed()
    {
        using var dir = new TempFolder();
        var log = new Log(toStandardError: false);
        using var prefs = PreferenceStore.Open(dir.Path, log);
        var w = new TestWorld(options: new EngineOptions { Log = log, Prefs = prefs });
        var quitter = w.Create("exit").AddComponent<Quitter>();
        w.Create("late").AddComponent<LateWriter>();
        w.Frame(2);
        quitter.Now = true;
        w.Frame();
        Assert.True(w.Engine.HasQuit);
        Assert.Equal(1, w.Captured.Count("Quit app"));

        // What the frame did after asking, late frame ticks included, is on disk already.
        using var next = PreferenceStore.Open(dir.Path, new Log(toStandardError: false));
        Assert.Equal(42f, next.GetFloat("Dinheiro"));
        Assert.Equal(3, next.GetInt("late"));
    }
}
