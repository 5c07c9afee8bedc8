using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Input;

/// <summary>
/// The keyboard as an input source. The host writes which keys are down; the source turns arrows and WASD
/// into the two axes, eased so that steering with keys is not all-or-nothing.
/// </summary>
public sealed class KeyboardSource : IInputSource
{
    private readonly bool[] _held = new bool[InputState.KeyCount];
    private readonly bool[] _wasHeld = new bool[InputState.KeyCount];
    private readonly bool[] _pressed = new bool[InputState.KeyCount];
    private readonly int[] _queued = new int[InputState.KeyCount];
    private readonly Func<float> _delta;
    private readonly Func<bool> _typing;
    private readonly Bindings _bindings;
    private float _h, _v;

    /// <summary>Units per second an axis moves towards a held key's value (full in about 0.3 s).</summary>
    public float Rise = 3.5f;

    /// <summary>Units per second an axis returns to 0 when released, or crosses zero when reversed.</summary>
    public float Fall = 6f;

    /// <param name="frameDelta">The frame's delta in seconds, read while sampling.</param>
    /// <param name="typing">Whether a text input has the keys; letters typed into it do not steer.</param>
    /// <param name="bindings">The keys of the driving actions (the engine's; the defaults when none is given).</param>
    public KeyboardSource(Func<float> frameDelta, Func<bool>? typing = null, Bindings? bindings = null)
    {
        _delta = frameDelta;
        _typing = typing ?? (static () => false);
        _bindings = bindings ?? new Bindings();
    }

    /// <summary>The host sets each key's state once per frame, before the engine samples.</summary>
    public void SetKey(Key key, bool down) => _held[(int)key] = down;

    /// <summary>A repeat of a held editing key (backspace, the caret keys), counted as a press in this frame.</summary>
    public void Repeat(Key key) => _pressed[(int)key] = true;

    /// <summary>
    /// Whether the host reports each press with <see cref="Press"/>: then a key goes down once per press, even
    /// one pressed and released between two frames, and a held key's state only holds it.
    /// </summary>
    public bool PressesQueued;

    /// <summary>A press the host saw; a second press of the same key in one frame goes down in the next.</summary>
    public void Press(Key key) => _queued[(int)key]++;

    public float Horizontal => _h;
    public float Vertical => _v;

    public void Sample(InputFrame frame)
    {
        for (int i = 1; i < _held.Length; i++)
        {
            bool down = PressesQueued ? _queued[i] > 0 : _held[i] && !_wasHeld[i];
            if (down || _held[i] && _pressed[i])
            {
                frame.KeyDown((Key)i);
                if (_queued[i] > 0) _queued[i]--;
            }
            else if (_held[i]) frame.KeyHeld((Key)i);
            _wasHeld[i] = _held[i];
            _pressed[i] = false;
        }
        float dt = _delta();
        bool typing = _typing();
        _h = Ease(_h, typing ? 0 : Target(GameAction.SteerLeft, GameAction.SteerRight), dt);
        _v = Ease(_v, typing ? 0 : Target(GameAction.Brake, GameAction.Throttle), dt);
        if (_h != 0) frame.Axis(InputAxis.Horizontal, _h);
        if (_v != 0) frame.Axis(InputAxis.Vertical, _v);
    }

    private float Target(GameAction negative, GameAction positive)
    {
        float t = 0;
        if (IsHeld(_bindings[negative])) t -= 1;
        if (IsHeld(_bindings[positive])) t += 1;
        return t;
    }

    private bool IsHeld(ActionBinding b) => b.Key != Key.None && _held[(int)b.Key] || b.AltKey != Key.None && _held[(int)b.AltKey];

    private float Ease(float current, float target, float dt)
    {
        // Towards zero (released, or reversing) goes at the faster rate, so the bus answers a reversal quickly.
        bool returning = target == 0 || MathF.Sign(target) != MathF.Sign(current) && current != 0;
        return MathX.MoveTowards(current, returning && current != 0 ? 0 : target, (returning && current != 0 ? Fall : Rise) * dt);
    }
}

/// <summary>
/// One gamepad as an input source (the window makes one per connected pad): its buttons by position, the
/// left stick steering, and the driving actions' buttons or triggers giving the axes by their travel.
/// </summary>
public sealed class GamepadSource : IInputSource
{
    public const float DeadZone = 0.15f;

    private readonly Bindings _bindings;
    private readonly bool[] _held = new bool[Bindings.PadButtonCount];
    private readonly bool[] _was = new bool[Bindings.PadButtonCount];
    private readonly bool[] _seen = new bool[Bindings.PadButtonCount];

    public bool Connected;
    public Vector2 LeftStick;

    /// <summary>0..1 each.</summary>
    public float LeftTrigger, RightTrigger;

    /// <param name="bindings">The driving actions' buttons (the engine's; the defaults when none is given).</param>
    public GamepadSource(Bindings? bindings = null) => _bindings = bindings ?? new Bindings();

    /// <summary>The host sets each button's state once per frame; the triggers count as pressed past half-way.</summary>
    public void SetButton(PadButton button, bool down) => _held[(int)button] = down;

    /// <summary>
    /// A button seen down at one of the host's polls between two frames: it counts as pressed in the next frame
    /// even when it was let go before, so a quick tap is never lost.
    /// </summary>
    public void SeenDown(PadButton button) => _seen[(int)button] = true;

    public void Sample(InputFrame frame)
    {
        if (!Connected)
        {
            Array.Clear(_was);
            Array.Clear(_seen);
            return;
        }
        _held[(int)PadButton.LeftTrigger] = LeftTrigger > 0.5f;
        _held[(int)PadButton.RightTrigger] = RightTrigger > 0.5f;
        for (int i = 1; i < _held.Length; i++)
        {
            // A tap let go before this frame is down for this one frame.
            bool down = _held[i] || (_seen[i] && !_was[i]);
            _seen[i] = false;
            if (down && !_was[i]) frame.PadButtonDown((PadButton)i);
            else if (down) frame.PadButtonHeld((PadButton)i);
            _was[i] = down;
        }
        float steer = Travel(GameAction.SteerRight) - Travel(GameAction.SteerLeft);
        float stickX = Dead(LeftStick.X);
        frame.Axis(InputAxis.Horizontal, MathF.Abs(steer) >= MathF.Abs(stickX) ? steer : stickX);
        float throttle = Travel(GameAction.Throttle) - Travel(GameAction.Brake);
        float stick = -Dead(LeftStick.Y); // stick up is negative
        frame.Axis(InputAxis.Vertical, MathF.Abs(throttle) >= MathF.Abs(stick) ? throttle : stick);
    }

    /// <summary>How far the action's input is pressed: a trigger's travel past the dead zone, a button 0 or 1.</summary>
    private float Travel(GameAction action) => _bindings[action].Pad switch
    {
        PadButton.None => 0f,
        PadButton.LeftTrigger => Dead(LeftTrigger),
        PadButton.RightTrigger => Dead(RightTrigger),
        var b => _held[(int)b] ? 1f : 0f,
    };

    private static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0 : MathF.Sign(v) * (MathF.Abs(v) - DeadZone) / (1 - DeadZone);
}
