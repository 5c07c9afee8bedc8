using System.Numerics;
using Jitter2.LinearMath;

namespace Rodovia.Platform.Physics;

/// <summary>Conversions between the engine's numerics types and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    /// <summary>Inverse inertia (world axes) applied to a vector.</summary>
    public static Vector3 MulInverseInertia(in JSymmetricMatrix invInertiaWorld, Vector3 v) => V(JVector.Transform(J(v), invInertiaWorld));

    /// <summary>The reciprocal of the effective mass of a body at a lever arm along a direction.</summary>
    public static float InverseEffectiveMass(float inverseMass, in JSymmetricMatrix invInertiaWorld, Vector3 arm, Vector3 dir)
    {
        var rn = Vector3.Cross(arm, dir);
        return inverseMass + Vector3.Dot(rn, MulInverseInertia(invInertiaWorld, rn));
    }
}
