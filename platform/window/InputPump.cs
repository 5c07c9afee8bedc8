using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Window;

/// <summary>
/// Reads raylib's keyboard, mouse, touch and gamepad into the engine's input sources, and the typed
/// characters and pastes into the UI. Raylib keeps only the state at each poll of the window's events, so a
/// press and release between two frames would be lost: <see cref="Gather"/> runs after every poll (the host
/// polls several times while it waits for the next frame), takes raylib's queue of key presses and the
/// mouse button's changes, and keeps them in order until the engine samples the frame.
/// </summary>
internal sealed class InputPump : IInputSource, IDisposable
{
    private const int QueueSize = 64;
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly Key[] FromRaylib = BuildReverseMap();
    private readonly KeyboardSource _keyboard;
    private readonly PadReader _pads;
    private readonly UiSystem _ui;
    private readonly Vector2[] _touches = new Vector2[10];
    private readonly PointerEvent[] _queue = new PointerEvent[QueueSize];
    private int _queueStart, _queueCount;
    private bool _mouseDown;
    private readonly RawButtons? _raw = RawButtons.TryOpen();
    private bool _rawWorks;
    private bool _fullScreenAsked;

    /// <summary>Whether F11 or Alt+Enter went down since the last call.</summary>
    public bool TakeFullScreenToggle()
    {
        bool asked = _fullScreenAsked;
        _fullScreenAsked = false;
        return asked;
    }

    public InputPump(Engine engine, UiSystem ui)
    {
        _ui = ui;
        _keyboard = new KeyboardSource(() => engine.Clock.FrameDelta, () => engine.Input.KeysCapturedByText, engine.Input.Bindings) { PressesQueued = true };
        engine.Input.AddSource(this);
        engine.Input.AddSource(_keyboard);
        _pads = new PadReader(engine);
    }

    /// <summary>Takes what the last poll of the window's events brought: key presses, characters, the mouse button's changes.</summary>
    public void Gather()
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = k >= 0 && k < FromRaylib.Length ? FromRaylib[k] : Key.None;
            if (key == Key.None) continue;
            if (key == Key.F11 || key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) _fullScreenAsked = true;
            _keyboard.Press(key);
            if (key == Key.V && ctrl)
            {
                var clip = Raylib.GetClipboardText_();
                if (!string.IsNullOrEmpty(clip)) _ui.EnqueueText(clip);
            }
        }
        // Only the editing keys repeat while held: a held game key ("e" adds money) must go down once.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _keyboard.Repeat(Key.Backspace);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete)) _keyboard.Repeat(Key.Delete);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) _keyboard.Repeat(Key.Left);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) _keyboard.Repeat(Key.Right);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) _ui.EnqueueChar((char)c);
            else
            {
                _ui.EnqueueChar(char.ConvertFromUtf32(c)[0]);
                _ui.EnqueueChar(char.ConvertFromUtf32(c)[1]);
            }
        }
        GatherButton();
        _pads.Poll();
    }

    /// <summary>
    /// The left button's presses and releases. The X server's raw events give each one, however close; until
    /// the first of them has come (or where there are none) the button's state at each poll stands in. The
    /// button's logical state drops an event seen both ways, as the first press may be.
    /// </summary>
    private void GatherButton()
    {
        if (_raw != null)
        {
            for (var raw = _raw.Next(); raw != null; raw = _raw.Next())
            {
                _rawWorks = true;
                bool press = raw.Value;
                // A press counts where the window has the pointer; a release ends the press that began in it.
                if (press == _mouseDown || press && !Raylib.IsCursorOnScreen()) continue;
                Button(press);
            }
            if (_rawWorks) return;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _mouseDown) Button(down);
    }

    private void Button(bool down)
    {
        _mouseDown = down;
        Enqueue(new PointerEvent { Position = Raylib.GetMousePosition(), Down = down });
    }

    public void Dispose() => _raw?.Dispose();

    private void Enqueue(PointerEvent ev)
    {
        // A full queue (no frame for a long while) drops the oldest pair rather than the newest.
        if (_queueCount == QueueSize) { _queueStart = (_queueStart + 1) % QueueSize; _queueCount--; }
        _queue[(_queueStart + _queueCount) % QueueSize] = ev;
        _queueCount++;
    }

    /// <summary>Runs first among the sources: the held keys now, and the events gathered since the last frame.</summary>
    public void Sample(InputFrame frame)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            _keyboard.SetKey(key, Raylib.IsKeyDown(rl));
        }

        // The mouse is the main pointer; a first touch stands in for it, further touches go to the driving controls.
        int touches = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        for (int i = 0; i < touches; i++) _touches[i] = Raylib.GetTouchPosition(i);
        bool wentDown = false, wentUp = false;
        while (_queueCount > 0)
        {
            var ev = _queue[_queueStart];
            if (!frame.AddPointerEvent(ev.Position, ev.Down)) break; // the rest go in the next frame
            wentDown |= ev.Down;
            wentUp |= !ev.Down;
            _queueStart = (_queueStart + 1) % QueueSize;
            _queueCount--;
        }
        frame.SetPointer(new PointerState { Position = Raylib.GetMousePosition(), Held = _rawWorks ? _mouseDown : Raylib.IsMouseButtonDown(MouseButton.Left), WentDown = wentDown, WentUp = wentUp });
        _ui.SetTouches(_touches.AsSpan(0, touches));

        _pads.Read();
    }

    private static Key[] BuildReverseMap()
    {
        var map = new Key[400];
        foreach (var (key, rl) in KeyMap)
            if ((int)rl >= 0 && (int)rl < map.Length) map[(int)rl] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
