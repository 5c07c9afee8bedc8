/*
 * Drives a simulated bus through whole manoeuvres and checks the outcome against ranges rather
 * than exact figures. A typical test builds a BusFixture, settles it on its suspension, sets the
 * stick or a Rule that is read each frame, then runs for a fixed time or until a condition holds.
 * RunUntil also serves as a sampler: a condition that returns false each time runs to the limit
 * while it records extremes. The second class writes to wheels and body directly, and checks
 * finite results, allocation and repeatability.
 */
using System.Numerics;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;
using Xunit.Abstractions;

namespace Rodovia.Tests.Platform.Vehicles;

public class VehicleDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bus_settles_at_its_rest_height_and_stays_still()
    {
        var f = new BusFixture();
        f.World.RunFor(3.0);
        // Taken after three seconds of settling, so the distance to p1 measures creep at rest and
        // not the drop at the start.
        var p0 = f.Bus.Transform.Position;
        f.World.RunFor(5.0);
        var p1 = f.Bus.Transform.Position;
        output.WriteLine($"rest height {p1.Y:F4} m (expected {BusSetup.RestHeight():F4}), drift {(p1 - p0).Length():F5} m");
        Assert.InRange(p1.Y, BusSetup.RestHeight() - 0.04f, BusSetup.RestHeight() + 0.04f);
        Assert.True((p1 - p0).Length() < 0.002f, $"drifted {(p1 - p0).Length()} m");
        Assert.True(f.Body.Velocity.Length() < 0.02f);
        // Rounding can push the dot product of two unit vectors just above 1, where Acos returns
        // NaN; the clamp prevents that.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(f.Body.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(tilt < 1f, $"tilted {tilt}°");
        foreach (var w in f.Controller.Wheels)
        {
            // The travel that a driving model reads from the ground hit: (−y − radius) / suspension distance.
            Assert.True(w.GetGroundHit(out var hit));
            // The contact point lies below the wheel's own origin, so y is negative. With y =
            // -0.6, a radius of 0.5 and a suspension distance of 0.4, the travel is (0.6 - 0.5) /
            // 0.4 = 0.25.
            float y = w.Transform.InverseTransformPoint(hit.Point).Y;
            float travel = (-y - w.Radius) / w.SuspensionDistance;
            Assert.InRange(travel, 0.1f, 0.5f);
            Assert.InRange(hit.Force, 20000f, 40000f);
            w.GetWorldPose(out var centre, out _);
            Assert.Equal(w.Radius, centre.Y, 1);
        }
    }

    [Fact]
    public void Full_throttle_reaches_50_kmh_in_a_city_bus_time()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.Vertical = 1f;
        // If 50 km/h is never reached this returns about 40, which is outside the accepted range,
        // so a timeout fails the test too.
        double t = f.RunUntil(() => f.Speed >= 50f, 40);
        output.WriteLine($"0-50 km/h: {t:F1} s, gear {f.Controller.Gear}, {f.Controller.EngineRpm:F0} rpm");
        Assert.InRange(t, 10.0, 20.0);
    }

    [Fact]
    public void Top_speed_is_bounded_by_the_gearbox()
    {
        // A longer road and an earlier start than the fixture's defaults: 90 s at a steady 75 km/h
        // already covers 1875 m.
        var f = new BusFixture(new Vector3(0, 0.3f, -2400f), roadLength: 5000f);
        f.Settle();
        f.Driver.Vertical = 1f;
        float top = 0f;
        // The condition never holds, so all 90 s are run and the callback only keeps the highest
        // speed seen.
        f.RunUntil(() => { top = MathF.Max(top, f.Speed); return false; }, 90);
        Assert.True(f.Controller.Wheels.All(w => w.IsGrounded), "ran off the road");
        output.WriteLine($"top speed after 90 s: {top:F1} km/h, gear {f.Controller.Gear}, {f.Controller.EngineRpm:F0} rpm");
        Assert.Equal(f.Controller.GearRatios.Length, f.Controller.Gear);
        // Engine speed at the limit, divided by top gear and final drive, gives wheel rpm, then
        // rad/s, m/s and km/h. For example, 2400 rpm through 1 and 5 is 480 rpm or 50.3 rad/s; on
        // a 0.5 m wheel that is 25.1 m/s, about 90 km/h.
        float governed = f.Controller.Torque.MaxRpm / (f.Controller.GearRatios[^1] * f.Controller.FinalDrive) * 2f * MathF.PI / 60f * BusSetup.WheelRadius * 3.6f;
        Assert.InRange(top, 75f, governed);
    }

    [Fact]
    public void Full_brake_from_60_kmh_stops_within_a_bus_length_or_three()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.Vertical = 1f;
        f.RunUntil(() => f.Speed >= 60f, 60);
        // RunUntil also returns when time runs out, so the speed must be confirmed before a
        // braking distance is measured from it.
        Assert.True(f.Speed >= 60f);
        var from = f.Body.Position;
        float v0 = f.Speed;
        // The same stick position brakes while the bus rolls forward and asks for reverse once it
        // has stopped; both halves of this test depend on that.
        f.Driver.Vertical = -1f;
        double t = f.RunUntil(() => f.Speed < 0.5f, 20);
        float d = Vector3.Distance(from, f.Body.Position);
        output.WriteLine($"brake from {v0:F1} km/h: {d:F1} m in {t:F1} s");
        Assert.InRange(d, 25f, 40f);

        // Still holding the stick back once stopped: reverse, and it backs away (even right after the downshifts).
        var stop = f.Body.Position;
        f.World.RunFor(4.0);
        Assert.Equal(-1, f.Controller.Gear);
        // Projecting the movement onto the bus's forward axis gives a signed distance, so less
        // than -1 means more than one metre backwards.
        Assert.True(Vector3.Dot(f.Body.Position - stop, f.Body.Forward) < -1f, "did not back up after stopping");
    }

    [Fact]
    public void Full_lock_at_walking_pace_turns_a_bus_sized_circle()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.Horizontal = 1f;
        // The rule replaces both axes on each frame: full right lock throughout, with a little
        // throttle only below 5 km/h, which holds walking pace.
        f.Driver.Rule = () => (1f, f.Speed < 5f ? 0.35f : 0f);
        // Lets the bus pick up speed and enter its circle first, so the straight start does not
        // widen the measured extents.
        f.World.RunFor(8.0);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        f.RunUntil(() =>
        {
            var p = f.Body.WorldCenterOfMass;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            return false;
        }, 40);
        // Averages the extents along X and Z, so 23 m by 24 m counts as 23.5 m. This is the path
        // of the centre of mass, not of the outer corner of the body.
        float diameter = ((maxX - minX) + (maxZ - minZ)) / 2f;
        output.WriteLine($"full-lock circle: {maxX - minX:F1} x {maxZ - minZ:F1} m, speed {f.Speed:F1} km/h, steer {f.Controller.Wheels[0].SteerAngle:F1}/{f.Controller.Wheels[1].SteerAngle:F1}°");
        Assert.InRange(diameter, 20f, 26f);
    }

    [Fact]
    public void A_bus_leans_out_of_a_fast_turn_and_tips_when_thrown_hard()
    {
        var f = new BusFixture();
        f.Settle();
        // Accelerates straight ahead, turns to full lock above 35 km/h and eases the throttle from
        // 40. Should the turn slow the bus to 35 or less, the steering is released until it is
        // faster again.
        f.Driver.Rule = () => (f.Speed > 35f ? 1f : 0f, f.Speed < 40f ? 1f : 0.2f);
        float roll = 0f;
        f.RunUntil(() =>
        {
            // Turning right, the body leans out to the left: its right side rises.
            roll = MathF.Max(roll, MathF.Asin(Math.Clamp(Vector3.Dot(f.Body.Right, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
            return false;
        }, 25);
        output.WriteLine($"roll in a full-lock turn from 35-40 km/h: {roll:F1}°");
        Assert.True(roll > 1f, $"no lean: {roll}°");

        // A sideways shove at roof height well past what the tyres hold rolls the bus over.
        var g = new BusFixture();
        g.Settle();
        for (int i = 0; i < 25; i++)
        {
            // The push is applied anew before each of 25 frames of 0.02 s, half a second in all.
            // The point is recomputed from the transform, so it stays at the same place on the
            // body as the bus rolls.
            g.Body.AddForceAtPosition(new Vector3(400000f, 0, 0), g.Bus.Transform.TransformPoint(new Vector3(0, 3.4f, 0)));
            g.World.Frame();
        }
        g.World.RunFor(3.0);
        // An up vector with a Y part below 0.5 is tilted by more than 60 degrees.
        Assert.True(Vector3.Dot(g.Body.Up, Vector3.UnitY) < 0.5f, $"did not tip: up = {g.Body.Up}");
    }

    [Fact]
    public void Stopped_with_the_stick_back_it_selects_reverse_and_backs_up()
    {
        var f = new BusFixture();
        f.Settle();
        var from = f.Body.Position;
        f.Driver.Vertical = -1f;
        f.World.RunFor(4.0);
        Assert.Equal(-1, f.Controller.Gear);
        Assert.True(Vector3.Dot(f.Body.Position - from, f.Body.Forward) < -2f, "did not back up");
        f.Driver.Vertical = 1f; // brakes the backward roll, then forward again once stopped
        f.RunUntil(() => f.Controller.Gear == 1, 10);
        Assert.Equal(1, f.Controller.Gear);
    }

    [Fact]
    public void A_bus_takes_a_speed_bump_on_its_wheels()
    {
        var f = new BusFixture();
        var bump = f.World.Create("Bump");
        // The box is centred on height 0, so only half of its 0.24 m stands above that level. It
        // lies 60 m ahead of the default start, which leaves room to gain speed.
        bump.Transform.Position = new Vector3(0, 0f, -440f);
        bump.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.24f, 1.2f);
        f.Settle();
        f.Driver.Rule = () => (0f, f.Speed < 25f ? 1f : 0f);
        float lowest = float.MaxValue, highestLoad = 0f;
        f.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, Vector3.Dot(f.Body.Up, Vector3.UnitY));
            foreach (var w in f.Controller.Wheels)
                if (w.GetGroundHit(out var hit)) highestLoad = MathF.Max(highestLoad, hit.Force);
            return f.Body.Position.Z > -420f;
        }, 30);
        Assert.True(f.Body.Position.Z > -420f, "did not get over the bump");
        // The worst value over the run is checked, not the final one; 0.98 corresponds to a tilt
        // of about 11.5 degrees.
        Assert.True(lowest > 0.98f, $"pitched or rolled too far: {lowest}");
        // A wheel at rest must carry at most 40000 N in the settling test, so a higher peak shows
        // that the bump loaded the suspension.
        Assert.True(highestLoad > 40000f, $"the bump was not felt: {highestLoad} N");
        Assert.All(f.Controller.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void The_steering_lock_narrows_with_speed()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.Vertical = 1f;
        f.RunUntil(() => f.Speed >= 70f, 60);
        f.Driver.Horizontal = 1f;
        f.World.RunFor(0.7); // the input has reached full lock
        var c = f.Controller;
        // A straight line from the widest lock at standstill to the narrow one at the fade speed.
        // With 40 and 10 degrees and a fade at 100 km/h, 70 km/h gives 40 - 30 * 0.7 = 19 degrees.
        float lockAtSpeed = c.MaxSteerAngle + (c.HighSpeedSteerAngle - c.MaxSteerAngle) * (f.Speed / c.SteerFadeSpeedKmh);
        // Taking the smaller and larger angle finds the outer and inner wheel without relying on
        // which index is on which side.
        float outer = MathF.Min(f.Controller.Wheels[0].SteerAngle, f.Controller.Wheels[1].SteerAngle);
        float inner = MathF.Max(f.Controller.Wheels[0].SteerAngle, f.Controller.Wheels[1].SteerAngle);
        Assert.InRange(inner, lockAtSpeed - 1f, lockAtSpeed + 2.5f); // the inner wheel turns a little more
        Assert.True(inner < 20f, $"lock at {f.Speed} km/h is {inner}°");
        Assert.True(outer > 0f && outer <= inner, $"outer {outer}, inner {inner}");
        Assert.Equal(0f, f.Controller.Wheels[2].SteerAngle);
    }

    [Fact]
    public void The_hand_brake_holds_the_rear_wheels_on_full_throttle()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.HandBrake = true;
        f.Driver.Vertical = 1f;
        f.World.RunFor(3.0);
        Assert.True(f.Speed < 1f, $"moved at {f.Speed} km/h");
        Assert.InRange(f.Controller.Wheels[2].Rpm, -0.5f, 0.5f);
    }
}

