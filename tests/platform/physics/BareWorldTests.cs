using System.Numerics;
using Jitter2.LinearMath;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Tests.Platform.Vehicles;

namespace Rodovia.Tests.Platform.Physics;

/// <summary>
/// The bare world the physics benchmarks measure the game's against must carry the same bus the same way, or the
/// comparison is of different work: its ray wheels hold the bus at the game's ride height and roll it along.
/// </summary>
public class BareWorldTests
{
    private const float Dt = 0.02f;

    private static (BusFixture bus, BareWorld bare) SettledBus()
    {
        var f = new BusFixture();
        f.RunUntil(() => false, 3.0);
        return (f, BareWorld.Mirror(PhysicsWorld.For(f.World.Engine), Dt));
    }

    [Fact]
    public void Bare_bus_rests_at_the_game_bus_ride_height()
    {
        var (f, bare) = SettledBus();
        using var _ = bare;
        for (int i = 0; i < 150; i++) bare.Step(Dt, false);
        f.RunUntil(() => false, 150 * Dt);
        var body = bare.Moving(0);
        Assert.Equal(4, bare.WheelCount);
        Assert.InRange(body.Position.Y - f.Body.WorldCenterOfMass.Y, -0.03f, 0.03f);
        Assert.True(body.Velocity.Length() < 0.2f, $"the bare bus drifts at {body.Velocity.Length()} m/s");
    }

    [Fact]
    public void Bare_bus_tyres_grip_along_the_road_and_spin_its_wheels_up()
    {
        var (f, bare) = SettledBus();
        using var _ = bare;
        var body = bare.Moving(0);
        float restHeight = body.Position.Y;
        var forward = Vector3.Transform(Vector3.UnitZ, JitterMath.Q(body.Orientation));
        body.Velocity = JitterMath.J(forward * 10f);
        for (int i = 0; i < 50; i++) bare.Step(Dt, false);
        float speed = Vector3.Dot(JitterMath.V(body.Velocity), forward);
        Assert.InRange(speed, 9.5f, 10.01f); // the wheels' spin-up costs a little speed, no more
        for (int i = 0; i < bare.WheelCount; i++)
            Assert.InRange(bare.WheelSpin(i) * f.Controller.Wheels[i].Radius, speed - 0.3f, speed + 0.3f);
        Assert.InRange(body.Position.Y - restHeight, -0.03f, 0.03f);
    }

    /// <summary>Hands the bare world what the game's bus asks of its wheels and body in each step, before it steps.</summary>
    private sealed class Feeder : Component
    {
        public BareWorld? Bare;
        public RigidBody? Body;

        protected override void OnPhysicsStep()
        {
            if (Bare == null || Body == null) return;
            for (int i = 0; i < Bare.WheelCount; i++)
            {
                var w = Bare.SourceWheel(i);
                Bare.SetWheelInput(i, w.MotorTorque, w.BrakeTorque, w.SteerAngle);
            }
            Bare.SetForces(0, Body.ForceAccum, Body.TorqueAccum, Body.LinearDrag, Body.AngularDrag);
        }
    }

    public static TheoryData<string, float, float, float> Drives => new()
    {
        // what, throttle (back: brake), steering, seconds
        { "pulls away", 1f, 0f, 5f },
        { "pulls away turning right", 1f, 0.6f, 5f },
        { "pulls away turning left, then brakes", 1f, -0.6f, -6f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Bare_bus_on_the_game_bus_inputs_drives_where_the_game_bus_does(string what, float throttle, float steer, float seconds)
    {
        var (f, bare) = SettledBus();
        using var _ = bare;
        var feeder = f.World.Create("Feeder").AddComponent<Feeder>();
        feeder.Bare = bare;
        feeder.Body = f.Body;
        f.World.Frame(); // the feeder starts
        f.Driver.Vertical = throttle;
        f.Driver.Horizontal = steer;
        int steps = (int)(MathF.Abs(seconds) / Dt);
        var body = bare.Moving(0);
        for (int i = 0; i < steps; i++)
        {
            // A negative time brakes hard for its last two seconds.
            if (seconds < 0f && i == steps - (int)(2f / Dt)) f.Driver.Vertical = -1f;
            f.World.Frame();
            bare.Step(Dt, false);
        }
        var gameSpeed = f.Body.Velocity.Length();
        var bareSpeed = JitterMath.V(body.Velocity).Length();
        Assert.True(seconds > 0f ? gameSpeed > 8f : gameSpeed < 4f, $"{what}: the game bus ended at {gameSpeed} m/s");
        Assert.InRange(bareSpeed, gameSpeed * 0.95f - 0.2f, gameSpeed * 1.05f + 0.2f);
        var apart = JitterMath.V(body.Position) - f.Body.WorldCenterOfMass;
        Assert.True(apart.Length() < 1f, $"{what}: the bare bus ended {apart} from the game's");
        var gameForward = f.Body.Forward;
        var bareForward = Vector3.Transform(Vector3.UnitZ, JitterMath.Q(body.Orientation));
        Assert.True(Vector3.Dot(gameForward, bareForward) > MathF.Cos(3f * MathF.PI / 180f), $"{what}: the buses head {gameForward} and {bareForward}");
    }
}
