using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Game;

/// <summary>
/// Room where the tow puts the bus down: traffic standing there (a car that queued behind the bus at the terminal)
/// is taken off the road, so the bus does not land on it.
/// </summary>
public sealed class TowClearance : Component
{
    public guincho Guincho = null!;

    /// <summary>Metres round the tow's place that are cleared: half the bus and half a car, with room to spare.</summary>
    public float Raio = 15f;

    public void Liberar() => Engine.FindComponent<TrafficSystem>()?.Simulation?.RemoveWithin(Guincho.posiinicial, Raio);
}
