/*
 * Decides whether two vehicles, or a vehicle and an obstacle, overlap on the ground. Both
 * rectangles are projected onto four axes, the forward and side directions of each. If on one axis
 * the centres are at least as far apart as the two half extents together, there is a gap and the
 * answer is false, so rectangles that only touch do not overlap.
 */
using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>Overlap of vehicles' footprints: oriented rectangles on the ground, by separating axes.</summary>
internal static class Footprints
{
    public static bool Overlap(TrafficVehicle a, TrafficVehicle b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Flat(a.Forward);
        axes[1] = new Vector2(-axes[0].Y, axes[0].X);
        axes[2] = Flat(b.Forward);
        axes[3] = new Vector2(-axes[2].Y, axes[2].X);
        var d = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        foreach (var ax in axes)
        {
            float ra = Extent(a, ax), rb = Extent(b, ax);
            if (MathF.Abs(Vector2.Dot(d, ax)) >= ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Drops the height. The vector needs a horizontal part: a vertical one normalizes to NaN,
    /// which fails every &gt;= test and would read as an overlap.
    /// </summary>
    public static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>
    /// Half the width of the vehicle's shadow on the axis, which must have unit length. A vehicle 4
    /// long and 2 wide gives 2 along its forward axis, 1 along its side, and about 2.1 at 45
    /// degrees.
    /// </summary>
    public static float Extent(TrafficVehicle v, Vector2 axis)
    {
        var f = Flat(v.Forward);
        var r = new Vector2(-f.Y, f.X);
        return 0.5f * (v.Profile.Length * MathF.Abs(Vector2.Dot(f, axis)) + v.Profile.Width * MathF.Abs(Vector2.Dot(r, axis)));
    }

    public static bool Overlap(TrafficVehicle v, TrafficObstacle p)
    {
        var f = Flat(p.Forward);
        var d = new Vector2(v.Position.X - p.Position.X, v.Position.Z - p.Position.Z);
        Span<Vector2> axes = stackalloc Vector2[] { f, new(-f.Y, f.X), Flat(v.Forward), new(-Flat(v.Forward).Y, Flat(v.Forward).X) };
        foreach (var ax in axes)
        {
            float rp = 0.5f * (p.Length * MathF.Abs(Vector2.Dot(f, ax)) + p.Width * MathF.Abs(Vector2.Dot(new Vector2(-f.Y, f.X), ax)));
            if (MathF.Abs(Vector2.Dot(d, ax)) >= rp + Extent(v, ax)) return false;
        }
        return true;
    }
}
