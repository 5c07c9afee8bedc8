using System.Numerics;

namespace Rodovia.Platform.Maths;

/// <summary>
/// Euler angles in degrees, applied about Z, then X, then Y (so q = qY · qX · qZ).
/// Angles read back from a rotation are each in [0, 360).
/// </summary>
public static class Euler
{
    public static Quaternion ToRotation(Vector3 degrees) => ToRotation(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToRotation(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad);
        return qy * qx * qz;
    }

    public static Vector3 FromRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the column-vector rotation matrix R = Ry · Rx · Rz.
        float m02 = 2f * (x * z + y * w);
        float m00 = 1f - 2f * (y * y + z * z);
        float m10 = 2f * (x * y + z * w);
        float m11 = 1f - 2f * (x * x + z * z);
        float m12 = 2f * (y * z - x * w);
        float m20 = 2f * (x * z - y * w);
        float m22 = 1f - 2f * (x * x + y * y);

        float sx = MathX.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sx);
        float ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: the Y and Z turns share one axis, so put it all in Y.
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(
            MathX.WrapDegrees(ax * MathX.Rad2Deg),
            MathX.WrapDegrees(ay * MathX.Rad2Deg),
            MathX.WrapDegrees(az * MathX.Rad2Deg));
    }
}
