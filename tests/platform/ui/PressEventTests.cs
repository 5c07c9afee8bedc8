using System.Numerics;
using System.Text.Json;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

/// <summary>The window's presses and releases as they came between two frames, handed to the engine in the next one.</summary>
internal sealed class QueuedPointer : IInputSource
{
    public readonly List<(Vector2 At, bool Down)> Pending = new();
    public Vector2 Position;
    public bool Held;

    public void Sample(InputFrame frame)
    {
        bool wentDown = false, wentUp = false;
        int used = 0;
        foreach (var (at, down) in Pending)
        {
            if (!frame.AddPointerEvent(at, down)) break;
            used++;
            wentDown |= down;
            wentUp |= !down;
        }
        Pending.RemoveRange(0, used);
        frame.SetPointer(new PointerState { Position = Position, Held = Held, WentDown = wentDown, WentUp = wentUp });
    }

    /// <summary>A press and its release, both before the next frame.</summary>
    public void Tap(Vector2 at)
    {
        Pending.Add((at, true));
        Pending.Add((at, false));
        Position = at;
    }
}

/// <summary>Presses that come and go between two frames still count, once each, in order.</summary>
public class PressEventTests
{
    private static (UiFixture Ui, QueuedPointer Pointer, List<string> Clicks) Buttons()
    {
        var f = new UiFixture();
        var p = new QueuedPointer();
        f.World.Engine.Input.AddSource(p);
        var clicks = new List<string>();
        f.Button("A", new Vector2(10, 10), new Vector2(100, 50), () => clicks.Add("A"));
        f.Button("B", new Vector2(200, 10), new Vector2(100, 50), () => clicks.Add("B"));
        f.World.Frame();
        return (f, p, clicks);
    }

    private static readonly Vector2 OnA = new(50, 30), OnB = new(250, 30), Nowhere = new(600, 400);

    public static TheoryData<(Vector2 At, bool Down)[], string[]> Sequences() => new()
    {
        // A tap between two frames is one click.
        { [(OnA, true), (OnA, false)], ["A"] },
        // Two taps on the same button before a frame: two clicks.
        { [(OnA, true), (OnA, false), (OnA, true), (OnA, false)], ["A", "A"] },
        // Taps on two buttons, in the order they were made.
        { [(OnB, true), (OnB, false), (OnA, true), (OnA, false)], ["B", "A"] },
        // Pressed on A, let go elsewhere: no click, and the next tap still counts.
        { [(OnA, true), (Nowhere, false), (OnB, true), (OnB, false)], ["B"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_made_between_frames_reaches_the_buttons_in_the_next_frame_in_order((Vector2 At, bool Down)[] events, string[] expected)
    {
        var (f, p, clicks) = Buttons();
        p.Pending.AddRange(events);
        f.World.Frame();
        Assert.Equal(expected, clicks);
        f.World.Frame(3);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void More_presses_than_a_frame_carries_go_in_the_next_frames_none_lost()
    {
        var (f, p, clicks) = Buttons();
        for (int i = 0; i < InputFrame.MaxPointerEvents; i++) p.Tap(OnA);
        f.World.Frame();
        Assert.Equal(InputFrame.MaxPointerEvents / 2, clicks.Count);
        f.World.Frame();
        Assert.Equal(InputFrame.MaxPointerEvents, clicks.Count);
    }

    [Fact]
    public void A_press_held_over_frames_clicks_once_when_it_is_released()
    {
        var (f, p, clicks) = Buttons();
        p.Pending.Add((OnA, true));
        p.Position = OnA;
        p.Held = true;
        f.World.Frame(4);
        Assert.Empty(clicks);
        p.Held = false;
        p.Pending.Add((OnA, false));
        f.World.Frame();
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_key_tapped_between_frames_goes_down_once_and_a_second_tap_in_the_next_frame()
    {
        var w = new TestWorld();
        var kb = new KeyboardSource(() => w.Engine.Clock.FrameDelta) { PressesQueued = true };
        w.Engine.Input.AddSource(kb);
        var downs = new List<long>();
        w.Create("Watcher").AddComponent<KeyWatch>().Seen = downs;
        w.Frame();
        // Pressed and released before the frame: the key is not held when it is sampled.
        kb.Press(Key.E);
        kb.Press(Key.E);
        w.Frame(4);
        Assert.Equal(2, downs.Count);
        Assert.Equal(downs[0] + 1, downs[1]);
        // Held for several frames after one press: down once.
        kb.Press(Key.E);
        kb.SetKey(Key.E, true);
        w.Frame(5);
        Assert.Equal(3, downs.Count);
    }

    private sealed class KeyWatch : Component
    {
        public List<long> Seen = null!;

        protected override void OnFrame()
        {
            if (Engine.Input.KeyDown(Key.E)) Seen.Add(Engine.Clock.FrameCount);
        }
    }

    [Fact]
    public void A_field_that_asks_for_the_keys_gets_them_when_its_panel_opens_and_enter_submits_it()
    {
        var f = new UiFixture();
        var panel = f.World.Create("Panel", f.Canvas);
        var input = f.Add<TextInput>("Field", new Vector2(10, 10), new Vector2(300, 40), panel);
        input.FocusWhenShown = true;
        int submitted = 0;
        input.OnSubmit.AddListener(() => submitted++);
        panel.SetActive(false);
        f.World.Frame();
        Assert.False(input.IsFocused);

        panel.SetActive(true);
        f.World.Frame();
        Assert.True(input.IsFocused);
        Assert.True(f.World.Engine.Input.KeysCapturedByText);
        f.Ui.EnqueueText("Jose");
        f.World.Frame();
        Assert.Equal("Jose", input.Text);

        f.Pointer.KeysThisFrame.Add(Key.Enter);
        f.World.Frame();
        Assert.Equal(1, submitted);
        Assert.False(input.IsFocused);
        f.World.Frame(3);
        Assert.Equal(1, submitted);
        Assert.False(input.IsFocused, "a field stays unfocused while its panel stays open");
        Assert.False(f.World.Engine.Input.KeysCapturedByText);
    }

    [Fact]
    public void The_scene_dump_gives_each_element_its_rectangle_in_pixels_and_whether_it_is_shown()
    {
        var f = new UiFixture();
        f.World.Engine.Screen.Width = 1920;
        f.World.Engine.Screen.Height = 1080;
        f.Add<Button>("Shown", new Vector2(100, 50), new Vector2(200, 60));
        var hiddenParent = f.World.Create("Hidden", f.Canvas);
        f.Add<Label>("Inside", new Vector2(10, 10), new Vector2(50, 20), hiddenParent).SetText("R$ 980");
        hiddenParent.SetActive(false);
        f.World.Frame();
        using var ms = new MemoryStream();
        SceneDump.Write(f.World.Engine, ms);
        var objects = JsonDocument.Parse(ms.ToArray()).RootElement.GetProperty("objects").EnumerateArray().ToList();
        JsonElement Ui(string path) => objects.First(o => o.GetProperty("path").GetString() == path).GetProperty("components")[0];

        var shown = Ui("Canvas/Shown");
        // The canvas is 1280 × 720 units, scaled 1.5 to the window, the element hung from its top left corner.
        Assert.Equal([150.0, 75.0, 300.0, 90.0], shown.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(shown.GetProperty("shown").GetBoolean());
        Assert.False(Ui("Canvas/Hidden/Inside").GetProperty("shown").GetBoolean());
        // A label's text written in place reads as its text field.
        Assert.Equal("R$ 980", Ui("Canvas/Hidden/Inside").GetProperty("fields").GetProperty("Text").GetString());
    }
}
