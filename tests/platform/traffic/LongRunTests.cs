/*
 * Runs the traffic simulation on a closed ring for minutes of simulated time and checks that
 * vehicles stay in their lanes, keep apart, keep moving and repeat exactly for a given seed. Each
 * test gets its own ring and simulation from Ring and advances them through Step, which sets the
 * lights for the current time before it moves the traffic. The ten-minute test samples positions
 * inside its loop and judges the totals afterwards. The player test moves an obstacle by hand
 * before each step, so the traffic meets its new position in that same step.
 */
using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>Whole runs of the simulation on the ring, stepped directly at the physics rate (no frame loop).</summary>
public class LongRunTests
{
    private const float Dt = 1f / 50f;

    private static (RingRoad ring, TrafficSimulation sim) Ring(int seed)
    {
        var world = new TestWorld();
        var ring = new RingRoad(world.Engine);
        var sim = new TrafficSimulation(ring.Network, seed);
        return (ring, sim);
    }

    private static void Step(RingRoad ring, TrafficSimulation sim)
    {
        ring.SetLights(sim.Time);
        sim.Step(Dt);
    }

    [Fact]
    public void Ten_minutes_at_the_default_density_stay_on_the_road_unstuck_and_apart()
    {
        var (ring, sim) = Ring(seed: 7);
        Step(ring, sim);
        // Density counts vehicles per kilometre while TotalLength is in metres: a density of 10 on
        // 2600 m of lanes would give 26 vehicles.
        int expected = (int)MathF.Round(new TrafficSettings().Density * ring.Network.TotalLength / 1000f);
        Assert.Equal(expected, sim.Vehicles.Count);
        Assert.Contains(sim.Vehicles, v => v.Kind == VehicleKind.Bus);

        var start = new Dictionary<TrafficVehicle, float>();
        float travelled = 0f, longestStop = 0f;
        int changes = 0, bayUses = 0;
        var lanes = new Dictionary<TrafficVehicle, Lane>();
        // Holds each vehicle's lane as of the previous step. A vehicle that joined later would
        // have no entry, and the lookup in the loop would throw.
        foreach (var v in sim.Vehicles) lanes[v] = v.Lane;
        int steps = (int)(600f / Dt);
        for (int i = 0; i < steps; i++)
        {
            Step(ring, sim);
            foreach (var v in sim.Vehicles)
            {
                travelled += v.Speed * Dt;
                longestStop = MathF.Max(longestStop, v.StoppedFor);
                var before = lanes[v];
                if (before != v.Lane)
                {
                    // Rolling over a joint into the next section also changes v.Lane, so only a
                    // move to a neighbour of the old lane counts as a lane change.
                    if (before.Left == v.Lane || before.Right == v.Lane) changes++;
                    if (v.Lane == ring.Bay) bayUses++;
                    lanes[v] = v.Lane;
                }
            }
            if (i % 10 == 0) AssertApart(sim, i * Dt);
            if (i % 50 == 0) AssertOnRoad(ring.Network, sim, i * Dt);
        }
        Assert.Equal(expected, sim.Vehicles.Count); // nobody lost on a closed road
        Assert.True(longestStop < RingRoad.GreenSeconds + RingRoad.RedSeconds, $"a vehicle stood still for {longestStop:F1} s");
        // The distance is summed over the whole traffic, so it is divided by vehicle-seconds, not
        // by the 600 s alone.
        float meanSpeed = travelled / (600f * sim.Vehicles.Count);
        Assert.True(meanSpeed > 8f, $"traffic crawled at {meanSpeed:F1} m/s on average");
        Assert.True(changes > 10, $"only {changes} lane changes in ten minutes");
        Assert.True(bayUses > 0, "no bus used the bus bay");
        Assert.DoesNotContain(sim.Vehicles, v => v.Lane == ring.Bay && v.Kind != VehicleKind.Bus);
    }

    private static void AssertOnRoad(TrafficNetwork net, TrafficSimulation sim, float time)
    {
        foreach (var v in sim.Vehicles)
        {
            net.Nearest(v.Position, out _, out float d);
            Assert.True(d <= TrafficNetwork.DefaultLaneWidth * 0.5f + 0.05f, $"{time:F1} s: {v} is {d:F2} m off the nearest lane");
        }
    }

    /// <summary>No two vehicles' footprints (oriented rectangles on the ground) overlap.</summary>
    private static void AssertApart(TrafficSimulation sim, float time)
    {
        var list = sim.Vehicles;
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var a = list[i];
                var b = list[j];
                // Half of both lengths together: for 12 m and 5 m vehicles, centres more than 8.5
                // m apart skip the rectangle test.
                float reach = 0.5f * (a.Profile.Length + b.Profile.Length);
                if (Vector3.DistanceSquared(a.Position, b.Position) > reach * reach) continue;
                Assert.False(Footprints.Overlap(a, b), $"{time:F1} s: {a} overlaps {b}");
            }
    }

    [Fact]
    public void The_same_seed_repeats_a_run_and_another_seed_does_not()
    {
        string Run(int seed)
        {
            var (ring, sim) = Ring(seed);
            for (int i = 0; i < 50 * 60; i++) Step(ring, sim);
            // The R format keeps every digit needed to restore the float, so even a last-bit
            // difference in position or speed shows up in the string.
            return string.Join(";", sim.Vehicles.Select(v => $"{v.Kind}{v.Lane.Id}:{v.S:R}:{v.Speed:R}"));
        }
        var a = Run(3);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
    }

    [Fact]
    public void Three_minutes_around_a_slow_player_bus_nothing_drives_into_it()
    {
        var (ring, sim) = Ring(seed: 9);
        var player = new TrafficObstacle { Length = 12f, Width = 2.6f };
        sim.AddObstacle(player);
        // The player potters round the right lane at 9 m/s, stops at red and stays behind traffic ahead.
        int section = 1;
        float s = 50f, speed = 9f;
        int touches = 0, stopsBehind = 0;
        for (int i = 0; i < (int)(180f / Dt); i++)
        {
            var lane = ring.RightLanesA[section];
            float want = 9f;
            // s is the bus's centre and s + 6 its front. With s = 50, a car whose rear is at 67
            // leaves 11 m, under the 12 m limit, so the bus brakes; from 9 m/s at 4 m/s² it needs
            // about 10 m.
            foreach (var v in sim.Vehicles)
                if (v.Lane == lane && v.S > s && v.S - v.HalfLength - (s + 6f) < 12f) want = 0f;
            if (section == 0 && ring.LightA.Tag == "AI" && lane.Length * 0.5f - (s + 6f) is > 0f and < 20f) want = 0f;
            speed = MathX.MoveTowards(speed, want, 4f * Dt);
            s += speed * Dt;
            if (s > lane.Length)
            {
                // The overshoot carries over, so the bus does not jump at the joint between
                // sections.
                s -= lane.Length;
                section = (section + 1) % 4;
                lane = ring.RightLanesA[section];
            }
            player.Position = lane.PointAt(s);
            player.Forward = lane.DirectionAt(s);
            player.Velocity = player.Forward * speed;
            Step(ring, sim);
            foreach (var v in sim.Vehicles)
            {
                if (Vector3.DistanceSquared(v.Position, player.Position) > 100f) continue;
                if (Footprints.Overlap(v, player)) touches++;
                if (v.LeaderKind == LeaderKind.Player && v.Speed < 0.1f) stopsBehind++;
            }
        }
        Assert.Equal(0, touches);
        Assert.True(stopsBehind > 0, "no vehicle ever waited behind the player");
    }
}
