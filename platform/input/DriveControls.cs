using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Input;

public enum DriveAction
{
    SteerLeft,
    SteerRight,
    Accelerate,
    BrakeReverse,
    HandBrake,
}

/// <summary>
/// An on-screen driving control on the canvas: held with the mouse or a finger, it feeds the same axes as
/// the keyboard (steering "Horizontal", throttle "Vertical"); the hand brake presses its action.
/// </summary>
public sealed class DriveControl : UiElement
{
    public DriveAction Action;
    public Color Color = new(1f, 1f, 1f, 0.28f);
    public Color HeldColor = new(1f, 1f, 1f, 0.55f);
    public Color SymbolColor = new(1f, 1f, 1f, 0.95f);

    public DriveControl() => Size = new(120, 120);

    /// <summary>Whether a pointer holds the control in this frame.</summary>
    public bool Held { get; internal set; }

    /// <summary>Whether the hold began in this frame.</summary>
    public bool WentDown { get; internal set; }
}

/// <summary>
/// Turns the held on-screen controls into axis values and key presses. The holds are the ones the UI found
/// at the previous frame's dispatch (sources are sampled before it), one frame behind the finger.
/// </summary>
public sealed class DriveControlSource : IInputSource
{
    private readonly List<DriveControl> _controls;

    /// <param name="controls">The live list of laid-out controls, kept by the UI system.</param>
    public DriveControlSource(List<DriveControl> controls) => _controls = controls;

    public void Sample(InputFrame frame)
    {
        float h = 0, v = 0;
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!c.Held) continue;
            switch (c.Action)
            {
                case DriveAction.SteerLeft: h -= 1; break;
                case DriveAction.SteerRight: h += 1; break;
                case DriveAction.Accelerate: v += 1; break;
                case DriveAction.BrakeReverse: v -= 1; break;
                case DriveAction.HandBrake:
                    if (c.WentDown) frame.ActionDown(GameAction.HandBrake);
                    else frame.ActionHeld(GameAction.HandBrake);
                    break;
            }
        }
        if (h != 0) frame.Axis(InputAxis.Horizontal, h);
        if (v != 0) frame.Axis(InputAxis.Vertical, v);
    }
}
