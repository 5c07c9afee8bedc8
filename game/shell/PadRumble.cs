using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Shakes the gamepad on a collision of the bus (as hard as the impact) and on a fine.</summary>
public sealed class PadRumble : Component
{
    /// <summary>The fine notices; one that comes up is a fine.</summary>
    public List<SceneObject> Multas = new();
    public float ForcaMulta = 0.6f;
    public float DuracaoMulta = 0.35f;
    public float ForcaBatida = 0.9f;
    public float DuracaoBatida = 0.25f;

    private ChassisSounds? _chassis;
    private int _impacts;
    private bool[] _shown = [];

    protected override void OnStart()
    {
        _chassis = Engine.FindComponent<ChassisSounds>();
        _impacts = _chassis?.Impacts ?? 0;
        _shown = new bool[Multas.Count];
        for (int i = 0; i < Multas.Count; i++) _shown[i] = Multas[i].ActiveSelf;
    }

    protected override void OnFrame()
    {
        if (_chassis != null && _chassis.Impacts != _impacts)
        {
            _impacts = _chassis.Impacts;
            Engine.Input.Rumble(ForcaBatida, DuracaoBatida);
        }
        for (int i = 0; i < Multas.Count; i++)
        {
            bool shown = Multas[i].ActiveSelf;
            if (shown && !_shown[i]) Engine.Input.Rumble(ForcaMulta, DuracaoMulta);
            _shown[i] = shown;
        }
    }
}
