using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>A volume across the bus's lane at a checkpoint of the trip: the player's bus entering it reports its index.</summary>
public sealed class TripCheckpoint : Component
{
    public TripGate Viagem = null!;
    public int Indice;
    public new string Tag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tag) Viagem.Passou(Indice);
    }
}
