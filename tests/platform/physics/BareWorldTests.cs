using System.Numerics;
using Jitter2.LinearMath;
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
}
