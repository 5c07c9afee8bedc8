using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Window;

/// <summary>
/// Reads raylib's keyboard, mouse, touch and gamepad once per frame into the engine's input sources, and
/// the typed characters and pastes into the UI.
/// </summary>
internal sealed class InputPump : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private readonly KeyboardSource _keyboard;
    private readonly PadReader _pads;
    private readonly UiSystem _ui;
    private readonly Vector2[] _touches = new Vector2[10];
    private bool _mouseWasDown;

    public InputPump(Engine engine, UiSystem ui)
    {
        _ui = ui;
        _keyboard = new KeyboardSource(() => engine.Clock.FrameDelta, () => engine.Input.KeysCapturedByText, engine.Input.Bindings);
        engine.Input.AddSource(this);
        engine.Input.AddSource(_keyboard);
        _pads = new PadReader(engine);
    }

    /// <summary>Runs first among the sources: devices are read at the moment the engine samples input.</summary>
    public void Sample(InputFrame frame)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            _keyboard.SetKey(key, Raylib.IsKeyDown(rl));
            // Only the editing keys repeat while held: a held game key ("e" adds money) must go down once.
            if (key is Key.Backspace or Key.Delete or Key.Left or Key.Right && Raylib.IsKeyPressedRepeat(rl)) _keyboard.Repeat(key);
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) _ui.EnqueueText(clip);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) _ui.EnqueueChar((char)c);
            else
            {
                _ui.EnqueueChar(char.ConvertFromUtf32(c)[0]);
                _ui.EnqueueChar(char.ConvertFromUtf32(c)[1]);
            }
        }

        // The mouse is the main pointer; a first touch stands in for it, further touches go to the driving controls.
        int touches = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        for (int i = 0; i < touches; i++) _touches[i] = Raylib.GetTouchPosition(i);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pos = Raylib.GetMousePosition();
        frame.SetPointer(new PointerState { Position = pos, Held = down, WentDown = down && !_mouseWasDown, WentUp = !down && _mouseWasDown });
        _mouseWasDown = down;
        _ui.SetTouches(_touches.AsSpan(0, touches));

        _pads.Read();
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
