/*
 * Sends key and pad taps through real frames and checks which element holds the navigation focus
 * and which buttons are pressed. Press holds one pending key and pad button, Do loads them and
 * runs a frame, and Sample hands them over and clears them, so each Do is a single tap. Grid
 * builds the world most tests start from, with no focus yet. Results are read from
 * Navigation.Focused, the slider's value and the click counts.
 */
using System.Numerics;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

public class FocusNavigationTests
{
    private sealed class Press : IInputSource
    {
        public Key Key;
        public PadButton Pad;
        public void Sample(InputFrame frame)
        {
            // None is skipped, so a frame run without a pending tap, such as the one in Grid,
            // sends nothing.
            if (Key != Key.None) frame.KeyDown(Key);
            if (Pad != PadButton.None) frame.PadButtonDown(Pad);
            (Key, Pad) = (Key.None, PadButton.None);
        }
    }

    /// <summary>A grid of two rows: A B on top, C D below; clicks are counted by name.</summary>
    private static (UiFixture f, Press press, Dictionary<string, int> clicks, Button[] buttons) Grid()
    {
        var f = new UiFixture();
        var clicks = new Dictionary<string, int>();
        var buttons = new List<Button>();
        // Positions are top-left corners with y growing downwards: A spans 100 to 300 across and
        // 100 to 180 down. A name enters clicks only at its first press, so an empty dictionary
        // means nothing was pressed.
        foreach (var (name, x, y) in new[] { ("A", 100, 100), ("B", 400, 100), ("C", 100, 300), ("D", 400, 300) })
            buttons.Add(f.Button(name, new(x, y), new(200, 80), () => clicks[name] = clicks.GetValueOrDefault(name) + 1));
        var press = new Press();
        f.World.Engine.Input.AddSource(press);
        f.World.Frame();
        return (f, press, clicks, buttons.ToArray());
    }

    private static void Do(UiFixture f, Press press, Key key = Key.None, PadButton pad = PadButton.None)
    {
        (press.Key, press.Pad) = (key, pad);
        f.World.Frame();
    }

    /// <summary>
    /// The longest case runs A, C, D, B, A: the first Down only gives A the focus, and the other
    /// four keys each move it one step.
    /// </summary>
    [Theory]
    // The first press takes the top-left button whatever its direction.
    [InlineData(new[] { Key.Down }, "A")]
    [InlineData(new[] { Key.Right, Key.Right }, "B")]
    [InlineData(new[] { Key.Right, Key.Down }, "C")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right }, "D")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Up, Key.Left }, "A")]
    // Nothing further that way: the focus stays.
    [InlineData(new[] { Key.Down, Key.Left, Key.Up }, "A")]
    public void The_arrows_move_the_focus_to_the_nearest_button_that_way(Key[] keys, string expected)
    {
        var (f, press, _, buttons) = Grid();
        foreach (var k in keys) Do(f, press, k);
        Assert.Equal(expected, f.Ui.Navigation.Focused?.Owner.Name);
        // The buttons' own flags must agree with Navigation: exactly one claims the focus.
        Assert.Single(buttons, b => b.HasNavFocus);
    }

    [Fact]
    public void Enter_and_the_pad_s_a_press_the_focused_button_and_the_d_pad_moves_the_focus()
    {
        var (f, press, clicks, _) = Grid();
        Do(f, press, Key.Enter); // nothing focused yet: nothing pressed
        Assert.Empty(clicks);
        // The first d-pad press lands on A and the second moves to B, so Enter and the pad's A
        // both count for B.
        Do(f, press, pad: PadButton.DpadRight);
        Do(f, press, pad: PadButton.DpadRight);
        Do(f, press, Key.Enter);
        Do(f, press, pad: PadButton.A);
        Assert.Equal(2, clicks["B"]);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_covered_a_hidden_or_a_locked_button_never_takes_the_focus()
    {
        var (f, press, clicks, buttons) = Grid();
        buttons[1].Interactable = false; // B
        // Added after the buttons, so it lies on top; it spans y 250 to 450, over C and D at 300
        // to 380.
        var cover = f.Add<Image>("Cover", new(0, 250), new(1280, 200)); // over C and D
        cover.RaycastTarget = true;
        cover.Color = Color.Black;
        // Down focuses A; Right then meets only the locked B and Down only covered buttons, so A
        // keeps the focus.
        Do(f, press, Key.Down);
        Do(f, press, Key.Right);
        Do(f, press, Key.Down);
        Assert.Equal("A", f.Ui.Navigation.Focused?.Owner.Name);

        buttons[0].Owner.SetActive(false);
        f.World.Frame();
        Assert.Null(f.Ui.Navigation.Focused);
        Do(f, press, Key.Enter);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_navigation_can_be_turned_off()
    {
        var f = new UiFixture();
        var s = f.Add<Slider>("S", new(100, 100), new(300, 30));
        s.Value = 0.5f;
        var press = new Press();
        f.World.Engine.Input.AddSource(press);
        f.World.Frame();
        // The first press only focuses the slider. Right then takes 0.5 to 0.6, and two d-pad
        // lefts take it to 0.4.
        Do(f, press, Key.Down);
        Do(f, press, Key.Right);
        Assert.Equal(0.6f, s.Value, 4);
        Do(f, press, pad: PadButton.DpadLeft);
        Do(f, press, pad: PadButton.DpadLeft);
        Assert.Equal(0.4f, s.Value, 4);

        f.Ui.Navigation.Enabled = () => false; // the arrows drive
        Do(f, press, Key.Left);
        Assert.Equal(0.4f, s.Value, 4);
    }

    [Fact]
    public void Typing_into_a_text_input_keeps_the_arrows_and_enter_for_the_text()
    {
        var (f, press, clicks, _) = Grid();
        Do(f, press, Key.Down);
        var input = f.Add<TextInput>("Name", new(800, 100), new(300, 50));
        f.PressAt(new(950, 125));
        f.Release();
        Assert.True(input.IsFocused);
        // Without the field holding the keys, this would move the focus from A to B.
        Do(f, press, Key.Right);
        Do(f, press, Key.Enter); // ends the typing, presses nothing
        Assert.Equal("A", f.Ui.Navigation.Focused?.Owner.Name);
        Assert.Empty(clicks);
        // Enter ended the typing, so the field is clicked again to have the keys once more.
        f.PressAt(new(950, 125));
        f.Release();
        Do(f, press, pad: PadButton.DpadRight); // a pad, which cannot type, still gets past the input
        Do(f, press, pad: PadButton.A);
        Assert.Equal(1, clicks["B"]);
    }
}
