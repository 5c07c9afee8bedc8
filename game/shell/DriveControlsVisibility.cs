using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// Shows the on-screen driving controls (steering, pedals, hand brake) while the pointer drives and hides
/// them once the keyboard or a gamepad has driven for <see cref="EsconderApos"/> seconds; a press on an empty
/// part of the screen, where they stand, brings them back. The camera and action buttons are not among them.
/// </summary>
public sealed class DriveControlsVisibility : Component
{
    /// <summary>The group that holds the controls.</summary>
    public SceneObject Controles = null!;

    /// <summary>When the controls show; the player's setting, when there is one, is followed from frame to frame.</summary>
    public OnScreenControls Modo = OnScreenControls.Automatic;

    /// <summary>Seconds of driving with keys or a gamepad before the controls go.</summary>
    public float EsconderApos = 4f;

    /// <summary>Axis values below this are no driving.</summary>
    public float Limiar = 0.05f;

    private readonly List<DriveControl> _controls = new();
    private float _otherDriving;
    private bool _shown = true;

    protected override void OnStart() => Controles.GetComponentsInChildren(_controls, includeInactive: true);

    protected override void OnLateFrame()
    {
        var input = Engine.Input;
        bool pointerDrives = false;
        for (int i = 0; i < _controls.Count; i++) pointerDrives |= _controls[i].Held;
        var p = input.Pointer;
        // A press where nothing else answers (where the hidden controls stand) means the pointer wants to drive.
        if (p.WentDown && Engine.Ui is UiSystem ui && ui.HitTest(p.Position) is null or DriveControl) pointerDrives = true;
        bool otherDrives = !pointerDrives && (MathF.Abs(input.GetAxis(InputAxis.Horizontal)) > Limiar || MathF.Abs(input.GetAxis(InputAxis.Vertical)) > Limiar);

        if (pointerDrives)
        {
            _otherDriving = 0f;
            _shown = true;
        }
        else if (otherDrives)
        {
            _otherDriving += Engine.Clock.FrameDelta;
            if (_otherDriving >= EsconderApos) _shown = false;
        }
        if (Engine.Settings != null) Modo = Engine.Settings.Current.OnScreenControls;
        bool show = Modo switch
        {
            OnScreenControls.Always => true,
            OnScreenControls.Never => false,
            _ => _shown,
        };
        if (Controles.ActiveSelf != show) Controles.SetActive(show);
    }

    /// <summary>Whether the controls show now.</summary>
    public bool Shown => Controles.ActiveSelf;
}
