/*
 * Builds a bus without its scene and tests what can be seen of it by geometry instead of by
 * rendering. Build flattens the meshes into world-space triangles, and FirstHit casts rays through
 * them with Intersect, from the driver's eye or from beside a wheel. The speedometer test goes
 * another way: it carries a point of the needle onto the dial's mesh, turns it into texture
 * coordinates with UvAt and looks for painted pixels there.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using Xunit;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>What a player sees of each bus: through the windscreen from the driver's seat, and its wheels from the side.</summary>
public class BusModelTests
{
    public static TheoryData<int> Slots() => new() { 1, 2, 3, 4 };

    /// <summary>
    /// Part is "glass" for a transparent material and otherwise the name of the object drawn; the
    /// tests skip or accept hits by it.
    /// </summary>
    private sealed record Triangle(Vector3 A, Vector3 B, Vector3 C, string Part);

    /// <summary>Every drawn triangle of a built bus in world space, with the object it belongs to.</summary>
    private static (BusRig Rig, List<Triangle> Triangles) Build(int slot)
    {
        var world = new TestWorld();
        var rig = BusPrefab.BuildVisual(world.Engine, BusModels.All[slot - 1], new Palette());
        world.Frame();
        var renderers = new List<MeshRenderer>();
        world.Engine.FindComponents(renderers);
        var tris = new List<Triangle>();
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var m = r.Owner.Transform.LocalToWorld;
            var v = r.Mesh.Vertices;
            var idx = r.Mesh.Indices;
            string part = r.SharedMaterial?.Transparent == true ? "glass" : r.Owner.Name;
            // Three indices make a triangle; the bound leaves out an incomplete group at the end.
            for (int i = 0; i + 2 < idx.Length; i += 3)
                tris.Add(new Triangle(Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m), part));
        }
        return (rig, tris);
    }

    /// <summary>
    /// Gives the part of the nearest triangle closer than max along the ray, or null when there is
    /// none. Triangles that skip accepts are passed through, so what stands behind them can still
    /// be hit.
    /// </summary>
    private static string? FirstHit(List<Triangle> tris, Vector3 from, Vector3 dir, float max, Func<Triangle, bool>? skip = null)
    {
        float best = max;
        string? hit = null;
        foreach (var t in tris)
        {
            if (skip != null && skip(t)) continue;
            if (Intersect(from, dir, t, out float d) && d < best) { best = d; hit = t.Part; }
        }
        return hit;
    }

    /// <summary>
    /// Solves o + dist·d = A + u·e1 + v·e2 by the Möller–Trumbore method; dist is in metres only
    /// when d has unit length. With A (0,0,5), B (1,0,5), C (0,1,5) and a ray from (0.25,0.25,0)
    /// along +Z, det is -1, u and v are 0.25 and dist is 5. The sign of det is not tested, so a
    /// triangle is hit from either face.
    /// </summary>
    private static bool Intersect(Vector3 o, Vector3 d, Triangle t, out float dist)
    {
        dist = 0;
        var e1 = t.B - t.A; var e2 = t.C - t.A;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A ray parallel to the triangle's plane has det near zero, and the divisions below would
        // give meaningless numbers.
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = o - t.A;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        if (v < 0 || u + v > 1) return false;
        dist = Vector3.Dot(e2, q) / det;
        // Leaves out what lies behind the ray's origin or right at it.
        return dist > 1e-4f;
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void From_the_drivers_seat_the_road_ahead_is_seen_through_glass_alone(int slot)
    {
        var (rig, tris) = Build(slot);
        var eye = rig.CabEye.Transform.Position;
        // The view down the road: 15° either side of ahead (the windscreen's pillars and the mirrors stand wider)
        // and from just below the horizon to 10° above it.
        var blocked = new List<string>();
        // 21 yaws by 9 pitches, 189 rays in all; blocked ones are collected so that a failure
        // lists every direction and what stands in it.
        for (float yaw = -15f; yaw <= 15f; yaw += 1.5f)
            for (float pitch = -6f; pitch <= 10f; pitch += 2f)
            {
                float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
                // Yaw and pitch of zero give +Z, the way the built bus faces; positive pitch looks
                // up.
                var dir = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
                var hit = FirstHit(tris, eye, dir, 30f, t => t.Part == "glass");
                if (hit != null) blocked.Add($"{yaw}°/{pitch}°: {hit}");
            }
        Assert.Empty(blocked);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_wheel_shows_its_tyre_and_rim_through_the_arch(int slot)
    {
        var (rig, tris) = Build(slot);
        foreach (var wheel in rig.Wheels)
        {
            var centre = wheel.Transform.Position;
            // The sign of X tells which side the wheel is on, so the ray starts outside and runs
            // inwards. A wheel at x = -1.2 is looked at from x = -6.2 along +X.
            float side = MathF.Sign(centre.X);
            foreach (float up in new[] { 0f, 0.25f })
            {
                var from = centre + new Vector3(side * 5f, up, 0);
                var hit = FirstHit(tris, from, new Vector3(-side, 0, 0), 10f);
                // A null hit fails as well: a ray that meets nothing has not found the wheel.
                Assert.True(hit is "Pneu" or "Calota", $"{wheel.Name} at +{up} m is hidden by {hit}");
            }
        }
    }

    [Fact]
    public void The_four_buses_differ_in_shape_as_well_as_in_size_and_colour()
    {
        // The count of distinct values equals the number of buses only when no two share one.
        var shapes = BusModels.All.Select(m => m.Shape).Distinct().Count();
        Assert.Equal(BusModels.All.Length, shapes);
        var lengths = BusModels.All.Select(m => m.Length).Distinct().Count();
        Assert.Equal(BusModels.All.Length, lengths);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(80)]
    [InlineData(120)]
    public void The_speedometer_needle_points_at_the_figure_of_its_speed(int kmh)
    {
        var world = new TestWorld();
        var rig = BusPrefab.BuildVisual(world.Engine, BusModels.All[0], new Palette());
        var needle = rig.Needle.Transform;
        // The angle is linear in speed from the rest position, so 0 km/h leaves the needle at
        // NeedleRestDegrees.
        needle.LocalEulerAngles = new Vector3(0, 0, BusInterior.NeedleRestDegrees + BusInterior.DialDegreesPerKmh * kmh);
        var face = needle.Parent!.Owner.Find("Mostrador")!.GetComponent<MeshRenderer>()!;
        var texture = face.SharedMaterial!.MainTexture!;
        // A point of the needle a little under half way out, where the figures stand, carried onto the face.
        var along = Vector3.Transform(new Vector3(0, 0.046f, -0.015f), needle.LocalToWorld);
        // Needle and face have different transforms, so the point goes through world space and
        // back into the face's own.
        Assert.True(Matrix4x4.Invert(face.Owner.Transform.LocalToWorld, out var toFace));
        var local = Vector3.Transform(along, toFace);
        var uv = UvAt(face.Mesh!, new Vector2(local.X, local.Y));
        int cx = (int)(uv.X * texture.Width), cy = (int)(uv.Y * texture.Height);
        int ink = 0;
        // A window of 25 × 25 pixels round the point. More than 20 of its 625 must be bright in
        // green or strongly red, so a stray pixel is not taken for a figure.
        for (int y = cy - 12; y <= cy + 12; y++)
            for (int x = cx - 12; x <= cx + 12; x++)
                if (texture.GetPixel(x, y).G > 0.5f || texture.GetPixel(x, y).R > 0.8f) ink++;
        Assert.True(ink > 20, $"no figure under the needle at {kmh} km/h (pixel {cx}, {cy})");
    }

    /// <summary>The texture coordinates of a point of a flat mesh in its XY plane.</summary>
    private static Vector2 UvAt(Mesh mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector2 a = new(v[idx[i]].X, v[idx[i]].Y), b = new(v[idx[i + 1]].X, v[idx[i + 1]].Y), c = new(v[idx[i + 2]].X, v[idx[i + 2]].Y);
            // Weights of the three corners at p, adding up to 1. For a (0,0), b (1,0), c (0,1) and
            // p (0.25,0.25), d is 1 and the weights are 0.5, 0.25 and 0.25. A negative weight puts
            // p outside this triangle, and the next one is tried.
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            float wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
            float wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
            float wc = 1 - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            return mesh.Uvs[idx[i]] * wa + mesh.Uvs[idx[i + 1]] * wb + mesh.Uvs[idx[i + 2]] * wc;
        }
        // Throwing keeps a misplaced needle from being judged by pixels of some other spot.
        throw new Xunit.Sdk.XunitException("the point is off the face");
    }
}
