using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class MergeTests
{
    [Fact]
    public void Two_streams_arriving_together_zip_into_one_lane_without_touching()
    {
        var net = new TrafficNetwork();
        var main = net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 300) }, 20f);
        // The slip road comes in from the right and meets the main lane at its end.
        var slip = net.AddLane(new[] { new Vector3(30, 0, 0), new Vector3(30, 0, 150), new Vector3(3, 0, 270), new Vector3(0, 0, 300) }, 20f);
        var after = net.AddLane(new[] { new Vector3(0, 0, 300), new Vector3(0, 0, 1500) }, 20f);
        net.Connect(main, after);
        net.Connect(slip, after);
        var sim = new TrafficSimulation(net, 1, new TrafficSettings { Density = 0f });
        var all = new List<TrafficVehicle>();
        // Pairs at the same distance from the merge at the same speed: without giving way they would meet there.
        for (int i = 0; i < 4; i++)
        {
            float toMerge = 260f - 30f * i;
            all.Add(sim.Spawn(VehicleKind.Car, main, main.Length - toMerge, 16f));
            all.Add(sim.Spawn(i == 2 ? VehicleKind.Bus : VehicleKind.Car, slip, slip.Length - toMerge, 16f));
        }
        foreach (var v in all) v.DesiredFactor = 0.8f; // all at 16 m/s
        for (int step = 0; step < 50 * 60; step++)
        {
            sim.Step(1f / 50f);
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                    Assert.False(Footprints.Overlap(all[i], all[j]), $"{step / 50f:F1} s: {all[i]} overlaps {all[j]}");
        }
        Assert.All(all, v => Assert.Same(after, v.Lane));
        var order = all.OrderBy(v => v.S).ToList();
        Assert.True(StraightRoad.MinGap(order) > 1f, $"merged queue closed up to {StraightRoad.MinGap(order):F2} m");
        Assert.All(all, v => Assert.True(v.StoppedFor < 1f, $"{v} is standing"));
    }
}
