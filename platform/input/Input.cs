using System.Numerics;

namespace Rodovia.Platform.Input;

/// <summary>The keys the game knows, independent of any window library.</summary>
public enum Key
{
    None = 0,
    Space, Escape, Enter, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Pointer (mouse or touch) state for the frame, in window pixels.</summary>
public struct PointerState
{
    public Vector2 Position;
    public bool Held;
    public bool WentDown;
    public bool WentUp;
}

/// <summary>A press or release of the pointer's button, where it happened; a frame may hold several, in order.</summary>
public struct PointerEvent
{
    public Vector2 Position;
    public bool Down;
}

/// <summary>Feeds the input of a frame: a keyboard, a gamepad, on-screen controls, a scenario.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's contribution for the frame that is starting.</summary>
    void Sample(InputFrame frame);
}

/// <summary>What the sources write while a frame's input is sampled.</summary>
public sealed class InputFrame
{
    internal readonly float[] Axes = new float[InputState.AxisCount];
    internal readonly bool[] Down = new bool[InputState.KeyCount];
    internal readonly bool[] Held = new bool[InputState.KeyCount];
    internal readonly bool[] PadDown = new bool[Bindings.PadButtonCount];
    internal readonly bool[] PadHeld = new bool[Bindings.PadButtonCount];
    internal readonly bool[] ActionDownBits = new bool[Bindings.ActionCount];
    internal readonly bool[] ActionHeldBits = new bool[Bindings.ActionCount];
    internal PointerState Pointer;
    internal bool PointerSet;

    /// <summary>Most button events one frame carries; a source keeps the rest for the next frame.</summary>
    public const int MaxPointerEvents = 16;
    internal readonly PointerEvent[] PointerEvents = new PointerEvent[MaxPointerEvents];
    internal int PointerEventCount;

    /// <summary>Adds a press or release of the pointer's button, after the ones already added; false when the frame is full.</summary>
    public bool AddPointerEvent(Vector2 position, bool down)
    {
        if (PointerEventCount >= MaxPointerEvents) return false;
        PointerEvents[PointerEventCount++] = new PointerEvent { Position = position, Down = down };
        return true;
    }

    /// <summary>Offers a value for an axis; the value of largest magnitude among the sources wins.</summary>
    public void Axis(InputAxis axis, float value)
    {
        ref float a = ref Axes[(int)axis];
        if (MathF.Abs(value) > MathF.Abs(a)) a = Math.Clamp(value, -1f, 1f);
    }

    public void KeyDown(Key key) { Down[(int)key] = true; Held[(int)key] = true; }

    public void KeyHeld(Key key) => Held[(int)key] = true;

    /// <summary>A gamepad button went down in this frame (on any pad).</summary>
    public void PadButtonDown(PadButton button) { PadDown[(int)button] = true; PadHeld[(int)button] = true; }

    public void PadButtonHeld(PadButton button) => PadHeld[(int)button] = true;

    /// <summary>An action pressed directly (an on-screen control), whatever it is bound to.</summary>
    public void ActionDown(GameAction action) { ActionDownBits[(int)action] = true; ActionHeldBits[(int)action] = true; }

    public void ActionHeld(GameAction action) => ActionHeldBits[(int)action] = true;

    public void SetPointer(PointerState pointer)
    {
        Pointer = pointer;
        PointerSet = true;
    }

    internal void Clear()
    {
        Array.Clear(Axes);
        Array.Clear(Down);
        Array.Clear(Held);
        Array.Clear(PadDown);
        Array.Clear(PadHeld);
        Array.Clear(ActionDownBits);
        Array.Clear(ActionHeldBits);
        PointerSet = false;
        PointerEventCount = 0;
    }
}

