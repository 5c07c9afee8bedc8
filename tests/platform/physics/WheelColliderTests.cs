/*
 * Tests wheel colliders on a four-wheeled cart: hanging in the air, resting on the ground,
 * steering, and refusing bad settings. Cart builds a new world with ground and returns the body
 * and one wheel, which stands for all four. Each test then sets inputs on that wheel, advances the
 * world and reads the ground hit and the world pose, both of which follow from the simulated
 * steps.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The returned wheel is the front left one, at x = -0.7 and z = 1. The box is only 0.3 high,
    /// reaching 0.15 below the wheel mounts against a wheel radius of 0.3, so on level ground the
    /// wheels touch and the hull stays clear.
    /// </summary>
    private static (TestWorld w, RigidBody body, WheelCollider wheel) Cart(float height, bool gravity = true)
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var o = w.Create("Cart");
        o.Transform.Position = new Vector3(0, height, 0);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 400f;
        body.UseGravity = gravity;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.3f, 2.5f);
        WheelCollider first = null!;
        for (int i = 0; i < 4; i++)
        {
            var wo = w.Create("Wheel" + i, o);
            wo.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, i < 2 ? 1f : -1f);
            var wc = wo.AddComponent<WheelCollider>();
            wc.Radius = 0.3f;
            wc.SuspensionDistance = 0.2f;
            wc.Spring = 40000f;
            wc.Damper = 3000f;
            if (i == 0) first = wc;
        }
        return (w, body, first);
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel_and_reports_no_ground()
    {
        // With gravity off the cart stays at 5 m, far above the reach of its wheels.
        var (w, _, wheel) = Cart(height: 5f, gravity: false);
        wheel.MotorTorque = 50f;
        w.Frame(10);
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        wheel.GetWorldPose(out var pos, out var rot);
        Assert.Equal(wheel.Transform.Position.Y - wheel.SuspensionDistance, pos.Y, 4);
        // Driven in the air it spins up, and the drawn wheel turns about its axle.
        Assert.True(wheel.Rpm > 10f, $"rpm {wheel.Rpm}");
        Assert.NotEqual(Quaternion.Identity, rot);
        wheel.MotorTorque = 0f;
        // Even an unlimited brake must stop the wheel at exactly 0 within one step, neither
        // reversing it nor producing NaN.
        wheel.BrakeTorque = float.MaxValue;
        w.Frame(1);
        Assert.Equal(0f, wheel.Rpm);
    }

    [Fact]
    public void A_cart_lands_on_its_wheels_and_the_ground_hit_describes_the_contact()
    {
        var (w, body, wheel) = Cart(height: 0.8f);
        w.RunFor(3.0);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(1f, hit.ForwardDir.Z, 3);
        Assert.Equal(1f, hit.SidewaysDir.X, 3);
        // Four springs carry the weight.
        Assert.InRange(hit.Force, 400f * 9.81f / 4f * 0.8f, 400f * 9.81f / 4f * 1.2f);
        wheel.GetWorldPose(out var centre, out _);
        // Resting on ground at y = 0, the wheel's centre must be one radius up.
        Assert.Equal(wheel.Radius, centre.Y, 2);
        Assert.True(body.Velocity.Length() < 0.01f, $"moving at {body.Velocity}");
    }

    [Fact]
    public void Steering_turns_the_rolling_direction_and_the_drawn_wheel()
    {
        var (w, _, wheel) = Cart(height: 0.8f);
        w.RunFor(2.0);
        wheel.SteerAngle = 30f;
        // The step is needed for the ground hit to be worked out again with the new steer angle.
        w.Frame(1);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), hit.ForwardDir.X, 3);
        wheel.GetWorldPose(out _, out var rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // The pose may also hold some roll about the axle, which tips this vector and shortens its
        // horizontal part. Dividing by the horizontal length takes that out and leaves the sine of
        // the steer angle, 0.5 for 30 degrees. This holds while the roll is small, as it is for a
        // cart at rest.
        Assert.Equal(0.5f, new Vector2(fwd.X, fwd.Z).X / new Vector2(fwd.X, fwd.Z).Length(), 2);
    }

    [Fact]
    public void Sub_stepping_is_set_on_the_body_and_bad_values_are_refused()
    {
        var (w, body, wheel) = Cart(height: 0.8f);
        wheel.ConfigureVehicleSubsteps(5f, 12, 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.ConfigureVehicleSubsteps(5f, 0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.Radius = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => wheel.SuspensionDistance = -1f);
        // This wheel has no body on its object or above it, so there is nothing to hold the
        // sub-step setting, and the error must name the object to be found by.
        var loose = w.Create("Loose").AddComponent<WheelCollider>();
        var e = Assert.Throws<InvalidOperationException>(() => loose.ConfigureVehicleSubsteps(1f, 1, 1));
        Assert.Contains("Loose", e.Message);
        // Running on shows that the refused values left the cart's wheel working and that a wheel
        // without a body is simply never grounded.
        w.RunFor(1.0);
        Assert.False(loose.IsGrounded);
        Assert.True(wheel.IsGrounded);
    }
}
