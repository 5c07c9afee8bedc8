using System.Numerics;

namespace Rodovia.Platform.Rendering;

/// <summary>What a camera sees, for skipping objects that are off-screen or beyond the draw distance.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far, _tanV, _tanH, _secV, _secH;

    public ViewFrustum(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _near = near;
        _far = far;
        _tanV = MathF.Tan(fovDegrees * MathF.PI / 360f);
        _tanH = _tanV * aspect;
        _secV = MathF.Sqrt(1 + _tanV * _tanV);
        _secH = MathF.Sqrt(1 + _tanH * _tanH);
    }

    /// <summary>
    /// Whether the sphere, seen in an image <paramref name="imageHeight"/> pixels high, is at least
    /// <paramref name="minPixels"/> pixels in radius: smaller things are too small to matter at their distance.
    /// </summary>
    public bool LargeEnough(Vector3 centre, float radius, float imageHeight, float minPixels)
    {
        float d = MathF.Max(Vector3.Distance(centre, _eye) - radius, _near);
        return radius * imageHeight * 0.5f >= minPixels * d * _tanV;
    }

    /// <summary>Whether any part of the sphere may be visible.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = Vector3.Dot(d, _right);
        if (MathF.Abs(x) - z * _tanH > radius * _secH) return false;
        float y = Vector3.Dot(d, _up);
        return MathF.Abs(y) - z * _tanV <= radius * _secV;
    }

    /// <summary>
    /// The rectangle of the image an upright box can cover, as fractions of the image from its top left corner
    /// (x0, y0, x1, y1), cut to the image; false when part of the box is nearer than the near plane, where its picture
    /// has no bound. The rectangle may be empty (x1 &lt;= x0) when the box is off to a side.
    /// </summary>
    public bool ImageRect(Vector3 boxMin, Vector3 boxMax, out Vector4 rect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? boxMin.X : boxMax.X, (i & 2) == 0 ? boxMin.Y : boxMax.Y, (i & 4) == 0 ? boxMin.Z : boxMax.Z);
            var d = corner - _eye;
            float z = Vector3.Dot(d, _forward);
            if (z < _near)
            {
                rect = new Vector4(0, 0, 1, 1);
                return false;
            }
            float u = 0.5f + 0.5f * Vector3.Dot(d, _right) / (z * _tanH);
            float v = 0.5f - 0.5f * Vector3.Dot(d, _up) / (z * _tanV);
            x0 = MathF.Min(x0, u);
            x1 = MathF.Max(x1, u);
            y0 = MathF.Min(y0, v);
            y1 = MathF.Max(y1, v);
        }
        rect = new Vector4(Math.Clamp(x0, 0f, 1f), Math.Clamp(y0, 0f, 1f), Math.Clamp(x1, 0f, 1f), Math.Clamp(y1, 0f, 1f));
        return true;
    }
}
