/*
 * Checks how the tank of a bus from BusFixture stores what is written to it and how driving drains
 * it. The first two tests only write and read properties and run no frame. The others settle the
 * bus, set the driver's stick or the wheel torques, run the world and compare readings. Each bus
 * is newly built, so no fuel or speed carries over.
 */
using Rodovia.Platform.Vehicles;

namespace Rodovia.Tests.Platform.Vehicles;

public class FuelTests
{
    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(-10f, 0f)]
    [InlineData(500f, 200f)]
    [InlineData(float.PositiveInfinity, 200f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_tank_level_stays_within_empty_and_full_whatever_is_written(float written, float expected)
    {
        var f = new BusFixture();
        f.Controller.FuelCapacity = 200f;
        f.Controller.FuelLevel = written;
        Assert.Equal(expected, f.Controller.FuelLevel);
    }

    [Fact]
    public void Not_a_number_is_ignored_and_a_smaller_tank_spills_the_excess()
    {
        var f = new BusFixture();
        f.Controller.FuelLevel = 120f;
        // Ordered comparisons with NaN are false, so a plain clamp would let it through; the level
        // must still read 120.
        f.Controller.FuelLevel = float.NaN;
        Assert.Equal(120f, f.Controller.FuelLevel);
        f.Controller.FuelCapacity = 80f;
        Assert.Equal(80f, f.Controller.FuelLevel);
        f.Controller.FuelCapacity = -5f;
        Assert.Equal(0f, f.Controller.FuelCapacity);
        Assert.Equal(0f, f.Controller.FuelLevel);
    }

    [Fact]
    public void An_empty_tank_gives_no_drive()
    {
        var f = new BusFixture();
        f.Settle();
        // Emptied only after settling, so the speed read at the end does not come from the drop
        // onto the road.
        f.Controller.FuelLevel = 0f;
        f.Driver.Vertical = 1f;
        f.World.RunFor(4.0);
        Assert.False(f.Controller.EngineRunning);
        Assert.Equal(0f, f.Controller.EngineTorque);
        Assert.All(f.Controller.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.True(f.Speed < 0.5f, $"moved at {f.Speed} km/h");
    }

    [Fact]
    public void Fuel_burns_with_engine_power()
    {
        var idle = new BusFixture();
        idle.Settle();
        float before = idle.Controller.FuelLevel;
        idle.World.RunFor(10.0);
        float idleUse = before - idle.Controller.FuelLevel;

        var hard = new BusFixture();
        hard.Settle();
        before = hard.Controller.FuelLevel;
        hard.Driver.Vertical = 1f;
        hard.World.RunFor(10.0);
        // Both buses burn for the same 10 s after the same settling, so only the throttle differs.
        float hardUse = before - hard.Controller.FuelLevel;
        Assert.True(idleUse > 0f);
        Assert.True(hardUse > 5f * idleUse, $"idle {idleUse} L, full throttle {hardUse} L");
    }

    [Fact]
    public void With_drive_switched_off_it_still_reports_speed_and_burns_fuel()
    {
        var f = new BusFixture();
        f.Controller.DriveEnabled = false;
        f.Settle();
        float before = f.Controller.FuelLevel;
        f.Driver.Vertical = 1f; // ignored: another component drives
        // Written once and not repeated: passing 5 km/h shows the switched-off controller leaves
        // these torques on the wheels.
        foreach (var w in f.Controller.Wheels) w.MotorTorque = 3000f;
        f.World.RunFor(5.0);
        Assert.True(f.Speed > 5f, $"speed {f.Speed}");
        Assert.Equal(f.Body.Velocity.Length() * 3.6f, f.Speed, 3);
        Assert.True(f.Controller.FuelLevel < before);
        Assert.Equal(0f, f.Controller.Wheels[0].SteerAngle);
    }
}
