using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>
/// The traffic's headlights and tail lights: lit from dusk to dawn by the same hours as the street lamps and the
/// bus. Vehicles made later (the pools grow) take the current state as they come.
/// </summary>
public sealed class TrafficLamps : Component
{
    public NightLights Regra = null!;
    public List<MeshRenderer> Lentes = new();

    public bool Acesas { get; private set; }

    private int _applied = -1;

    protected override void OnStart()
    {
        if (Regra == null) throw new InvalidOperationException($"{Owner.Path}: TrafficLamps needs Regra");
    }

    protected override void OnLateFrame()
    {
        float h = Regra.Dia.TempoAtual;
        bool on = h >= Regra.Acende || h < Regra.Apaga;
        int from = on == Acesas && _applied >= 0 ? _applied : 0;
        Acesas = on;
        for (int i = from; i < Lentes.Count; i++) Lentes[i].Enabled = on;
        _applied = Lentes.Count;
    }
}
