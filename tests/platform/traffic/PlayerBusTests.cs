using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class PlayerBusTests
{
    private const float BusZ = 400f;
    private const float BusHalf = 6f; // the system's default player length is 12 m

    [Theory]
    [InlineData(0f)]    // square in the lane
    [InlineData(2.2f)]  // half across the line to the next lane
    public void A_car_behind_the_stopped_bus_stops_short_of_it(float sideways)
    {
        var road = new StraightRoad().Started();
        road.PlayerBus(BusZ, sideways);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 150f, 20f);
        float closest = float.PositiveInfinity;
        for (int f = 0; f < 60 * 40; f++)
        {
            road.World.Frame();
            closest = MathF.Min(closest, BusZ - BusHalf - (car.S + car.HalfLength));
        }
        Assert.True(car.Speed < 0.05f, car.ToString());
        Assert.Equal(LeaderKind.Player, car.LeaderKind);
        Assert.True(closest > 0.5f, $"came within {closest:F2} m of the bus");
        Assert.InRange(BusZ - BusHalf - (car.S + car.HalfLength), 1f, 4f);
    }

    [Fact]
    public void A_bus_in_the_next_lane_does_not_hold_the_car_up()
    {
        var road = new StraightRoad().Started();
        road.PlayerBus(BusZ, -3.5f);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 150f, 20f);
        road.World.Frame(60 * 20);
        Assert.True(car.S > BusZ + 50f, car.ToString());
    }

    [Fact]
    public void A_bus_pulling_in_right_in_front_is_never_driven_into()
    {
        // The player cuts in 3 m ahead of a car at speed and brakes: the car cannot avoid a hard stop, but its
        // body never moves into the bus.
        var road = new StraightRoad().Started();
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 300f, 20f);
        road.World.Frame();
        var bus = road.PlayerBus(car.S + car.HalfLength + 3f + BusHalf, -3.5f);
        float speed = 12f;
        float closest = float.PositiveInfinity;
        for (int f = 0; f < 60 * 10; f++)
        {
            var p = bus.Transform.Position;
            float x = MathF.Min(0f, p.X + 3.5f / 30f); // half a second to come across
            speed = MathF.Max(0f, speed - 6f / 60f);
            bus.Transform.Position = new Vector3(x, 0, p.Z + speed / 60f);
            road.World.Frame();
            if (x > -2f) closest = MathF.Min(closest, bus.Transform.Position.Z - BusHalf - (car.S + car.HalfLength));
        }
        Assert.True(closest >= 0f, $"the car went {-closest:F2} m into the bus");
        Assert.True(car.Speed < 0.05f, car.ToString());
    }

    [Fact]
    public void A_car_keeping_right_pulls_in_ahead_of_the_bus_only_with_room_to_spare()
    {
        // The car drifts past the bus in the left lane and wants back to the right; it may pull in only when the
        // bus keeps a safe gap behind it.
        var road = new StraightRoad(lanes: 2, length: 3000f, limit: 25f).Started();
        var bus = road.PlayerBus(200f);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[1], 195f, 21f);
        car.DesiredFactor = 22f / 25f;
        float gapWhenIn = float.NaN;
        for (int f = 0; f < 60 * 60 && float.IsNaN(gapWhenIn); f++)
        {
            bus.Transform.Position += new Vector3(0, 0, 20f / 60f);
            road.World.Frame();
            if (car.Lane == road.Lanes[0]) gapWhenIn = car.S - car.HalfLength - (bus.Transform.Position.Z + BusHalf);
        }
        Assert.False(float.IsNaN(gapWhenIn), "the car never moved back to the right");
        // At 20 m/s the bus would brake at no more than the safe deceleration for this gap.
        var busDriver = DriverProfile.DefaultFor(VehicleKind.Bus);
        float braking = Idm.Follow(busDriver, 20f, 25f, gapWhenIn, car.Speed);
        Assert.True(braking > -new TrafficSettings().SafeDeceleration, $"pulled in {gapWhenIn:F1} m ahead of the bus, making it brake at {-braking:F1} m/s²");
        // Faster than the bus, the car would be safe in the model even closer; it still leaves half a headway.
        Assert.True(gapWhenIn > 15f, $"pulled in {gapWhenIn:F1} m ahead of the bus");
    }

    [Fact]
    public void A_second_tracked_bus_is_kept_clear_of_like_the_player_and_forgotten_when_untracked()
    {
        var road = new StraightRoad().Started();
        var second = road.World.Create("Bus 2");
        second.Tag = "Player2";
        second.Transform.Position = new Vector3(0, 0, BusZ);
        road.System.Track(second, 12f, 2.6f);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 150f, 20f);
        road.World.Frame(60 * 30);
        Assert.True(car.Speed < 0.05f && car.LeaderKind == LeaderKind.Vehicle, car.ToString());
        Assert.InRange(BusZ - BusHalf - (car.S + car.HalfLength), 1f, 4f);
        road.System.Untrack(second);
        road.World.Frame(60 * 10);
        Assert.True(car.S > BusZ, "the car still waits for a body no longer tracked");
        Assert.Throws<ArgumentOutOfRangeException>(() => road.System.Track(second, 0f, 2f));
    }
}
