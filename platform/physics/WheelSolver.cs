using System.Numerics;
using Jitter2.Dynamics;

namespace Rodovia.Platform.Physics;

/// <summary>
/// The wheel model. Once per solver sub-step each wheel casts its ray; then the wheels run their own
/// finer sub-steps, where suspension and tyre impulses go straight into the body's velocity at the
/// contact points (so the body rolls, pitches and can tip) and the tyre's reaction spins the wheel.
/// </summary>
internal static class WheelSolver
{
    private const float MinRollingSpeed = 0.5f;
    private const float RollingResistance = 0.012f;
    private const float BumpStopFactor = 20f;

    public static void PrepareStep(RigidBody body)
    {
        var wheels = body.Wheels;
        var bt = body.Transform;
        var invRot = Quaternion.Inverse(bt.Rotation);
        var com = body.CenterOfMass;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var wt = w.Transform;
            w.MountLocal = Vector3.Transform(wt.Position - bt.Position, invRot) - com;
            w.MountRotLocal = invRot * wt.Rotation;
        }
        float speed = body.Velocity.Length();
        int wanted = speed < body.WheelSpeedThreshold ? body.WheelStepsBelow : body.WheelStepsAbove;
        int solverSteps = body.World?.Substeps ?? 1;
        body.WheelIterations = Math.Max(1, (wanted + solverSteps - 1) / solverSteps);
    }

    public static void SubStep(PhysicsWorld world, RigidBody body, float h)
    {
        var jb = body.JBody;
        if (jb == null || body.IsKinematic || !body.IsActiveAndEnabled) return;
        var wheels = body.Wheels;
        ref var d = ref jb.Data;
        var pos = JitterMath.V(d.Position);
        var rot = JitterMath.Q(d.Orientation);
        float invMass = d.InverseMassVector.X;
        ref readonly var invI = ref d.InverseInertiaWorld;

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.Active = w.IsActiveAndEnabled;
            if (!w.Active) { w.Grounded = false; continue; }
            w.InvInertia = 1f / w.Inertia;
            var mount = pos + Vector3.Transform(w.MountLocal, rot);
            var wheelRot = rot * w.MountRotLocal;
            var up = Vector3.Transform(Vector3.UnitY, wheelRot);
            w.UpWorld = up;
            // The ray starts a radius above the mount, so a wheel pressed up into a bump still finds the road.
            float reach = w.SuspensionDistance + 2f * w.Radius;
            if (world.StepRaycast(mount + up * w.Radius, -up, reach, out var hit, jb))
            {
                float distance = hit.Distance - w.Radius;
                w.Grounded = true;
                w.HitDistance = distance;
                w.Compression = w.SuspensionDistance - (distance - w.Radius);
                w.ContactPoint = hit.Point;
                var n = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.ContactNormal = n;
                w.HitCollider = hit.Collider;
                var steer = wheelRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f));
                var fwd = Vector3.Transform(Vector3.UnitZ, steer);
                var f = fwd - n * Vector3.Dot(fwd, n);
                f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, steer), n));
                w.ForwardOnGround = f;
                w.SideOnGround = Vector3.Cross(n, f);
                // PERF: what stays put for the sub-step is worked out once here, not in each wheel sub-step.
                var arm = w.ContactPoint - pos;
                w.Arm = arm;
                var ground = hit.Collider?.Body;
                w.Ground = ground != null && ground.JBody != null ? ground : null;
                w.PushesGround = ground?.JBody != null && !ground.IsKinematic && ground.JBody.MotionType == MotionType.Dynamic;
                w.MassAlong = 1f / (JitterMath.InverseEffectiveMass(invMass, invI, arm, f) + w.Radius * w.Radius * w.InvInertia);
                float kAcross = JitterMath.InverseEffectiveMass(invMass, invI, arm, w.SideOnGround);
                w.MassAcross = kAcross > 0f ? 1f / kAcross : 0f;
            }
            else
            {
                w.Grounded = false;
                w.HitCollider = null;
                w.LastForce = 0f;
                w.LastForwardSlip = w.LastSidewaysSlip = 0f;
            }
        }

        int k = body.WheelIterations;
        float hw = h / k;
        for (int it = 0; it < k; it++)
        {
            // All springs first, then the tyres: one wheel's spring alone would roll the body for the next
            // wheel's tyre to fight, and the tyres would chase that instead of the body's real slide.
            // The springs all read the same state before any of them pushes.
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].Active) Suspension(wheels[i], ref d, hw);
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (!w.Active || !w.Grounded) continue;
                Apply(w, ref d, invMass, w.UpWorld * (w.LastForce * hw));
            }
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].Active) Tyre(wheels[i], ref d, invMass, hw);
            // Brakes last, so a wheel they hold stays held against the ground's pull too.
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].Active) Brake(wheels[i], hw);
        }
    }

    /// <summary>The velocity of the body at the wheel's contact, relative to the ground under it.</summary>
    private static Vector3 ContactVelocity(WheelCollider w, ref RigidBodyData d)
    {
        var v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), w.Arm);
        if (w.Ground != null) v -= w.Ground.GetPointVelocity(w.ContactPoint);
        return v;
    }

    private static void Apply(WheelCollider w, ref RigidBodyData d, float invMass, Vector3 impulse)
    {
        d.Velocity += JitterMath.J(impulse * invMass);
        d.AngularVelocity += JitterMath.J(JitterMath.MulInverseInertia(d.InverseInertiaWorld, Vector3.Cross(w.Arm, impulse)));
        if (w.PushesGround) w.Ground!.JBody!.ApplyImpulse(JitterMath.J(-impulse), JitterMath.J(w.ContactPoint), true);
    }

    /// <summary>The drive spins the wheel; the spring and damper find their force (applied by the caller).</summary>
    private static void Suspension(WheelCollider w, ref RigidBodyData d, float hw)
    {
        w.AngularVelocity += w.MotorTorque * w.InvInertia * hw;
        if (!w.Grounded) return;
        var v = ContactVelocity(w, ref d);

        // Suspension: spring about the target, damper on the compression speed, a hard stop past the travel.
        var up = w.UpWorld;
        float compressionSpeed = -Vector3.Dot(v, up);
        float c = w.Compression;
        float over = MathF.Max(0f, c - w.SuspensionDistance);
        c = MathF.Min(c, w.SuspensionDistance);
        float fs = w.Spring * (c - w.SuspensionDistance * w.TargetPosition) + w.Damper * compressionSpeed +
                   over * w.Spring * BumpStopFactor;
        fs = MathF.Max(0f, fs);
        w.LastForce = fs;
    }

    /// <summary>Brakes and rolling resistance slow the spin and never reverse it.</summary>
    private static void Brake(WheelCollider w, float hw)
    {
        float resist = w.BrakeTorque + (w.Grounded ? RollingResistance * w.LastForce * w.Radius : 0f);
        float dw = resist * w.InvInertia * hw;
        if (!(dw < MathF.Abs(w.AngularVelocity))) w.AngularVelocity = 0f;
        else w.AngularVelocity -= MathF.Sign(w.AngularVelocity) * dw;
    }

    private static void Tyre(WheelCollider w, ref RigidBodyData d, float invMass, float hw)
    {
        if (!w.Grounded) return;
        float r = w.Radius;
        float fs = w.LastForce;
        var v = ContactVelocity(w, ref d);

        // Tyre: slip along and across the ground, grip from the curves, never more than stops the slip.
        var f = w.ForwardOnGround;
        var s = w.SideOnGround;
        float vLong = Vector3.Dot(v, f);
        float vLat = Vector3.Dot(v, s);
        float slipSpeed = w.AngularVelocity * r - vLong;
        float rolling = MathF.Max(MathF.Abs(vLong), MinRollingSpeed);
        float slipX = slipSpeed / rolling;
        float slipY = MathF.Atan2(vLat, rolling);
        w.LastForwardSlip = slipX;
        w.LastSidewaysSlip = slipY;

        // Below the extremum slip the tyre holds like static friction (so a parked vehicle stays put and the
        // wheels agree with each other); past it the grip falls along the curve as the tyre slides.
        float maxX = w.ForwardFriction.GripLimit(slipX) * fs * hw;
        float maxY = w.SidewaysFriction.GripLimit(slipY) * fs * hw;
        float jx = Math.Clamp(slipSpeed * w.MassAlong, -maxX, maxX);
        float jy = Math.Clamp(-vLat * w.MassAcross, -maxY, maxY);
        // Grip is shared between driving and cornering (an ellipse of the two limits).
        float ex = maxX > 0f ? jx / maxX : 0f;
        float ey = maxY > 0f ? jy / maxY : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f) { float scale = 1f / MathF.Sqrt(e); jx *= scale; jy *= scale; }

        Apply(w, ref d, invMass, f * jx + s * jy);
        w.AngularVelocity -= jx * r * w.InvInertia;
    }
}
