using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;
using Rodovia.Tests.Platform.Physics;

namespace Rodovia.Tests.Game.Vehicle;

public class VehicleControllerTests
{
    [Theory]
    [InlineData(400f, 1000f)]
    [InlineData(999f, 1000f)]
    [InlineData(1000f, 1000f)]
    [InlineData(12000f, 12000f)]
    public void Set_up_raises_a_light_body_to_1000_kg_and_makes_it_smooth_and_continuous(float mass, float expected)
    {
        var rig = new VehicleRig(mass);
        rig.W.Frame();
        Assert.Equal(expected, rig.Body.Mass);
        Assert.True(rig.Body.Interpolate);
        Assert.Equal(CollisionMode.ContinuousDynamic, rig.Body.CollisionMode);
        Assert.Equal(Vector3.Zero, rig.Body.CenterOfMass);
        Assert.Equal(20, rig.Body.WheelStepsBelow);
        Assert.Equal(20, rig.Body.WheelStepsAbove);
        Assert.Equal(1000f, rig.Body.WheelSpeedThreshold);
    }

    [Fact]
    public void The_centre_of_mass_marker_is_taken_in_the_vehicles_local_space()
    {
        var rig = new VehicleRig(rotation: Euler.ToRotation(0, 90, 0));
        // A marker anywhere in the scene, not a child of the vehicle.
        var marker = rig.W.Create("CoM");
        marker.Transform.Position = rig.Body.Transform.TransformPoint(new Vector3(0.1f, -0.3f, 0.5f));
        rig.Controller.centerOfMass = marker;
        rig.W.Frame();
        var c = rig.Body.CenterOfMass;
        Assert.Equal(0.1f, c.X, 1e-4f);
        Assert.Equal(-0.3f, c.Y, 1e-4f);
        Assert.Equal(0.5f, c.Z, 1e-4f);
    }

