using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.Window;

/// <summary>Reads every connected gamepad into a source of its own, so any pad drives and works the menus.</summary>
internal sealed class PadReader
{
    public const int MaxPads = 4;

    private static readonly (PadButton pad, GamepadButton rl)[] ButtonMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly GamepadSource[] _pads = new GamepadSource[MaxPads];
    private readonly Engine _engine;

    public PadReader(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < MaxPads; i++)
        {
            _pads[i] = new GamepadSource(engine.Input.Bindings);
            engine.Input.AddSource(_pads[i]);
        }
    }

    /// <summary>Reads the pads; runs while the engine samples input, before the pads' own sources.</summary>
    public void Read()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            var pad = _pads[i];
            pad.Connected = Raylib.IsGamepadAvailable(i);
            if (!pad.Connected) continue;
            pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            // Triggers read −1 at rest and 1 fully pressed.
            pad.LeftTrigger = (Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger) + 1) / 2;
            pad.RightTrigger = (Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) + 1) / 2;
            for (int b = 0; b < ButtonMap.Length; b++) pad.SetButton(ButtonMap[b].pad, Raylib.IsGamepadButtonDown(i, ButtonMap[b].rl));
        }
        // The library passes this on where its platform layer can; its desktop build of this version has no
        // rumble and ignores the call, so nothing shakes there yet.
        if (!_engine.Input.TakeRumble(out float strength, out float seconds)) return;
        for (int i = 0; i < MaxPads; i++)
            if (_pads[i].Connected) Raylib.SetGamepadVibration(i, strength, strength, seconds);
    }

    /// <summary>
    /// Notes the buttons down at one of the host's polls between frames (about every millisecond while it waits),
    /// so a button pressed and let go between two frames is still one press.
    /// </summary>
    public void Poll()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!_pads[i].Connected) continue;
            for (int b = 0; b < ButtonMap.Length; b++)
                if (Raylib.IsGamepadButtonDown(i, ButtonMap[b].rl)) _pads[i].SeenDown(ButtonMap[b].pad);
        }
    }

    /// <summary>Whether any pad is connected.</summary>
    public bool AnyConnected
    {
        get
        {
            for (int i = 0; i < MaxPads; i++)
                if (_pads[i].Connected) return true;
            return false;
        }
    }
}
