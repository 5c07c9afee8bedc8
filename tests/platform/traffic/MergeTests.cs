/*
 * Checks that vehicles keep clear of each other where lanes join and where they part. Both tests
 * build a small network by hand, turn off automatic traffic with a density of 0, spawn chosen
 * vehicles and test their footprints for overlap after each step. The final positions then show
 * that the traffic got through and did not merely avoid contact by waiting.
 */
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
            // Distances of 260, 230, 200 and 170 m are measured back from each lane's end, because
            // the slip road is about 3 m longer than the main lane and equal S values would not
            // arrive together.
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
        // In 60 s at 16 m/s a vehicle covers at most 960 m, which leaves it short of the end of
        // the 1200 m lane. With all on one lane, their S values can be sorted.
        Assert.All(all, v => Assert.Same(after, v.Lane));
        var order = all.OrderBy(v => v.S).ToList();
        Assert.True(StraightRoad.MinGap(order) > 1f, $"merged queue closed up to {StraightRoad.MinGap(order):F2} m");
        Assert.All(all, v => Assert.True(v.StoppedFor < 1f, $"{v} is standing"));
    }

    [Fact]
    public void After_a_gentle_fork_a_car_keeps_clear_of_a_slow_bus_on_the_other_branch_until_they_part()
    {
        var net = new TrafficNetwork();
        var main = net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 200) }, 20f);
        var straight = net.AddLane(new[] { new Vector3(0, 0, 200), new Vector3(0, 0, 700) }, 20f);
        // The bay moves 4 m sideways over 80 m, so at S = 8 the bus is only 0.4 m off the straight
        // branch and still blocks it.
        var bay = net.AddLane(new[] { new Vector3(0, 0, 200), new Vector3(4, 0, 280), new Vector3(4, 0, 500) }, 20f);
        bay.Admits = VehicleKinds.Bus; // the car takes the straight branch
        net.Connect(main, straight);
        net.Connect(main, bay);
        var sim = new TrafficSimulation(net, 1, new TrafficSettings { Density = 0f });
        var bus = sim.Spawn(VehicleKind.Bus, bay, 8f, 1f);
        bus.DesiredFactor = 0.05f; // creeping out of the shared stretch
        var car = sim.Spawn(VehicleKind.Car, main, 120f, 20f);
        for (int step = 0; step < 50 * 90; step++)
        {
            sim.Step(1f / 50f);
            Assert.False(Footprints.Overlap(bus, car), $"{step / 50f:F1} s: {car} overlaps {bus}");
        }
        Assert.True(car.Lane == straight && car.S > 300f, car.ToString());
    }
}
