using System.Numerics;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;

namespace Rodovia.Tests.Platform.Window;

public class DeviceSourceTests
{
    private static (TestWorld w, KeyboardSource kb) World()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var kb = new KeyboardSource(() => w.Engine.Clock.FrameDelta);
        w.Engine.Input.AddSource(kb);
        return (w, kb);
    }

    [Fact]
    public void Keyboard_steering_eases_in_and_out_instead_of_jumping()
    {
        var (w, kb) = World();
        var input = w.Engine.Input;
        kb.SetKey(Key.D, true);
        w.Frame();
        float first = input.GetAxis("Horizontal");
        Assert.InRange(first, 0.01f, 0.2f);
        w.Frame(20); // 0.4 s
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        kb.SetKey(Key.D, false);
        kb.SetKey(Key.Left, true); // reversing passes through zero at the faster rate
        w.Frame(5);
        Assert.InRange(input.GetAxis("Horizontal"), 0.3f, 0.5f);
        w.Frame(20);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        kb.SetKey(Key.Left, false);
        w.Frame(10);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Letters_typed_into_a_text_input_do_not_steer()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var kb = new KeyboardSource(() => w.Engine.Clock.FrameDelta, () => w.Engine.Input.KeysCapturedByText);
        w.Engine.Input.AddSource(kb);
        w.Engine.Input.KeysCapturedByText = true;
        kb.SetKey(Key.W, true);
        kb.SetKey(Key.A, true);
        w.Frame(30);
        Assert.Equal((0f, 0f), (w.Engine.Input.GetAxis("Horizontal"), w.Engine.Input.GetAxis("Vertical")));
    }

    [Fact]
    public void A_held_key_goes_down_once_and_a_scenario_hold_stays_exact()
    {
        var (w, kb) = World();
        var input = w.Engine.Input;
        Scenario.Parse("at 0 hold Vertical 0.35 until 10").Attach(w.Engine);
        kb.SetKey(Key.E, true);
        w.Frame();
        Assert.True(input.KeyDown(Key.E));
        w.Frame();
        Assert.False(input.KeyDown(Key.E));
        Assert.True(input.KeyHeld(Key.E));
        kb.SetKey(Key.Backspace, true);
        w.Frame();
        w.Frame();
        Assert.False(input.RawKeyDown(Key.Backspace));
        kb.Repeat(Key.Backspace); // the window repeats editing keys while they are held
        w.Frame();
        Assert.True(input.RawKeyDown(Key.Backspace));
        Assert.False(input.KeyDown(Key.E));
        Assert.Equal(0.35f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Gamepad_stick_and_triggers_give_the_axes_past_a_dead_zone()
    {
        var w = new TestWorld();
        var pad = new GamepadSource { Connected = true, LeftStick = new Vector2(0.1f, 0), RightTrigger = 1f };
        w.Engine.Input.AddSource(pad);
        w.Frame();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(1f, w.Engine.Input.GetAxis("Vertical"));
        pad.LeftStick = new Vector2(-1f, 0);
        pad.RightTrigger = 0;
        pad.LeftTrigger = 0.575f; // halfway between the dead zone and full
        pad.SetButton(PadButton.A, true);
        w.Frame();
        Assert.Equal(-1f, w.Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(-0.5f, w.Engine.Input.GetAxis("Vertical"), 3);
        Assert.True(w.Engine.Input.ActionDown(GameAction.HandBrake));
        pad.Connected = false;
        w.Frame();
        Assert.Equal(0f, w.Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_pad_button_tapped_between_two_frames_is_one_press_and_a_held_one_is_not_pressed_again()
    {
        var w = new TestWorld();
        var pad = new GamepadSource { Connected = true };
        w.Engine.Input.AddSource(pad);
        w.Frame();
        pad.SeenDown(PadButton.A); // down at a poll, let go before the frame
        w.Frame();
        Assert.True(w.Engine.Input.ActionDown(GameAction.HandBrake));
        w.Frame();
        Assert.False(w.Engine.Input.ActionDown(GameAction.HandBrake));
        Assert.False(w.Engine.Input.ActionHeld(GameAction.HandBrake));

        pad.SetButton(PadButton.A, true);
        w.Frame();
        Assert.True(w.Engine.Input.ActionDown(GameAction.HandBrake));
        pad.SeenDown(PadButton.A); // still held at the polls: no second press
        w.Frame();
        Assert.False(w.Engine.Input.ActionDown(GameAction.HandBrake));
        Assert.True(w.Engine.Input.ActionHeld(GameAction.HandBrake));
    }
}
