/*
 * Steps a simulated two-lane road frame by frame and checks when a car changes lane: it passes a
 * slow bus and returns, and it stays behind while a van blocks the other lane. Lanes[0] is the
 * right lane and Lanes[1] the left. Each test spawns its vehicles on a started StraightRoad and
 * then calls World.Frame in a loop.
 */
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class LaneChangeTests
{
    [Fact]
    public void A_car_behind_a_slow_bus_overtakes_on_the_left_and_moves_back_right()
    {
        var road = new StraightRoad(lanes: 2, limit: 25f).Started();
        var bus = road.Sim.Spawn(VehicleKind.Bus, road.Lanes[0], 200f, 12f);
        bus.DesiredFactor = 0.45f; // a crawling bus
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 120f, 20f);
        bool wasLeft = false;
        // Ends after 3000 frames at the latest, so a car that never gets past fails the checks
        // below and does not hang the test.
        for (int f = 0; f < 60 * 50 && car.S < 1300f; f++)
        {
            road.World.Frame();
            // Remembers any frame spent in the left lane, since the car must be back on the right
            // by the end.
            wasLeft |= car.Lane == road.Lanes[1];
        }
        Assert.True(wasLeft, "the car never pulled out");
        Assert.True(car.S > bus.S, "the car did not pass the bus");
        Assert.Same(road.Lanes[0], car.Lane); // keeps right again once past
    }

    [Fact]
    public void No_change_into_a_lane_where_a_vehicle_runs_alongside()
    {
        var road = new StraightRoad(lanes: 2, limit: 25f).Started();
        var bus = road.Sim.Spawn(VehicleKind.Bus, road.Lanes[0], 200f, 12f);
        bus.DesiredFactor = 0.45f;
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 160f, 12f);
        // A van alongside the car in the left lane, kept at the car's pace, holds the car in its lane.
        var van = road.Sim.Spawn(VehicleKind.Van, road.Lanes[1], 160f, 12f);
        for (int f = 0; f < 60 * 20; f++)
        {
            // Set again before each frame because the car's speed changes. At 10 the factor is 10
            // / 25 + 0.001 = 0.401 of the limit, just above the car's own pace.
            van.DesiredFactor = car.Speed / 25f + 0.001f;
            road.World.Frame();
            Assert.Same(road.Lanes[0], car.Lane);
        }
    }
}
