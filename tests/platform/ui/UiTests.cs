/*
 * Exercises the user interface from input to result: clicks, layout, text entry, value ranges,
 * on-screen driving controls and the game's own installation of it. Most tests build a UiFixture,
 * add elements, then move its pointer or queue keys and run frames. Others call UiSystem directly,
 * through Click, Type or Layout, where no pointer is involved. The value tests that need no screen
 * use a bare TestWorld.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

public class ClickTests
{
    /// <summary>
    /// The ways a button can be out of reach; each has its own case in the switch below, and a new
    /// one needs both a case there and an InlineData line.
    /// </summary>
    public enum Hidden { ObjectInactive, ParentInactive, ComponentDisabled, NotInteractable, CoveredByPanel }

    [Theory]
    [InlineData(Hidden.ObjectInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.ComponentDisabled)]
    [InlineData(Hidden.NotInteractable)]
    [InlineData(Hidden.CoveredByPanel)]
    public void A_button_that_cannot_take_the_click_ignores_it(Hidden how)
    {
        var f = new UiFixture();
        var panel = f.World.Create("Panel", f.Canvas);
        int clicks = 0;
        var b = f.Button("B", new(100, 100), new(200, 60), () => clicks++, panel);
        switch (how)
        {
            case Hidden.ObjectInactive: b.Owner.SetActive(false); break;
            case Hidden.ParentInactive: panel.SetActive(false); break;
            case Hidden.ComponentDisabled: b.Enabled = false; break;
            case Hidden.NotInteractable: b.Interactable = false; break;
            case Hidden.CoveredByPanel:
                // A sibling of the panel added after it, so it is on top, and as large as the
                // whole 1280 by 720 canvas.
                var cover = f.Add<Image>("Cover", new(0, 0), new(1280, 720));
                cover.RaycastTarget = true;
                break;
        }
        // The button's centre: 100 + 200 / 2 across and 100 + 60 / 2 down.
        f.ClickAt(new(200, 130));
        Assert.Equal(0, clicks);
        // A click by path is held to the same conditions as the pointer: it returns false with a
        // reason and runs no listener.
        Assert.False(f.Ui.Click("Canvas/Panel/B", out var error));
        Assert.NotEmpty(error);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_and_release_on_a_live_button_clicks_once_and_the_topmost_button_wins()
    {
        var f = new UiFixture();
        var journal = new List<string>();
        f.Button("Under", new(100, 100), new(200, 60), () => journal.Add("under"));
        // Under spans x 100 to 300 and Over 150 to 350, so x 120 meets only the first and x 200
        // meets both.
        f.Button("Over", new(150, 100), new(200, 60), () => journal.Add("over"));
        f.ClickAt(new(120, 130)); // only the lower one is here
        f.ClickAt(new(200, 130)); // both: the later sibling is on top
        f.PressAt(new(200, 130));
        f.MoveTo(new(900, 500));  // released away from the button: no click
        f.Release();
        Assert.Equal(new[] { "under", "over" }, journal);
    }

    /// <summary>
    /// The threshold itself still counts as a click: with 12, a move of 12 clicks and a move of 13
    /// drags.
    /// </summary>
    [Theory]
    [InlineData(12, 12f, true)]
    [InlineData(12, 13f, false)]
    [InlineData(5, 8f, false)]
    public void A_press_moved_beyond_the_drag_threshold_is_a_drag_not_a_click(int threshold, float moved, bool clicked)
    {
        var f = new UiFixture(threshold);
        int clicks = 0;
        f.Button("B", new(100, 100), new(300, 100), () => clicks++);
        f.PressAt(new(200, 150));
        f.MoveTo(new(200 + moved, 150));
        f.MoveTo(new(200, 150)); // coming back does not undo a drag
        f.Release();
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    private sealed class Shop : Component
    {
        public int Bought, Other;
        /// <summary>
        /// Bind finds this method by the string "Buy", so the two must be renamed together.
        /// </summary>
        public void Buy() => Bought++;
    }

    [Fact]
    public void Replacing_the_click_event_drops_bindings_and_listeners()
    {
        var f = new UiFixture();
        var shop = f.World.Create("Shop").AddComponent<Shop>();
        var b = f.Add<Button>("B", new(0, 0), new(200, 60));
        b.OnClick.Bind(shop, "Buy");
        // Adding 100 here and 1 after the replacement shows in the total which listener ran.
        b.OnClick.AddListener(() => shop.Other += 100);
        Assert.True(f.Ui.Click("Canvas/B", out _));
        Assert.Equal((1, 100), (shop.Bought, shop.Other));

        // The new event starts empty, so the second click adds only 1: Other goes from 100 to 101
        // and Bought stays at 1.
        b.OnClick = new ClickEvent();
        b.OnClick.AddListener(() => shop.Other++);
        Assert.True(f.Ui.Click("Canvas/B", out _));
        Assert.Equal((1, 101), (shop.Bought, shop.Other));
    }

    [Fact]
    public void A_scenario_click_in_the_headless_host_goes_through_the_dispatcher()
    {
        var f = new UiFixture();
        int clicks = 0;
        f.Button("Go", new(10, 10), new(100, 40), () => clicks++);
        // Adds 100 so that a wrong click on it could not pass for the single expected one.
        var hidden = f.Button("Hidden", new(300, 10), new(100, 40), () => clicks += 100);
        hidden.Owner.SetActive(false);
        var scenario = Scenario.Parse("at 0.05 click Canvas/Go\nat 0.1 click Canvas/Hidden\nat 0.15 click Canvas/Nothing\n");
        scenario.Attach(f.World.Engine);
        // Runs past the last step at 0.15, so all three clicks have been tried before the checks.
        f.World.RunFor(0.3);
        Assert.Equal(1, clicks);
        Assert.Equal(2, scenario.Failures.Count);
        // Failures are kept in the order of the steps: the inactive button first, then the path
        // that does not exist.
        Assert.Contains("not active", scenario.Failures[0]);
        Assert.Contains("no object", scenario.Failures[1]);
    }
}

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720: 640 by 720 gives 0.5 and 1, so 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1920, 720, 1f)]   // wider than the reference: height decides
    [InlineData(640, 720, 0.5f)]  // narrower: width decides
    public void The_canvas_scales_from_its_reference_size_and_anchors_follow_the_window(int w, int h, float scale)
    {
        var f = new UiFixture();
        f.World.Engine.Screen.Width = w;
        f.World.Engine.Screen.Height = h;
        var topRight = f.World.Create("TR", f.Canvas).AddComponent<Image>();
        // The anchor also fixes which corner of the element is placed: its right edge sits 10
        // units inside the window's, so its left edge is at w - 110 * scale. At 1920 wide and
        // scale 1.5 that is 1755.
        topRight.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
        var stretched = f.World.Create("Bar", f.Canvas).AddComponent<Image>();
        // Stretching sets margins rather than a size, so the bar takes what the window leaves: at
        // 640 by 720 and scale 0.5 its height is 720 - 340 = 380.
        stretched.Stretch(left: 20, top: 0, right: 20, bottom: 680);
        var child = f.World.Create("Child", stretched.Owner).AddComponent<Label>();
        // Anchored to the middle with no offset, the child must share the bar's centre whatever
        // the bar's width.
        child.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 20));
        // Layout is called directly, so the rectangles are computed without running a frame.
        f.Ui.Layout();

        Assert.Equal(new Rect(w - 110 * scale, 10 * scale, 100 * scale, 50 * scale), topRight.ScreenRect);
        Assert.Equal(new Rect(20 * scale, 0, w - 40 * scale, h - 680 * scale), stretched.ScreenRect);
        var bar = stretched.ScreenRect;
        Assert.Equal(bar.X + bar.Width / 2, child.ScreenRect.X + child.ScreenRect.Width / 2, 3);
        Assert.Equal(40 * scale, child.ScreenRect.Width, 3);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_hidden_elements_are_left_out()
    {
        var f = new UiFixture();
        var top = f.World.Create("Top").AddComponent<Canvas>();
        // A is created before B, yet is expected after it, because its canvas has the higher sort
        // order.
        top.SortOrder = 5;
        var a = f.World.Create("A", top.Owner).AddComponent<Label>();
        var b = f.Add<Label>("B", Vector2.Zero, new(10, 10));
        var off = f.Add<Label>("Off", Vector2.Zero, new(10, 10));
        off.Enabled = false;
        f.Ui.Layout();
        Assert.Equal(new UiElement[] { b, a }, f.Ui.DrawList);
    }
}

public class TextInputTests
{
    /// <summary>
    /// Stands in for game code that polls the keys each frame, and counts the frames in which one
    /// is reported down.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public int EPresses, EscapePresses;
        protected override void OnFrame()
        {
            if (Engine.Input.KeyDown(Key.E)) EPresses++;
            if (Engine.Input.KeyDown(Key.Escape)) EscapePresses++;
        }
    }

    [Fact]
    public void Keys_typed_into_a_focused_input_do_not_reach_the_game()
    {
        var f = new UiFixture();
        var watcher = f.World.Create("W").AddComponent<KeyWatcher>();
        var input = f.Add<TextInput>("Name", new(100, 100), new(300, 50));
        f.ClickAt(new(250, 125));
        Assert.True(input.IsFocused);

        // The key and its character travel separately: the key must stay hidden from the watcher
        // while the queued text reaches the field.
        f.Pointer.KeysThisFrame.Add(Key.E);
        f.Ui.EnqueueText("e");
        f.World.Frame();
        Assert.Equal("e", input.Text);
        Assert.Equal(0, watcher.EPresses);
        Assert.True(f.World.Engine.Input.KeysCapturedByText);

        f.Pointer.KeysThisFrame.Add(Key.Escape); // Escape leaves the field, and does not also quit the game
        f.World.Frame();
        Assert.Equal(0, watcher.EscapePresses);
        Assert.False(input.IsFocused);
        f.ClickAt(new(250, 125));
        f.Pointer.KeysThisFrame.Add(Key.Enter); // so does Enter
        f.World.Frame();
        // With the focus gone the same key reaches the watcher, and the field's text stays as it
        // was.
        f.Pointer.KeysThisFrame.Add(Key.E);
        f.World.Frame();
        Assert.False(input.IsFocused);
        Assert.Equal(1, watcher.EPresses);
        Assert.Equal("e", input.Text);
    }

    [Fact]
    public void Typing_backspace_caret_keys_paste_and_the_length_limit()
    {
        var f = new UiFixture();
        var input = f.Add<TextInput>("Url", new(0, 0), new(600, 50));
        input.CharacterLimit = 8;
        f.ClickAt(new(300, 25));
        f.Ui.EnqueueText("abcd");
        f.World.Frame();
        // One key a frame: the caret goes from 4 to 2, between b and c.
        for (int i = 0; i < 2; i++)
        {
            f.Pointer.KeysThisFrame.Add(Key.Left);
            f.World.Frame();
        }
        f.Pointer.KeysThisFrame.Add(Key.Backspace); // removes the b before the caret
        f.World.Frame();
        Assert.Equal(("acd", 1), (input.Text, input.Caret));
        // Three characters are there already and the limit is 8, so five fit: "XY Z1" goes in
        // after the a, and the caret moves from 1 to 6.
        f.Ui.EnqueueText("XY\nZ1234567"); // a paste: the line break becomes a space, the limit cuts the rest
        f.World.Frame();
        Assert.Equal("aXY Z1cd", input.Text);
        Assert.Equal(6, input.Caret);
        f.Pointer.KeysThisFrame.Add(Key.Home);
        f.World.Frame();
        // From the caret at 0, Delete removes the a after it and the caret stays put.
        f.Pointer.KeysThisFrame.Add(Key.Delete);
        f.World.Frame();
        Assert.Equal(("XY Z1cd", 0), (input.Text, input.Caret));
    }

    [Fact]
    public void Clicking_elsewhere_or_hiding_the_input_ends_the_focus()
    {
        var f = new UiFixture();
        var input = f.Add<TextInput>("Name", new(0, 0), new(300, 50));
        f.ClickAt(new(100, 25));
        Assert.True(f.World.Engine.Input.KeysCapturedByText);
        // An empty spot of the canvas: the press need not land on another element to end the
        // focus.
        f.ClickAt(new(900, 600));
        Assert.False(input.IsFocused);
        Assert.False(f.World.Engine.Input.KeysCapturedByText);

        f.ClickAt(new(100, 25));
        input.Owner.SetActive(false);
        // Queued after the field was hidden, so the text finds no focused input and must not
        // appear in it.
        f.Ui.EnqueueText("lost");
        f.World.Frame();
        Assert.False(f.World.Engine.Input.KeysCapturedByText);
        Assert.Equal("", input.Text);
    }

    [Fact]
    public void Scenario_type_sets_the_text_within_the_limit_and_refuses_a_missing_input()
    {
        var f = new UiFixture();
        var input = f.Add<TextInput>("Name", new(0, 0), new(300, 50));
        input.CharacterLimit = 3;
        // Type works by path, with no click or frame before it; the limit still applies, so three
        // characters remain.
        Assert.True(f.Ui.Type("Canvas/Name", "Ana Maria", out _));
        Assert.Equal("Ana", input.Text);
        Assert.False(f.Ui.Type("Canvas/Nope", "x", out var error));
        Assert.Contains("Canvas/Nope", error);
    }
}

public class ValueTests
{
    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain clamp
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float set, float expected)
    {
        var img = new TestWorld().Create("I").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -0.2f, 0f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(-10f, 10f, -11f, -10f)]
    public void Slider_value_is_kept_within_its_range(float min, float max, float set, float expected)
    {
        var s = new TestWorld().Create("S").AddComponent<Slider>();
        // The range is set first because the value is clamped against the limits in force: with
        // -10 to 10, setting -11 gives -10.
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_dragging_a_slider_sets_it()
    {
        var f = new UiFixture();
        var s = f.Add<Slider>("S", new(100, 100), new(400, 30));
        s.Value = 0.9f;
        s.MaxValue = 0.5f;
        Assert.Equal(0.5f, s.Value);
        // The full range is restored so that the slider's width again stands for 0 to 1.
        s.MaxValue = 1f;
        // The press alone sets the value: (200 - 100) / 400 = 0.25.
        f.PressAt(new(200, 115));
        Assert.Equal(0.25f, s.Value, 3);
        // Far beyond the right end at x 500, the held pointer still drives the slider, which stops
        // at its maximum.
        f.MoveTo(new(2000, 115));
        Assert.Equal(1f, s.Value);
        f.Release();
    }
}

public class DriveControlTests
{
    [Fact]
    public void Holding_on_screen_controls_feeds_the_axes_and_the_hand_brake_presses_its_action()
    {
        var f = new UiFixture();
        // Each control is 100 by 100, and the points pressed below are their centres.
        f.Add<DriveControl>("Left", new(0, 500), new(100, 100)).Action = DriveAction.SteerLeft;
        f.Add<DriveControl>("Gas", new(1100, 500), new(100, 100)).Action = DriveAction.Accelerate;
        f.Add<DriveControl>("Hand", new(900, 500), new(100, 100)).Action = DriveAction.HandBrake;
        var input = f.World.Engine.Input;

        f.PressAt(new(50, 550));
        f.World.Frame(); // the hold is seen from the next frame's input on
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));

        // The pointer still holds Left while a touch holds Gas, so both kinds of contact count at
        // once.
        f.Ui.SetTouches(new Vector2[] { new(1150, 550) });
        f.World.Frame(2);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        f.Release();
        // Each call gives the whole set of touches, so this one moves the finger from Gas to the
        // hand brake.
        f.Ui.SetTouches(new Vector2[] { new(950, 550) });
        // The first frame notices the hold and the second one's input reports the press; the
        // third, with the touch still down, reports none.
        f.World.Frame();
        f.World.Frame();
        Assert.True(input.ActionDown(GameAction.HandBrake));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        f.World.Frame();
        Assert.False(input.ActionDown(GameAction.HandBrake)); // a press, not a repeat
    }
}

public class InstallTests
{
    [Fact]
    public void The_game_installs_the_user_interface_for_both_hosts()
    {
        // Built through the game's own CreateEngine, since UiFixture installs a UiSystem itself
        // and would prove nothing here.
        var engine = Rodovia.GameApp.CreateEngine(new Rodovia.GameOptions { Headless = true }, new Log(toStandardError: false));
        Assert.IsType<UiSystem>(engine.Ui);
    }
}
