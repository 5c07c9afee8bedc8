/*
 * Finds where two road centrelines meet on the ground plane, and how large a box a road covers.
 * Crossings turns each path into a polyline of roughly one-metre segments, discards pairs of
 * segment groups whose boxes lie apart, and solves the remaining segment pairs one by one. Each
 * hit carries its distance along both roads, which RouteLoader uses to place junctions and their
 * cuts.
 */
using System.Numerics;
using Rodovia.Scenes.World;

namespace Rodovia.Content;

/// <summary>Where roads meet: crossings of two centrelines, found on polylines sampled along them.</summary>
public static class RouteGeometry
{
    /// <summary>A point where two centrelines cross, with the distance along each.</summary>
    public readonly record struct Crossing(Vector2 Point, float SA, float SB);

    private const float Step = 1f;
    private const int Chunk = 32;

    /// <summary>The corners of the box around a road's centreline, [x, z].</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(RoadPath p)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (float s = 0; s <= p.Length; s += 4f)
        {
            var q = Flat(p.Sample(s).Position);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return (min, max);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2[] Polyline(RoadPath p)
    {
        // Rounding up and spacing the samples evenly puts the last point exactly at the road's
        // end: 100.5 m gives 101 segments of about 0.995 m.
        int n = Math.Max(1, (int)MathF.Ceiling(p.Length / Step));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = Flat(p.Sample(p.Length * i / n).Position);
        return pts;
    }

    /// <summary>Every crossing of two different roads' centrelines.</summary>
    public static List<Crossing> Crossings(RoadPath a, RoadPath b)
    {
        var pa = Polyline(a);
        var pb = Polyline(b);
        // The true segment length, which is at most Step; it turns a segment index and fraction
        // back into metres along the road.
        float da = a.Length / (pa.Length - 1), db = b.Length / (pb.Length - 1);
        var found = new List<Crossing>();
        for (int ca = 0; ca < pa.Length - 1; ca += Chunk)
        {
            var (amin, amax) = Box(pa, ca);
            for (int cb = 0; cb < pb.Length - 1; cb += Chunk)
            {
                var (bmin, bmax) = Box(pb, cb);
                if (amin.X > bmax.X || bmin.X > amax.X || amin.Y > bmax.Y || bmin.Y > amax.Y) continue;
                for (int i = ca; i < Math.Min(ca + Chunk, pa.Length - 1); i++)
                    for (int j = cb; j < Math.Min(cb + Chunk, pb.Length - 1); j++)
                        if (Intersect(pa[i], pa[i + 1], pb[j], pb[j + 1], out float t, out float u))
                        {
                            var c = new Crossing(Vector2.Lerp(pa[i], pa[i + 1], t), (i + t) * da, (j + u) * db);
                            // A crossing exactly on a sample is found by both segments that share it.
                            if (found.Count == 0 || Vector2.Distance(found[^1].Point, c.Point) > 0.01f) found.Add(c);
                        }
            }
        }
        return found;
    }

    /// <summary>
    /// Includes the point at from + Chunk, because the group's last segment ends there; without it
    /// that segment could stick out of its box and be discarded.
    /// </summary>
    private static (Vector2, Vector2) Box(Vector2[] p, int from)
    {
        var min = p[from];
        var max = p[from];
        for (int i = from; i <= Math.Min(from + Chunk, p.Length - 1); i++)
        {
            min = Vector2.Min(min, p[i]);
            max = Vector2.Max(max, p[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// Solves p + t·r = q + u·s with cross products. For (0,0)-(2,0) and (1,-1)-(1,1), den is 4 and
    /// both t and u are 0.5. Parallel segments give no hit, even when they lie on each other.
    /// </summary>
    private static bool Intersect(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out float t, out float u)
    {
        var r = p2 - p;
        var s = q2 - q;
        float den = r.X * s.Y - r.Y * s.X;
        t = u = 0f;
        if (MathF.Abs(den) < 1e-9f) return false;
        var qp = q - p;
        t = (qp.X * s.Y - qp.Y * s.X) / den;
        u = (qp.X * r.Y - qp.Y * r.X) / den;
        return t >= 0f && t < 1f && u >= 0f && u < 1f;
    }
}
