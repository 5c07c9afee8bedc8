/*
 * Checks that a blocked vehicle does not wait for ever: it passes, changes lane or is removed once
 * its wait runs out, while a queue at a red light is kept. Most tests use TwoWay, which wires a
 * road to a TrafficSystem with automatic traffic off. They set up the obstruction, run a frame so
 * that the simulation exists, spawn cars and then advance frame by frame. HeldFor measures the
 * wait that can end in removal; StoppedFor also grows while a rule such as a red light holds the
 * car.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>
/// Waits that end: a two-way road with the player's bus standing in the right lane, a junction box with a car
/// stuck in it, and a red light that holds its queue as long as it likes.
/// </summary>
public class NoDeadEndTests
{
    /// <summary>Lane 0 runs +Z at x = 0, lane 1 comes back −Z at x = −3.5; each is the other's oncoming lane.</summary>
    private sealed class TwoWay
    {
        /// <summary>
        /// The fixed seed keeps runs repeatable.
        /// </summary>
        public readonly TestWorld World = new(options: new EngineOptions { Seed = 3, Log = new Log(toStandardError: false) });
        public readonly TrafficNetwork Net = new();
        public readonly Lane Out, Back;
        public readonly TrafficSystem System;

        public TwoWay(float length = 1500f)
        {
            Out = Net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, length) }, 20f);
            Back = Net.AddLane(new[] { new Vector3(-3.5f, 0, length), new Vector3(-3.5f, 0, 0) }, 20f);
            Net.SetOpposite(Out, Back);
            System = World.Create("Traffic").AddComponent<TrafficSystem>();
            System.Network = Net;
            System.Settings.Density = 0f;
        }

        /// <summary>
        /// Read this only after the first World.Frame, as the tests here do; the null-forgiving
        /// operator merely silences the compiler.
        /// </summary>
        public TrafficSimulation Sim => System.Simulation!;

        /// <summary>
        /// No Track call is made for this object, so the Player tag is what lets the system
        /// recognise it as the bus.
        /// </summary>
        public SceneObject Bus(float z, float x = 0f)
        {
            var bus = World.Create("Bus");
            bus.Tag = "Player";
            bus.Transform.Position = new Vector3(x, 0, z);
            return bus;
        }
    }

    [Theory]
    [InlineData("free", true)]
    [InlineData("parked oncoming", false)]
    [InlineData("light ahead", false)]
    [InlineData("bus across both lanes", false)]
    public void A_car_behind_the_standing_bus_passes_it_when_the_oncoming_lane_is_free_else_its_wait_ends_within_a_minute(string road, bool passes)
    {
        var r = new TwoWay();
        r.Bus(400f, road == "bus across both lanes" ? -1.8f : 0f);
        // Centred at x = -1.8 and 8 m wide, the bus spans -5.8 to 2.2 and so covers the centres of
        // both lanes, at 0 and -3.5.
        if (road == "bus across both lanes") r.System.PlayerWidth = 8f;
        if (road == "parked oncoming")
        {
            var parked = r.World.Create("Estacionado");
            parked.Transform.Position = new Vector3(-3.5f, 0, 410f); // beside the bus
            // The frame comes before Track so that the system has started by the time it is handed
            // the parked car.
            r.World.Frame();
            r.System.Track(parked, 5f, 2f);
        }
        if (road == "light ahead")
        {
            var light = r.World.Create("Sinal");
            // The light is green, so it never holds the car by rule; only the lack of room between
            // the bus's front at 406 and the line at 412 matters.
            light.Tag = StopPoint.GreenTag;
            r.Net.AddStopLine(r.Out, 412f, light); // just past the bus: no room to pull back in before it
        }
        r.World.Frame();
        var car = r.Sim.Spawn(VehicleKind.Car, r.Out, 300f, 10f);
        bool passed = false, wasOut = false;
        for (int i = 0; i < 60 * 70 && car.Alive; i++)
        {
            r.World.Frame();
            // Latched, because Passing no longer holds by the time the car is back in its lane.
            wasOut |= car.Passing;
            // Alongside the bus it is out in the other lane: never inside the bus's footprint.
            if (MathF.Abs(car.Position.Z - 400f) < 6f + car.HalfLength) Assert.True(car.Position.X < -1.3f - 0.9f, $"alongside the bus at x = {car.Position.X:F2}");
            // Getting beyond the bus is not enough: the pass counts only once the car is fully
            // back in its own lane.
            if (car.S > 430f && car.LateralOffset == 0f) { passed = true; break; }
        }
        Assert.Equal(passes, passed);
        Assert.Equal(passes, wasOut);
        if (!passes)
        {
            Assert.False(car.Alive); // taken away: nobody watches (no camera), so at the first timeout
            // World.Now also includes the drive up to the bus, so it cannot be less than the wait
            // itself.
            Assert.InRange(r.World.Now, r.Sim.Settings.StuckTimeout, r.Sim.Settings.StuckLimit + 2.0);
            Assert.Equal(1, r.Sim.StuckRemovals);
        }
    }

    [Fact]
    public void A_seen_car_waits_for_a_hidden_moment_but_never_past_the_limit()
    {
        var r = new TwoWay();
        r.Bus(400f, -1.8f);
        r.System.PlayerWidth = 8f;
        r.World.Frame();
        var car = r.Sim.Spawn(VehicleKind.Car, r.Out, 300f, 10f);
        r.Sim.RemoveFilter = _ => false; // always in sight
        float held = 0f;
        while (car.Alive && r.World.Now < 120)
        {
            // Read before the frame, so that after the loop it holds the wait as it stood just
            // before the removal.
            held = car.HeldFor;
            r.World.Frame();
        }
        Assert.False(car.Alive);
        Assert.InRange(held, r.Sim.Settings.StuckLimit - 0.6f, r.Sim.Settings.StuckLimit + 0.6f);
    }

    [Fact]
    public void A_queue_at_a_red_light_is_held_as_long_as_the_light_stays_red()
    {
        var r = new TwoWay();
        var light = r.World.Create("Sinal");
        light.Tag = StopPoint.RedTag;
        r.Net.AddStopLine(r.Out, 400f, light);
        r.World.Frame();
        var cars = new[] { r.Sim.Spawn(VehicleKind.Car, r.Out, 300f, 10f), r.Sim.Spawn(VehicleKind.Car, r.Out, 250f, 10f), r.Sim.Spawn(VehicleKind.Van, r.Out, 200f, 10f) };
        r.World.RunFor(90);
        // HeldFor stays at 0 while the light holds the cars, so the stuck limits never start to
        // count, although StoppedFor passes 60 s.
        Assert.All(cars, c => Assert.True(c.Alive && c.HeldByRule && c.HeldFor == 0f, c.ToString()));
        Assert.All(cars, c => Assert.True(c.StoppedFor > 60f));
        light.Tag = StopPoint.GreenTag;
        r.World.RunFor(20);
        Assert.All(cars, c => Assert.True(c.S > 400f, c.ToString()));
    }

    [Fact]
    public void A_car_stuck_in_a_junction_box_holds_the_crossing_traffic_only_until_its_wait_ends()
    {
        var w = new TestWorld(options: new EngineOptions { Seed = 5, Log = new Log(toStandardError: false) });
        var net = new TrafficNetwork();
        // A north road and an east road crossing at (0, 0, 500).
        var north = net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1000) }, 15f);
        var east = net.AddLane(new[] { new Vector3(-500, 0, 500), new Vector3(500, 0, 500) }, 15f);
        // The ranges are distances along each lane. The east road starts at x = -500, so its 495
        // to 505 m is x = -5 to 5, around the crossing point.
        net.AddCrossing(north, 495f, 505f, east, 495f, 505f);
        var system = w.Create("Traffic").AddComponent<TrafficSystem>();
        system.Network = net;
        system.Settings.Density = 0f;
        // The bus stands on the east road just past the box: a car following it stops in the box.
        var bus = w.Create("Bus");
        bus.Tag = "Player";
        // Turned to face +X, the 12 m bus has its rear at x = 6.5, which is 506.5 m along the east
        // lane and only 1.5 m beyond the box. A car stopped behind it therefore still stands in
        // the box.
        bus.Transform.Position = new Vector3(12.5f, 0, 500f);
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        w.Frame();
        var sim = system.Simulation!;
        var stuck = sim.Spawn(VehicleKind.Car, east, 495f, 0f);
        // This frame puts the first car in the box before the second one exists, so there is no
        // contest over who goes first.
        w.Frame();
        var crossing = sim.Spawn(VehicleKind.Car, north, 440f, 12f);
        float nearest = float.MaxValue;
        while (stuck.Alive && w.Now < 70)
        {
            w.Frame();
            // Room left between the crossing car's front and the box edge at 495 m; keeping the
            // minimum catches even a brief entry, which would make it negative.
            nearest = MathF.Min(nearest, 495f - (crossing.S + crossing.HalfLength));
        }
        Assert.False(stuck.Alive);
        Assert.True(nearest >= 0f, $"the crossing car's front went {-nearest:F2} m into the taken box");
        w.RunFor(10);
        // Reaching 520 m, 15 m beyond the box, shows that removing the stuck car also freed the
        // crossing.
        Assert.True(crossing.S > 520f, $"the crossing car is still at {crossing.S:F0} m");
    }

    [Theory]
    [InlineData(nameof(TrafficSettings.StuckTimeout), 0f)]
    [InlineData(nameof(TrafficSettings.StuckLimit), 10f)]
    [InlineData(nameof(TrafficSettings.PassSpeed), -1f)]
    public void Settings_that_would_never_end_a_wait_are_refused_by_name(string name, float value)
    {
        // The other settings keep their defaults, so the one changed value must cause the refusal.
        // A StuckLimit of 10 is positive and still refused, so being above zero is not enough.
        var s = new TrafficSettings();
        typeof(TrafficSettings).GetField(name)!.SetValue(s, value);
        var e = Assert.Throws<ArgumentException>(s.Validate);
        Assert.Contains(name, e.Message);
    }
}

public class StandingBusSideLaneTests
{
    [Fact]
    public void With_a_second_lane_the_same_way_a_car_held_behind_the_standing_bus_moves_over_and_drives_on()
    {
        var road = new StraightRoad(lanes: 2).Started();
        road.PlayerBus(400f);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 300f, 10f);
        bool movedOver = false, wentOut = false;
        for (int i = 0; i < 60 * 40; i++)
        {
            road.World.Frame();
            // Latched as well, since the car may return to the first lane after the bus. Passing
            // stays false for an ordinary lane change, which tells this way round from the use of
            // an oncoming lane.
            movedOver |= car.Lane == road.Lanes[1];
            wentOut |= car.Passing;
        }
        Assert.True(movedOver, "the car never moved to the second lane");
        Assert.False(wentOut); // no oncoming lane was used
        Assert.True(car.S > 450f, car.ToString());
    }
}
