using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A wheel on a suspension, on a child of a rigid body. Its object's origin is the top of the suspension;
/// the wheel centre hangs down the object's −Y axis by up to <see cref="SuspensionDistance"/>. Each
/// sub-step it casts a ray down to the ground, pushes the body up at the contact with a spring and a
/// damper, and turns the tyre's slip into grip along and across the ground with the friction curves.
/// </summary>
public sealed class WheelCollider : Component
{
    private float _radius = 0.5f;
    private float _suspension = 0.3f;
    private float _wheelMass = 20f;

    internal PhysicsWorld? World;
    internal RigidBody? Body;

    // Mount pose relative to the body's centre of mass frame, refreshed each step.
    internal Vector3 MountLocal;
    internal Quaternion MountRotLocal = Quaternion.Identity;

    // Per sub-step contact.
    internal bool Grounded;
    internal float HitDistance;
    internal float Compression;
    internal Vector3 ContactPoint, ContactNormal, UpWorld, ForwardOnGround, SideOnGround;
    internal Collider? HitCollider;
    internal float LastForce, LastForwardSlip, LastSidewaysSlip;

    // Fixed for the length of one solver sub-step (only velocities change inside it): whether the wheel is on,
    // the contact's lever arm from the centre of mass, the body under it (if that body is simulated), whether
    // the tyre pushes that body back, and the effective masses along and across the ground.
    internal bool Active;
    internal Vector3 Arm;
    internal RigidBody? Ground;
    internal bool PushesGround;
    internal float MassAlong, MassAcross;
    // PERF: the reciprocal of the inertia, once per sub-step, as the wheel steps multiply by it many times.
    internal float InvInertia;

    /// <summary>Spin of the wheel, radians per second (positive rolls forward).</summary>
    public float AngularVelocity;

    private float _spin;

    public float Radius
    {
        get => _radius;
        set => _radius = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a wheel needs a positive radius.");
    }

    /// <summary>Length of the suspension's travel, metres.</summary>
    public float SuspensionDistance
    {
        get => _suspension;
        set => _suspension = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a suspension distance cannot be negative.");
    }

    /// <summary>Spring rate, newtons per metre of compression beyond the target.</summary>
    public float Spring = 35000f;

    /// <summary>Damper rate, newtons per metre per second of compression speed.</summary>
    public float Damper = 4500f;

    /// <summary>Where along the travel the spring rests: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    public float WheelMass
    {
        get => _wheelMass;
        set => _wheelMass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a wheel needs a positive mass.");
    }

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel, N·m (negative drives backwards).</summary>
    public float MotorTorque;

    /// <summary>Brake torque on the wheel, N·m; it slows the spin and never reverses it.</summary>
    public float BrakeTorque;

    /// <summary>Steering angle about the suspension axis, degrees (positive turns right).</summary>
    public float SteerAngle;

    public bool IsGrounded => Grounded;

    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>The wheel's moment of inertia about its axle (a solid disc).</summary>
    public float Inertia => 0.5f * _wheelMass * _radius * _radius;

    /// <summary>The rigid body the wheel belongs to.</summary>
    public RigidBody? AttachedBody => Body ?? GetComponentInParent<RigidBody>();

    /// <summary>The ground contact of the last sub-step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!Grounded) { hit = default; return false; }
        var t = Transform;
        hit = new WheelHit
        {
            // Straight down the suspension from the current mount, so the point agrees with the drawn transform.
            Point = t.Position - t.Up * HitDistance,
            Normal = ContactNormal,
            ForwardDir = ForwardOnGround,
            SidewaysDir = SideOnGround,
            ForwardSlip = LastForwardSlip,
            SidewaysSlip = LastSidewaysSlip,
            Force = LastForce,
            Collider = HitCollider,
        };
        return true;
    }

    /// <summary>The pose of the visible wheel: down the suspension by its travel, steered, spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        float travel = Grounded ? Math.Clamp(HitDistance - _radius, 0f, _suspension) : _suspension;
        position = t.Position - t.Up * travel;
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
    }

    /// <summary>
    /// Sets how many sub-steps the body's wheels run in each physics step: <paramref name="stepsBelow"/> while
    /// the body is slower than <paramref name="speedThreshold"/> (metres per second), <paramref name="stepsAbove"/> from it on.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        if (stepsBelow < 1 || stepsAbove < 1)
            throw new ArgumentOutOfRangeException(nameof(stepsBelow), $"{Owner?.Path}: wheel sub-steps must be at least 1 (got {stepsBelow} and {stepsAbove}).");
        var body = AttachedBody ?? throw new InvalidOperationException($"{Owner?.Path}: a wheel collider needs a rigid body on its object or a parent.");
        body.WheelSpeedThreshold = speedThreshold;
        body.WheelStepsBelow = stepsBelow;
        body.WheelStepsAbove = stepsAbove;
    }

    internal void AfterStep(float dt)
    {
        _spin += AngularVelocity * dt;
        if (_spin > MathF.PI * 2f || _spin < -MathF.PI * 2f) _spin %= MathF.PI * 2f;
    }

    protected override void OnCreate() => PhysicsWorld.For(Engine).AddWheel(this);

    protected override void OnDestroyed() => World?.RemoveWheel(this);
}
