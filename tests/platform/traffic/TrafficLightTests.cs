/*
 * Checks how vehicles react to what closes a lane: stop lines tied to a light object, blockers,
 * and the game's own light component. A stop line follows the tag of its light: "AI" closes it and
 * "Semaforo" opens it, so two of the tests switch a light by changing the tag alone. Each test
 * starts a StraightRoad first, because spawning needs the simulation, then adds the line or
 * blocker and runs frames. S is the middle of a vehicle, so its front is at S + HalfLength.
 */
using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class TrafficLightTests
{
    private const float Line = 400f;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Traffic_stops_before_a_red_line_keeping_its_gaps_and_goes_on_green(int count)
    {
        var road = new StraightRoad().Started();
        var light = road.Light("AI");
        road.Network.AddStopLine(road.Lanes[0], Line, light);
        var cars = new List<TrafficVehicle>();
        // The front car is spawned first and each later one goes in at the head, so the list ends
        // up rear first, as MinGap needs it. Three cars stand at 200, 230 and 260, and cars[^1] is
        // the leader.
        for (int i = count - 1; i >= 0; i--) cars.Insert(0, road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 200f + 30f * i, 18f));

        float minGap = float.PositiveInfinity;
        for (int f = 0; f < 60 * 40; f++)
        {
            road.World.Frame();
            minGap = MathF.Min(minGap, StraightRoad.MinGap(cars));
            foreach (var c in cars) Assert.True(c.S + c.HalfLength <= Line, $"{c} crossed the red line");
        }
        var first = cars[^1];
        Assert.All(cars, c => Assert.True(c.Speed < 0.05f, $"{c} is still moving at red"));
        float toLine = Line - (first.S + first.HalfLength);
        Assert.InRange(toLine, 0.5f, 4f); // stops at about its minimum gap before the line
        // One car makes no pair, so MinGap stays at infinity and there is no gap to judge.
        if (count > 1)
        {
            Assert.True(minGap > 0.5f, $"the queue closed up to {minGap:F2} m");
            Assert.InRange(StraightRoad.MinGap(cars), 1.5f, 4f);
        }

        light.Tag = "Semaforo";
        for (int f = 0; f < 60 * 30; f++)
        {
            road.World.Frame();
            minGap = MathF.Min(minGap, StraightRoad.MinGap(cars));
        }
        Assert.All(cars, c => Assert.True(c.S > Line + 50f && c.Speed > 10f, $"{c} did not go on green"));
        // minGap has run on since the red phase, so this covers both the queueing and the moving
        // off.
        if (count > 1) Assert.True(minGap > 0.5f, $"the queue closed up to {minGap:F2} m");
        // The kinematic bodies follow the simulation.
        var body = TrafficSystem.BodyOf(first)!.Body;
        Assert.True(Vector3.Distance(first.Position, body.Position) < 0.01f, $"body at {body.Position}, vehicle at {first.Position}");
    }

    [Fact]
    public void A_light_turning_red_right_in_front_is_driven_through_not_braked_for_at_once()
    {
        var road = new StraightRoad(limit: 25f).Started();
        var light = road.Light("Semaforo");
        road.Network.AddStopLine(road.Lanes[0], Line, light);
        // Stopping from 24 within 15 would take 24 × 24 / (2 × 15) = 19.2 m/s², and the front is
        // nearer to the line than that. The light is still green for one frame, so the car is
        // already driving when it turns red.
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], Line - 15f, 24f);
        road.World.Frame();
        light.Tag = "AI";
        road.World.Frame(60);
        Assert.True(car.S > Line, "the car stood on the brakes at a light it could not stop for");
    }

    [Fact]
    public void A_blocker_stops_traffic_while_active_and_releases_it_when_switched_off()
    {
        var road = new StraightRoad().Started();
        var wall = road.World.Create("Blocking");
        road.Network.AddBlocker(road.Lanes[0], Line, wall);
        var car = road.Sim.Spawn(VehicleKind.Van, road.Lanes[0], 250f, 15f);
        road.World.Frame(60 * 30);
        Assert.True(car.Speed < 0.05f && car.S + car.HalfLength < Line && car.LeaderKind == LeaderKind.Blocker, car.ToString());
        wall.SetActive(false);
        road.World.Frame(60 * 10);
        Assert.True(car.S > Line, car.ToString());
    }

    [Fact]
    public void The_game_traffic_light_holds_a_car_through_its_red_phase_and_lets_it_go_on_green()
    {
        var road = new StraightRoad().Started();
        var lightObj = road.World.Create("Semaforo");
        var light = lightObj.AddComponent<Rodovia.Game.Semaforos>();
        light.Aberto = false;
        light.TempoFechado = 12;
        light.TempoAberto = 20;
        light.Verde = road.World.Create("Verde", lightObj).AddComponent<Rodovia.Platform.Rendering.Light>();
        light.Vermelho = road.World.Create("Vermelho", lightObj).AddComponent<Rodovia.Platform.Rendering.Light>();
        road.Network.AddStopLine(road.Lanes[0], 100f, lightObj);
        // At 8 m/s the front would reach the line at 100 in under 5 seconds, well inside the red
        // phase of 12, so the car has to wait.
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 60f, 8f);
        double crossedAt = -1;
        double start = road.World.Now;
        while (road.World.Now - start < 20 && crossedAt < 0)
        {
            road.World.Frame();
            if (car.S + car.HalfLength > 100f) crossedAt = road.World.Now - start;
        }
        // Below 12 the car ran the red light. If it never crossed, crossedAt is still -1 and fails
        // the same range.
        Assert.InRange(crossedAt, 12.0, 16.0);
    }
}