    [Fact]
    public void Without_all_four_wheels_no_sub_steps_are_set_but_drag_and_yaw_damping_run()
    {
        var rig = new VehicleRig(wheels: false);
        rig.Body.Velocity = new Vector3(0, 0, 125f / 3.6f);
        rig.Body.AngularVelocity = new Vector3(0, 1f, 0);
        rig.W.Frame(2);
        Assert.Equal(1, rig.Body.WheelStepsBelow);
        Assert.True(rig.Body.LinearDrag > 0.03f);
        Assert.True(rig.Body.AngularVelocity.Y < 0.95f);
        Assert.Equal(0, rig.W.Engine.HandlerErrors);
    }

    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(1f, 0.001f)] // 0.0003 by the slope, under the floor
    [InlineData(125f, 0.0375f)]
    [InlineData(250f, 0.075f)]
    [InlineData(400f, 0.075f)]
    public void Linear_drag_grows_with_speed_between_its_floor_and_ceiling(float kmh, float drag)
    {
        var rig = new VehicleRig(wheels: false);
        rig.Body.Velocity = new Vector3(0, kmh / 3.6f * 0.6f, kmh / 3.6f * 0.8f);
        rig.W.Frame(); // the frame's step comes before the frame tick; drag was still 0 in it
        Assert.Equal(drag, rig.Body.LinearDrag, 1e-6f);
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(-0.09f, true)]
    [InlineData(0.1f, false)]
    [InlineData(-0.1f, false)]
    [InlineData(1f, false)]
    public void Under_a_tenth_of_throttle_the_wheels_brake_towards_the_mass(float v, bool idle)
    {
        var rig = new VehicleRig();
        rig.Input.Vertical = v;
        rig.W.Frame();
        float t = 0.02f;
        foreach (var w in rig.Wheels)
        {
            if (idle)
            {
                Assert.Equal(0f, w.MotorTorque);
                Assert.Equal(rig.Mass * 2f * t, w.BrakeTorque, 1e-3f);
            }
            else
            {
                Assert.Equal(v * rig.Mass * t, w.MotorTorque, 1e-3f);
                Assert.Equal(0f, w.BrakeTorque);
            }
        }
        // Held long enough, the idle brake settles on the mass (N·m equal to kg), the motor on v × mass.
        rig.W.Frame(500);
        Assert.Equal(idle ? 0f : v * rig.Mass, rig.Wheels[2].MotorTorque, 0.5f);
        Assert.Equal(idle ? rig.Mass : 0f, rig.Wheels[2].BrakeTorque, 0.5f);
    }

    [Theory]
    [InlineData(0.7f, 2f)]
    [InlineData(-0.7f, 2f)]
    [InlineData(0.71f, 4f)]
    [InlineData(1f, 4f)]
    public void Steering_smooths_a_light_input_at_twice_and_a_hard_one_at_four_times_the_delta(float h, float rate)
    {
        var rig = new VehicleRig();
        rig.Input.Horizontal = h;
        rig.W.Frame(2); // the second frame's physics tick steers with the first frame's smoothed value
        float expected = h * rate * 0.02f * 30f;
        Assert.Equal(expected, rig.Wheels[0].SteerAngle, 1e-4f);
        Assert.Equal(expected, rig.Wheels[1].SteerAngle, 1e-4f);
        Assert.Equal(0f, rig.Wheels[2].SteerAngle);
        Assert.Equal(0f, rig.Wheels[3].SteerAngle);
    }

    [Fact]
    public void Full_lock_held_gives_30_degrees_on_both_front_wheels_and_the_meshes_follow_their_wheels()
    {
        var rig = new VehicleRig();
        rig.Input.Horizontal = -1f;
        rig.W.RunFor(5);
        Assert.Equal(-30f, rig.Wheels[0].SteerAngle, 0.01f);
        Assert.Equal(-30f, rig.Wheels[1].SteerAngle, 0.01f);
        for (int i = 0; i < 4; i++)
        {
            rig.Wheels[i].GetWorldPose(out var pos, out var rot);
            Assert.True(Vector3.Distance(pos, rig.Meshes[i].Transform.Position) < 0.05f);
            Assert.True(MathX.Angle(rot, rig.Meshes[i].Transform.Rotation) < 5f);
        }
    }

    [Fact]
    public void The_hand_brake_locks_the_wheels_in_its_frame_and_throttle_releases_them()
    {
        var rig = new VehicleRig();
        rig.Input.Vertical = 1f;
        rig.W.Frame(10);
        Assert.True(rig.Wheels[0].MotorTorque > 0f);
        rig.Input.PressSpace = true;
        rig.W.Frame();
        foreach (var w in rig.Wheels)
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(3.4028235e38f, w.BrakeTorque);
        }
        rig.Input.Vertical = 0f;
        rig.W.Frame();
        Assert.True(rig.Wheels[0].BrakeTorque > 3e38f);
        Assert.True(float.IsFinite(rig.Wheels[0].AngularVelocity));
        rig.Input.Vertical = 0.5f;
        rig.W.Frame();
        Assert.Equal(0f, rig.Wheels[0].BrakeTorque);
        Assert.True(rig.Wheels[0].MotorTorque > 0f);
        Assert.True(float.IsFinite(rig.Body.Velocity.Length()));
    }

    [Theory]
    // right front, left front, right rear, left rear on the ground
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 2, 3 }, true)]
    [InlineData(new[] { 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 0, 3 }, false)]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new int[0], false)]
    public void Down_force_needs_both_wheels_of_an_axle_on_the_ground(int[] grounded, bool applies)
    {
        var rig = new VehicleRig();
        foreach (int i in grounded) rig.Pad(i);
        rig.W.Frame(3);
        for (int i = 0; i < 4; i++) Assert.Equal(grounded.Contains(i), rig.Wheels[i].IsGrounded);
        // Anti-roll pushes a lone grounded wheel of an axle up by (1 − travel) × mass; pads at one height
        // give equal travel to the two wheels of a grounded axle, so whatever else acts along the up axis is down-force.
        float antiRoll = 0f;
        foreach (int i in grounded)
        {
            int partner = i ^ 1;
            if (!grounded.Contains(partner)) antiRoll += (1f - rig.Probe.Travel[i]) * rig.Mass;
        }
        float along = Vector3.Dot(rig.Probe.Force, rig.Probe.BodyUp);
        // The down-force's speed term is small here: the body only creeps from the previous steps' pushes.
        Assert.Equal(antiRoll - (applies ? 2f * rig.Mass : 0f), along, rig.Mass * 0.005f);
    }

    [Fact]
    public void At_60_kmh_upright_on_one_axle_the_down_force_is_3152_thousandths_of_the_mass()
    {
        var rig = new VehicleRig();
        // Long pads under the front wheels only, so they stay on the ground while the car glides ahead.
        for (int i = 0; i < 2; i++)
        {
            var t = rig.Wheels[i].Transform;
            var pad = rig.W.Create("Strip" + i);
            pad.Transform.Position = t.Position - t.Up * 0.7f + new Vector3(0, 0, 20f);
            pad.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 41f);
        }
        rig.Body.Velocity = new Vector3(0, 0, 60f / 3.6f);
        rig.W.Frame(3);
        Assert.True(rig.Wheels[0].IsGrounded && rig.Wheels[1].IsGrounded);
        Assert.False(rig.Wheels[2].IsGrounded || rig.Wheels[3].IsGrounded);
        var f = rig.Probe.Force;
        Assert.Equal(3.152f * rig.Mass, f.Length(), rig.Mass * 0.003f);
        Assert.True(Vector3.Dot(Vector3.Normalize(f), -rig.Probe.BodyUp) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.70710677f)]
    [InlineData(80f, 0.3f)]
    [InlineData(90f, 0.3f)]
    [InlineData(105f, 0.3f)]
    [InlineData(135f, 0.70710677f)]
    [InlineData(180f, 1f)]
    public void Tilt_scales_the_down_force_by_the_uprightness_factor(float rollDegrees, float u)
    {
        var rig = new VehicleRig(rotation: Euler.ToRotation(0, 0, rollDegrees));
        for (int i = 0; i < 4; i++) rig.Pad(i);
        rig.W.Frame(3);
        Assert.All(rig.Wheels, w => Assert.True(w.IsGrounded));
        var f = rig.Probe.Force;
        Assert.Equal(u * 2f * rig.Mass, f.Length(), rig.Mass * 0.003f);
        // Along the vehicle's own down axis, also when it is on its side or upside down.
        Assert.True(Vector3.Dot(Vector3.Normalize(f), -rig.Probe.BodyUp) > 0.9999f);
    }

    [Fact]
    public void Anti_roll_pushes_the_more_compressed_wheel_up_and_its_partner_down()
    {
        var rig = new VehicleRig();
        rig.Pad(0);
        rig.Pad(1);
        rig.Pad(3, distance: 0.5f); // left rear more compressed
        rig.Pad(2, distance: 0.65f);
        rig.W.Frame(3);
        float tl = rig.Probe.Travel[3], tr = rig.Probe.Travel[2];
        Assert.Equal(1f / 3f, tl, 0.05f);
        Assert.Equal(5f / 6f, tr, 0.05f);
        // Equal and opposite at the two rear wheels: no net force from the bar, a roll torque about the body's forward axis.
        float r = (tl - tr) * rig.Mass;
        var up = rig.Probe.BodyUp;
        var com = rig.Probe.CenterOfMass;
        // The front bar works too, a little, once the rear one has rolled the body in the earlier steps.
        float q = (rig.Probe.Travel[1] - rig.Probe.Travel[0]) * rig.Mass;
        var expectedTorque = Vector3.Cross(rig.Probe.WheelPosition[3] - com, up * -r)
                             + Vector3.Cross(rig.Probe.WheelPosition[2] - com, up * r)
                             + Vector3.Cross(rig.Probe.WheelPosition[1] - com, up * -q)
                             + Vector3.Cross(rig.Probe.WheelPosition[0] - com, up * q);
        Assert.Equal(-2f * rig.Mass, Vector3.Dot(rig.Probe.Force, up), rig.Mass * 0.005f); // only the down-force
        Assert.True(Vector3.Distance(expectedTorque, rig.Probe.Torque) < rig.Mass * 0.01f, $"{expectedTorque} {rig.Probe.Torque}");
        // The left wheel (x = −1) pushed up turns the body to the right: a negative turn about the forward axis.
        Assert.True(Vector3.Dot(rig.Probe.Torque, rig.Body.Forward) < -0.5f * rig.Mass * 0.5f);
    }

    [Fact]
    public void Anti_roll_leaves_a_wheel_in_the_air_alone_and_lifts_its_grounded_partner()
    {
        var rig = new VehicleRig();
        rig.Pad(0);
        rig.Pad(1);
        rig.Pad(3, distance: 0.55f); // right rear in the air
        rig.W.Frame(3);
        Assert.False(rig.Wheels[2].IsGrounded);
        float tl = rig.Probe.Travel[3];
        Assert.Equal(0.5f, tl, 0.05f);
        float lift = (1f - tl) * rig.Mass;
        var up = rig.Probe.BodyUp;
        var com = rig.Probe.CenterOfMass;
        Assert.Equal(lift - 2f * rig.Mass, Vector3.Dot(rig.Probe.Force, up), rig.Mass * 0.005f);
        var torque = Vector3.Cross(rig.Probe.WheelPosition[3] - com, up * lift);
        Assert.True(Vector3.Distance(torque, rig.Probe.Torque) < rig.Mass * 0.01f);
    }

    [Fact]
    public void A_wheel_without_suspension_travel_counts_as_compressed_and_keeps_the_forces_finite()
    {
        const float padDistance = 0.35f; // inside the radius: the travel formula alone would divide by zero
        var rig = new VehicleRig();
        foreach (var w in rig.Wheels) w.SuspensionDistance = 0f;
        rig.Pad(3, distance: padDistance); // left rear on the ground, its partner in the air
        rig.W.Frame(3);
        Assert.True(rig.Wheels[3].IsGrounded);
        Assert.False(rig.Wheels[2].IsGrounded);
        var f = rig.Probe.Force;
        Assert.True(float.IsFinite(f.X) && float.IsFinite(f.Y) && float.IsFinite(f.Z), $"force {f}");
        Assert.True(float.IsFinite(rig.Probe.Torque.Length()), $"torque {rig.Probe.Torque}");
        // Travel 0 against its airborne partner's 1: the whole bar, the mass, lifts the grounded wheel; no axle is down.
        Assert.Equal(rig.Mass, Vector3.Dot(f, rig.Probe.BodyUp), rig.Mass * 0.005f);
        rig.W.Frame(10);
        Assert.True(float.IsFinite(rig.Body.Velocity.Length()));
        Assert.True(float.IsFinite(rig.Body.AngularVelocity.Length()));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.89f, true)]
    [InlineData(0.9f, false)]
    [InlineData(-1f, false)]
    public void Yaw_rate_decays_unless_the_steering_is_near_full_lock(float h, bool damped)
    {
        var rig = new VehicleRig(wheels: false);
        rig.Input.Horizontal = h;
        rig.W.Frame(); // the first step still had no steering input
        var w0 = new Vector3(0.5f, 2f, 0.3f);
        rig.Body.AngularVelocity = w0;
        rig.W.Frame(10);
        var w = rig.Body.AngularVelocity;
        float expectedY = damped ? 2f * MathF.Pow(1f - 2f * 0.02f, 10) : 2f;
        Assert.Equal(expectedY, w.Y, 1e-3f);
        Assert.Equal(0.5f, w.X, 1e-3f);
        Assert.Equal(0.3f, w.Z, 1e-3f);
    }

    [Fact]
    public void On_a_bus_with_the_vehicle_package_the_controller_drives_and_the_package_only_reports()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w, size: 400f, cells: 8, name: "Road");
        var bus = w.Create("Bus");
        bus.Tag = "Player";
        bus.Transform.Position = new Vector3(0, BusSetup.RestHeight(), -150f);
        var package = BusSetup.Build(bus);
        var input = Road.HeldInput.On(w);
        VehicleController vc;
        using (w.Engine.DeferCreation())
        {
            vc = bus.AddComponent<VehicleController>();
            vc.leftFrontWheelCollider = package.Wheels[0];
            vc.rightFrontWheelCollider = package.Wheels[1];
            vc.leftRearWheelCollider = package.Wheels[2];
            vc.rightRearWheelCollider = package.Wheels[3];
        }
        w.RunFor(1);
        Assert.False(package.DriveEnabled);
        float fuel = package.FuelLevel;
        input.Vertical = 1f;
        w.RunFor(6);
        var body = bus.GetComponent<RigidBody>()!;
        Assert.True(package.SpeedKmh > 10f, $"speed {package.SpeedKmh}");
        Assert.Equal(body.Velocity.Length() * 3.6f, package.SpeedKmh, 1e-3f);
        Assert.True(Vector3.Dot(body.Velocity, body.Forward) > 0f);
        Assert.True(package.FuelLevel < fuel);
        Assert.Equal(12000f * 1f, package.Wheels[2].MotorTorque, 12000f * 0.01f);
    }
}
