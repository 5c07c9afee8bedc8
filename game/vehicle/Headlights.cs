using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>
/// The bus's headlights: on from dusk to dawn by themselves, and the player's control switches them on or
/// off against that. The player's choice holds until the next dusk or dawn, when the automatic setting
/// takes over again. The beam, the lit lenses and the dashboard's and driving screen's lamps follow.
/// </summary>
public sealed class Headlights : Component
{
    public Dia_Noite? Day;

    /// <summary>Hours at which the automatic setting switches on and off, as the street lamps do.</summary>
    public float OnAt = 18f;
    public float OffAt = 6.5f;

    public Light[] Beams = Array.Empty<Light>();
    public MeshRenderer[] Lamps = Array.Empty<MeshRenderer>();
    public SceneObject? Screen;

    /// <summary>Whether the headlights are lit now.</summary>
    public bool On;

    private bool? _choice;
    private bool _lastAuto;
    private bool _started;

    /// <summary>Whether the automatic setting lights them now.</summary>
    public bool Automatic => Day != null && NightLights.IsNight(Day.TempoAtual, OnAt, OffAt);

    /// <summary>Switches the headlights from what they show now.</summary>
    public void Toggle() => _choice = !On;

    protected override void OnFrame()
    {
        if (CabInput.Pressed(Engine, GameAction.Headlights)) Toggle();
    }

    protected override void OnLateFrame()
    {
        bool auto = Automatic;
        if (_started && auto != _lastAuto) _choice = null; // dusk or dawn: the automatic setting again
        _started = true;
        _lastAuto = auto;
        On = _choice ?? auto;
        for (int i = 0; i < Beams.Length; i++) Beams[i].Enabled = On;
        for (int i = 0; i < Lamps.Length; i++) Lamps[i].Enabled = On;
        Screen?.SetActive(On);
    }
}
