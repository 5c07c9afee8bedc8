using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>The entry volume of a toll lane: a bus driving in marks the lane as having a vehicle waiting.</summary>
public class MepPedagioEntrada : Component
{
    public MepPedagio scriptPedagio = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TollTags.Operates(other)) return;
        scriptPedagio.temVeiculoEsperando = true;
        scriptPedagio.veiculoAcabouDeSair = false;
    }
}

/// <summary>Only the player's buses and the AI buses open a toll lane; other traffic does not.</summary>
internal static class TollTags
{
    public static bool Operates(Collider c) =>
        c.Tag == "Player" || c.Tag == "Player2" || c.Tag == "AIBus";
}
