using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Game;

/// <summary>The route's mix of traffic: the share of cars, vans and buses among the vehicles the traffic spawns.</summary>
public sealed class TrafficMix : Component
{
    /// <summary>Relative shares, in the order of the vehicle kinds (car, van, bus).</summary>
    public float[] Partes = { 0.75f, 0.15f, 0.1f };

    protected override void OnStart()
    {
        var sim = GetComponent<TrafficSystem>()?.Simulation;
        if (sim == null) return;
        for (int k = 0; k < Partes.Length && k < 3; k++)
        {
            var kind = (VehicleKind)k;
            var p = DriverProfile.DefaultFor(kind);
            p.Share = Partes[k];
            sim.SetProfile(kind, p);
        }
    }
}