public enum InputAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The input of the current frame, sampled once at the input step: the named axes "Horizontal" and
/// "Vertical" (−1..1), keys that went down in this frame, keys held, and the pointer.
/// </summary>
public sealed class InputState
{
    internal const int AxisCount = 2;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private readonly float[] _axes = new float[AxisCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _padDown = new bool[Bindings.PadButtonCount];
    private readonly bool[] _padHeld = new bool[Bindings.PadButtonCount];
    private readonly bool[] _actionDown = new bool[Bindings.ActionCount];
    private readonly bool[] _actionHeld = new bool[Bindings.ActionCount];
    private PointerState _pointer;

    /// <summary>The bindings in force; one instance for the engine's life, changed in place by the settings.</summary>
    public Bindings Bindings { get; } = new();

    public void AddSource(IInputSource source) => _sources.Add(source);

    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <summary>While a text input has focus the typed keys do not count as game key presses.</summary>
    public bool KeysCapturedByText { get; set; }

    public PointerState Pointer => _pointer;

    private readonly PointerEvent[] _pointerEvents = new PointerEvent[InputFrame.MaxPointerEvents];

    /// <summary>The pointer's button presses and releases of this frame, in the order they happened.</summary>
    public int PointerEventCount { get; private set; }

    public PointerEvent GetPointerEvent(int index) =>
        (uint)index < (uint)PointerEventCount ? _pointerEvents[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public float GetAxis(InputAxis axis) => _axes[(int)axis];

    /// <summary>An axis by its name, "Horizontal" or "Vertical"; any other name reads 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _axes[0],
        "Vertical" => _axes[1],
        _ => 0f,
    };

    /// <summary>Whether the key went down during this frame.</summary>
    public bool KeyDown(Key key) => !KeysCapturedByText && _down[(int)key];

    public bool KeyHeld(Key key) => !KeysCapturedByText && _held[(int)key];

    /// <summary>The key's press regardless of text focus, for the UI itself.</summary>
    public bool RawKeyDown(Key key) => _down[(int)key];

    /// <summary>Whether the action's key, its pad button or an on-screen control for it went down in this frame.</summary>
    public bool ActionDown(GameAction action) => Resolve(action, _down, _padDown, _actionDown);

    /// <summary>Whether the action is held in this frame (it went down now or earlier and is not released).</summary>
    public bool ActionHeld(GameAction action) => Resolve(action, _held, _padHeld, _actionHeld);

    /// <summary>An action by its name ("Horn", "Pause"); an unknown name is a wiring fault and throws.</summary>
    public bool ActionDown(string action) => ActionDown(ParseAction(action));

    public bool ActionHeld(string action) => ActionHeld(ParseAction(action));

    /// <summary>
    /// Asks the gamepads to shake (0..1 for <paramref name="seconds"/>), where a pad and its driver can; the
    /// strongest request since the window last read them wins.
    /// </summary>
    public void Rumble(float strength, float seconds)
    {
        RumbleRequests++;
        if (strength <= _rumbleStrength) return;
        _rumbleStrength = Math.Clamp(strength, 0f, 1f);
        _rumbleSeconds = Math.Max(0f, seconds);
    }

    /// <summary>How many rumbles were asked for so far (tests, the headless host).</summary>
    public int RumbleRequests { get; private set; }

    /// <summary>The rumble asked for since the last call, if any; the window passes it to the pads.</summary>
    public bool TakeRumble(out float strength, out float seconds)
    {
        (strength, seconds) = (_rumbleStrength, _rumbleSeconds);
        _rumbleStrength = _rumbleSeconds = 0f;
        return strength > 0f;
    }

    private float _rumbleStrength, _rumbleSeconds;

    /// <summary>Whether a gamepad button went down in this frame on any pad, regardless of bindings (menus).</summary>
    public bool PadDown(PadButton button) => _padDown[(int)button];

    public bool PadHeld(PadButton button) => _padHeld[(int)button];

    /// <summary>The first bindable key that went down in this frame (None if none), for capturing a new binding.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < KeyCount; i++)
            if (_down[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first gamepad button that went down in this frame (None if none).</summary>
    public PadButton FirstPadDown()
    {
        for (int i = 1; i < _padDown.Length; i++)
            if (_padDown[i]) return (PadButton)i;
        return PadButton.None;
    }

    private static GameAction ParseAction(string name) =>
        Bindings.TryParseAction(name, out var a) ? a : throw new ArgumentException($"unknown action '{name}' (actions: {string.Join(", ", Enum.GetNames<GameAction>())})", nameof(name));

    public static bool TryParseAxis(string name, out InputAxis axis)
    {
        switch (name)
        {
            case "Horizontal": axis = InputAxis.Horizontal; return true;
            case "Vertical": axis = InputAxis.Vertical; return true;
            default: axis = default; return false;
        }
    }

    /// <summary>Key names as scenarios and components write them ("Space", "e", "Escape", "F1").</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
            return Enum.TryParse(name.ToUpperInvariant(), out key);
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Enum.TryParse("Digit" + name, out key);
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }

    internal void Sample()
    {
        _frame.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Sample(_frame);
        Array.Copy(_frame.Axes, _axes, AxisCount);
        Array.Copy(_frame.Down, _down, KeyCount);
        Array.Copy(_frame.Held, _held, KeyCount);
        Array.Copy(_frame.PadDown, _padDown, _padDown.Length);
        Array.Copy(_frame.PadHeld, _padHeld, _padHeld.Length);
        Array.Copy(_frame.ActionDownBits, _actionDown, _actionDown.Length);
        Array.Copy(_frame.ActionHeldBits, _actionHeld, _actionHeld.Length);
        PointerEventCount = _frame.PointerEventCount;
        Array.Copy(_frame.PointerEvents, _pointerEvents, PointerEventCount);
        if (_frame.PointerSet) _pointer = _frame.Pointer;
        else { _pointer.WentDown = false; _pointer.WentUp = false; }
    }

    // Typing into a text input does not drive or honk: keys count for actions only outside text focus. Worked
    // out when asked, as keys are, so a text input focused in this frame's dispatch already holds them.
    private bool Resolve(GameAction action, bool[] keys, bool[] pads, bool[] direct)
    {
        int i = (int)action;
        if (direct[i]) return true;
        var b = Bindings[action];
        if (b.Pad != PadButton.None && pads[(int)b.Pad]) return true;
        if (KeysCapturedByText) return false;
        return b.Key != Key.None && keys[(int)b.Key] || b.AltKey != Key.None && keys[(int)b.AltKey];
    }
}
