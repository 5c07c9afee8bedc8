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
    private readonly Func<float> _delta;
    private readonly Func<bool> _typing;
    private float _h, _v;

    /// <summary>Units per second an axis moves towards a held key's value (full in about 0.3 s).</summary>
    public float Rise = 3.5f;

    /// <summary>Units per second an axis returns to 0 when released, or crosses zero when reversed.</summary>
    public float Fall = 6f;

    /// <param name="frameDelta">The frame's delta in seconds, read while sampling.</param>
    /// <param name="typing">Whether a text input has the keys; letters typed into it do not steer.</param>
    public KeyboardSource(Func<float> frameDelta, Func<bool>? typing = null)
    {
        _delta = frameDelta;
        _typing = typing ?? (static () => false);
    }

    /// <summary>The host sets each key's state once per frame, before the engine samples.</summary>
    public void SetKey(Key key, bool down) => _held[(int)key] = down;

    /// <summary>A repeat of a held editing key (backspace, the caret keys), counted as a press in this frame.</summary>
    public void Repeat(Key key) => _pressed[(int)key] = true;

    public float Horizontal => _h;
    public float Vertical => _v;

    public void Sample(InputFrame frame)
    {
        for (int i = 1; i < _held.Length; i++)
        {
            if (_held[i] && (!_wasHeld[i] || _pressed[i])) frame.KeyDown((Key)i);
            else if (_held[i]) frame.KeyHeld((Key)i);
            _wasHeld[i] = _held[i];
            _pressed[i] = false;
        }
        float dt = _delta();
        bool typing = _typing();
        _h = Ease(_h, typing ? 0 : Target(Key.Left, Key.A, Key.Right, Key.D), dt);
        _v = Ease(_v, typing ? 0 : Target(Key.Down, Key.S, Key.Up, Key.W), dt);
        if (_h != 0) frame.Axis(InputAxis.Horizontal, _h);
        if (_v != 0) frame.Axis(InputAxis.Vertical, _v);
    }

    private float Target(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        float t = 0;
        if (_held[(int)neg1] || _held[(int)neg2]) t -= 1;
        if (_held[(int)pos1] || _held[(int)pos2]) t += 1;
        return t;
    }

    private float Ease(float current, float target, float dt)
    {
        // Towards zero (released, or reversing) goes at the faster rate, so the bus answers a reversal quickly.
        bool returning = target == 0 || MathF.Sign(target) != MathF.Sign(current) && current != 0;
        return MathX.MoveTowards(current, returning && current != 0 ? 0 : target, (returning && current != 0 ? Fall : Rise) * dt);
    }
}

/// <summary>A gamepad as an input source: the left stick steers, the triggers (or the stick) drive.</summary>
public sealed class GamepadSource : IInputSource
{
    public const float DeadZone = 0.15f;

    public bool Connected;
    public Vector2 LeftStick;

    /// <summary>0..1 each.</summary>
    public float LeftTrigger, RightTrigger;

    /// <summary>The face button used as the hand brake, held this frame.</summary>
    public bool HandBrake;
    private bool _handBrakeWas;

    public void Sample(InputFrame frame)
    {
        if (!Connected) { _handBrakeWas = false; return; }
        frame.Axis(InputAxis.Horizontal, Dead(LeftStick.X));
        float throttle = Dead(RightTrigger) - Dead(LeftTrigger);
        float stick = -Dead(LeftStick.Y); // stick up is negative
        frame.Axis(InputAxis.Vertical, MathF.Abs(throttle) >= MathF.Abs(stick) ? throttle : stick);
        if (HandBrake && !_handBrakeWas) frame.KeyDown(Key.Space);
        _handBrakeWas = HandBrake;
    }

    private static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0 : MathF.Sign(v) * (MathF.Abs(v) - DeadZone) / (1 - DeadZone);
}
