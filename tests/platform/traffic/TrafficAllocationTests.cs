using System.Numerics;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>Measures the bytes a road's traffic allocates, with no other test's worlds made or collected meanwhile.</summary>
[CollectionDefinition("Traffic allocations", DisableParallelization = true)]
public class TrafficAllocationCollection;

[Collection("Traffic allocations")]
public class TrafficAllocationTests
{
    [Fact]
    public void Traffic_turning_over_around_the_bus_allocates_nothing_from_its_first_second_on()
    {
        StraightRoad Road()
        {
            var road = new StraightRoad(lanes: 2, length: 8000f, limit: 25f);
            road.System.Settings.Density = 16f;
            var bus = road.PlayerBus(1000f, -9f);
            // More cameras than a list starts with (the bus's views, the stops'), the one ahead drawing.
            for (int i = 0; i < 6; i++) road.World.Create("Camera" + i, bus).AddComponent<Camera>().Depth = i == 0 ? 1 : 0;
            return road.Started();
        }
        void Drive(StraightRoad road, int frames)
        {
            var bus = road.World.Engine.FindWithTag("Player")!;
            for (int f = 0; f < frames; f++)
            {
                bus.Transform.Position += new Vector3(0, 0, 32f / 60f);
                road.World.Frame();
            }
        }
        // The code runs once on another road, so what is measured is this road's traffic, from its start.
        Drive(Road(), 60 * 20);
        // What the process's earlier roads left behind is collected and finalized first: otherwise a few kilobytes
        // fell, now and then, into this road's steps, depending on what those roads had left.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var road = Road();
        Drive(road, 60);
        int newest = road.Sim.Vehicles.Max(v => v.Id);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(road, 60 * 30);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Vehicles came onto the road and went in that time.
        Assert.True(road.Sim.Vehicles.Count(v => v.Id > newest) > 5, "the traffic did not turn over");
    }
}
