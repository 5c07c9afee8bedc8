using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>The exit volume of a toll lane: a bus leaving it closes the lane, however many are still inside.</summary>
public class MepPedagioSaida : Component
{
    public MepPedagio scriptPedagio = null!;

    protected override void OnTriggerExit(Collider other)
    {
        if (!TollTags.Operates(other)) return;
        scriptPedagio.veiculoAcabouDeSair = true;
        scriptPedagio.temVeiculoEsperando = false;
    }
}
