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

    public static void SubStep(PhysicsWorld world, RigidBody body, float h, float stepDt)
    {
        var jb = body.JBody;
        if (jb == null || body.IsKinematic || !body.IsActiveAndEnabled) return;
        var wheels = body.Wheels;
        ref var d = ref jb.Data;
        var pos = JitterMath.V(d.Position);
        var rot = JitterMath.Q(d.Orientation);

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) { w.Grounded = false; continue; }
            var mount = pos + Vector3.Transform(w.MountLocal, rot);
            var wheelRot = rot * w.MountRotLocal;
            var up = Vector3.Transform(Vector3.UnitY, wheelRot);
            w.UpWorld = up;
            float reach = w.SuspensionDistance + w.Radius;
            if (world.Raycast(mount, -up, reach, out var hit, body))
            {
                w.Grounded = true;
                w.HitDistance = hit.Distance;
                w.Compression = w.SuspensionDistance - (hit.Distance - w.Radius);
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
        float invMass = d.InverseMassVector.X;
        for (int it = 0; it < k; it++)
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].IsActiveAndEnabled) Iterate(wheels[i], ref d, invMass, hw);
    }

    private static void Iterate(WheelCollider w, ref RigidBodyData d, float invMass, float hw)
    {
        float inertia = w.Inertia;
        float r = w.Radius;

        // Drive, then brakes and rolling resistance, which slow the spin but never reverse it.
        w.AngularVelocity += w.MotorTorque / inertia * hw;
        float resist = w.BrakeTorque + (w.Grounded ? RollingResistance * w.LastForce * r : 0f);
        float dw = resist / inertia * hw;
        if (!(dw < MathF.Abs(w.AngularVelocity))) w.AngularVelocity = 0f;
        else w.AngularVelocity -= MathF.Sign(w.AngularVelocity) * dw;
        if (!w.Grounded) return;

        var com = JitterMath.V(d.Position);
        var p = w.ContactPoint;
        var arm = p - com;
        var v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), arm);
        var ground = w.HitCollider?.Body;
        if (ground != null && ground.JBody != null && !ground.IsKinematic) v -= ground.GetPointVelocity(p);
        else if (ground != null && ground.IsKinematic && ground.JBody != null) v -= ground.GetPointVelocity(p);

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

        float maxX = w.ForwardFriction.Evaluate(slipX) * fs * hw;
        float maxY = w.SidewaysFriction.Evaluate(slipY) * fs * hw;
        ref readonly var invI = ref d.InverseInertiaWorld;
        float kx = JitterMath.InverseEffectiveMass(invMass, invI, arm, f) + r * r / inertia;
        float ky = JitterMath.InverseEffectiveMass(invMass, invI, arm, s);
        float jx = Math.Clamp(slipSpeed / kx, -maxX, maxX);
        float jy = ky > 0f ? Math.Clamp(-vLat / ky, -maxY, maxY) : 0f;
        // Grip is shared between driving and cornering (an ellipse of the two limits).
        float ex = maxX > 0f ? jx / maxX : 0f;
        float ey = maxY > 0f ? jy / maxY : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f) { float scale = 1f / MathF.Sqrt(e); jx *= scale; jy *= scale; }

        var impulse = up * (fs * hw) + f * jx + s * jy;
        d.Velocity += JitterMath.J(impulse * invMass);
        d.AngularVelocity += JitterMath.J(JitterMath.MulInverseInertia(invI, Vector3.Cross(arm, impulse)));
        w.AngularVelocity -= jx * r / inertia;

        if (ground != null && ground.JBody != null && !ground.IsKinematic && ground.JBody.MotionType == MotionType.Dynamic)
            ground.JBody.ApplyImpulse(JitterMath.J(-impulse), JitterMath.J(p), true);
    }
}