public class WheelRobustnessTests
{
    [Fact]
    public void Huge_torques_on_every_wheel_stay_finite_and_a_locked_bus_stops()
    {
        // Another driving model may put the bus's mass in N·m on each wheel, and the largest float as a brake.
        var f = new BusFixture();
        // With the controller's drive off, the torques written to the wheels below stay in force
        // from frame to frame.
        f.Controller.DriveEnabled = false;
        f.Settle();
        foreach (var w in f.Controller.Wheels) w.MotorTorque = 12000f;
        f.World.RunFor(6.0);
        float fast = f.Speed;
        Assert.True(float.IsFinite(fast) && fast > 30f, $"speed {fast}");
        foreach (var w in f.Controller.Wheels) { w.MotorTorque = 0f; w.BrakeTorque = float.MaxValue; }
        f.World.RunFor(8.0);
        Assert.True(f.Speed < 0.5f, $"still at {f.Speed} km/h");
        Assert.All(f.Controller.Wheels, w => Assert.Equal(0f, w.Rpm));
        // An infinite or NaN coordinate makes the sum non-finite, so one check covers all three.
        Assert.True(float.IsFinite(f.Body.Position.X + f.Body.Position.Y + f.Body.Position.Z));
        Assert.True(Vector3.Dot(f.Body.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void Driving_frames_allocate_nothing_once_warm()
    {
        var f = new BusFixture();
        f.Driver.Vertical = 1f;
        f.Driver.Horizontal = 0.5f;
        f.World.Frame(200);
        // Best of three windows, so a one-off allocation by the runtime (a method tiering up) does not count.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // This counter covers the current thread only, so tests running in parallel on other
            // threads do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.World.Frame(60);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }

    [Fact]
    public void Two_buses_driven_alike_in_two_worlds_end_alike()
    {
        static (Vector3, Quaternion, float) Drive()
        {
            var f = new BusFixture();
            // The input depends on world time and not on the clock: straight at full throttle,
            // steering after 4 s, stick back from 8 s. Both runs therefore get the same script.
            f.Driver.Rule = () => (f.World.Now > 4 ? 0.6f : 0f, f.World.Now < 8 ? 1f : -0.5f);
            f.World.RunFor(10.0);
            return (f.Body.Position, f.Body.Rotation, f.Controller.FuelLevel);
        }
        // Position, rotation and fuel are compared without tolerance, so state shared between
        // worlds or an order that varies would show up here.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void A_towed_bus_goes_where_it_is_put_and_settles_there()
    {
        var f = new BusFixture();
        f.Settle();
        f.Driver.Vertical = 1f;
        f.World.RunFor(3.0);
        f.Driver.Vertical = 0f;
        f.Bus.Transform.Position = new Vector3(100f, 0.2f, 100f);
        f.Bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The bus was still rolling from three seconds of throttle; without clearing both
        // velocities it would leave the spot it was put on.
        f.Body.Velocity = Vector3.Zero;
        f.Body.AngularVelocity = Vector3.Zero;
        // Read before another frame runs, so a move of the transform must reach the body at once.
        Assert.Equal(100f, f.Body.Position.X);
        f.World.RunFor(3.0);
        Assert.InRange(f.Bus.Transform.Position.X, 99.5f, 100.5f);
        Assert.InRange(f.Bus.Transform.Position.Z, 99.5f, 100.5f);
        Assert.Equal(1f, Vector3.Dot(f.Body.Forward, Vector3.UnitX), 2);
    }
}
