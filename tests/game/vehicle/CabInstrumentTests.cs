/*
 * Checks the cab's steering wheel and speedometer needle by stepping a test world a counted number
 * of frames and comparing local Euler angles with angles worked out by hand. The rest pose is set
 * before the component that turns it is created, because the expected angles are offsets from that
 * pose. Steering tests feed a horizontal axis through a held input source, while needle tests set
 * the body's velocity directly. One further test pins the default settings that these sums rely
 * on.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Tests.Game.Road;

namespace Rodovia.Tests.Game.Vehicle;

public class CabInstrumentTests
{
    /// <summary>
    /// Volante is added under deferred creation so that its model, axis and direction are set
    /// before it starts. The wheel is a separate object from the component, so the transform is
    /// returned for reading the angles.
    /// </summary>
    private static (TestWorld w, HeldInput input, Transform wheel) SteeringWheel(
        Volante.Tipos axis, bool inverted, Vector3 rest)
    {
        var w = new TestWorld();
        var input = HeldInput.On(w);
        var wheel = w.Create("Volante");
        wheel.Transform.LocalEulerAngles = rest;
        using (w.Engine.DeferCreation())
        {
            var v = w.Create("Cab").AddComponent<Volante>();
            v.objVolante = wheel;
            v.Rotacao = axis;
            v.inverterGiro = inverted;
        }
        return (w, input, wheel.Transform);
    }

    /// <summary>
    /// Inverted, 15 frames turn the wheel from 20° to -250°, which reads back as 110°. The 90-frame
    /// case expects the same 200° as 30 frames, so holding the key longer must not turn the wheel
    /// past full lock.
    /// </summary>
    [Theory]
    // 15 frames of 1/60 s is 0.25 s: half lock, 270° from rest; 30 frames is full lock, 540° (read back modulo 360).
    [InlineData(Volante.Tipos.GirarEmZ, false, 15, 20f + 270f)]
    [InlineData(Volante.Tipos.GirarEmZ, false, 30, 20f + 540f - 360f)]
    [InlineData(Volante.Tipos.GirarEmZ, false, 90, 20f + 540f - 360f)]
    [InlineData(Volante.Tipos.GirarEmZ, true, 15, 20f - 270f + 360f)]
    [InlineData(Volante.Tipos.GirarEmY, false, 15, 30f + 270f)]
    public void The_steering_wheel_follows_the_input_at_its_limited_rate(Volante.Tipos axis, bool inverted, int frames, float expected)
    {
        var rest = new Vector3(10f, 30f, 20f);
        var (w, input, wheel) = SteeringWheel(axis, inverted, rest);
        input.Horizontal = 1f;
        w.Frame(frames);
        var e = wheel.LocalEulerAngles;
        float turned = axis == Volante.Tipos.GirarEmZ ? e.Z : e.Y;
        Assert.Equal(MathX.WrapDegrees(expected), turned, 0.05f);
        // The other two angles stay as they were.
        Assert.Equal(rest.X, e.X, 0.05f);
        if (axis == Volante.Tipos.GirarEmZ) Assert.Equal(rest.Y, e.Y, 0.05f);
        else Assert.Equal(rest.Z, e.Z, 0.05f);
    }

    /// <summary>
    /// The other tests here leave these values alone: a rate of 2 per second reaches full lock in
    /// 0.5 s, and 1.5 turns make that lock 540°. The needle's -0.5 gives -50° at 100 km/h.
    /// </summary>
    [Fact]
    public void New_vehicle_components_start_with_their_defaults()
    {
        var o = new TestWorld().Create("Bus");
        var wheel = o.AddComponent<Volante>();
        Assert.Equal(Volante.Tipos.GirarEmZ, wheel.Rotacao);
        Assert.Equal(2f, wheel.velGiroVolante);
        Assert.Equal(1.5f, wheel.numeroDeVoltas);
        Assert.False(wheel.inverterGiro);
        // The axis is stored with the scene by its number.
        Assert.Equal(0, (int)Volante.Tipos.GirarEmY);
        Assert.Equal(1, (int)Volante.Tipos.GirarEmZ);
        Assert.Equal(-0.5f, o.AddComponent<Velocimetro>().angleFactor);
        Assert.Equal(1f, o.AddComponent<VehicleController>().torqueForceWheel);
        Assert.Equal(2f, o.AddComponent<PortaAuto>().velocidade);
        Assert.Equal(1f, o.AddComponent<testegasolina>().refillSpeed);
    }

    /// <summary>
    /// Thirty frames reach full lock, 540° from rest. Fifteen frames after release half of that
    /// remains, so 290° is read, and fifteen more bring the wheel back to exactly 20° without
    /// overshooting.
    /// </summary>
    [Fact]
    public void Released_the_wheel_returns_to_rest_at_the_same_rate()
    {
        var (w, input, wheel) = SteeringWheel(Volante.Tipos.GirarEmZ, false, new Vector3(0, 0, 20));
        input.Horizontal = 1f;
        w.Frame(30);
        input.Horizontal = 0f;
        w.Frame(15);
        Assert.Equal(20f + 270f, wheel.LocalEulerAngles.Z, 0.05f);
        w.Frame(15);
        Assert.Equal(20f, wheel.LocalEulerAngles.Z, 0.05f);
    }

    /// <summary>
    /// Volante gets no wheel object, and Velocimetro sits on an object without a RigidBody. Both
    /// must run ten frames without a handler error, and the needle must keep its 120°.
    /// </summary>
    [Fact]
    public void Without_a_wheel_model_or_a_body_the_instruments_do_nothing()
    {
        var w = new TestWorld();
        var input = HeldInput.On(w);
        w.Create("Cab").AddComponent<Volante>();
        var needle = w.Create("Ponteiro");
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 120f);
        using (w.Engine.DeferCreation())
            w.Create("Painel").AddComponent<Velocimetro>().ponteiroEixoZ = needle.Transform;
        input.Horizontal = 1f;
        w.Frame(10);
        Assert.Equal(0, w.Engine.HandlerErrors);
        Assert.Equal(120f, needle.Transform.LocalEulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, -50f)]
    [InlineData(200f, -100f)]
    public void The_needle_turns_half_a_degree_back_per_kmh_of_the_body(float kmh, float degrees)
    {
        var w = new TestWorld();
        var needle = w.Create("Ponteiro");
        needle.Transform.LocalEulerAngles = new Vector3(5f, 10f, 120f);
        var bus = w.Create("Bus");
        var rb = bus.AddComponent<RigidBody>();
        // Without gravity the speed stays as set during the ten frames. The needle must then stand
        // at 120° - 50° = 70° for 100 km/h, which also shows that the turn is measured from rest
        // and does not add up frame by frame.
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        using (w.Engine.DeferCreation())
            bus.AddComponent<Velocimetro>().ponteiroEixoZ = needle.Transform;
        // Vertical motion counts too.
        rb.Velocity = Vector3.Normalize(new Vector3(1f, 1f, 2f)) * (kmh / 3.6f);
        w.Frame(10);
        var e = needle.Transform.LocalEulerAngles;
        Assert.Equal(MathX.WrapDegrees(120f + degrees), e.Z, 0.05f);
        Assert.Equal(5f, e.X, 0.05f);
        Assert.Equal(10f, e.Y, 0.05f);
    }
}
