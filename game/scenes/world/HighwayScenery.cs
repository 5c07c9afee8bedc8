using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Scenes.World;

/// <summary>
/// The static scenery of the highway, built from <see cref="HighwayLayout"/>: ground, road surfaces and
/// markings, sidewalks, trees and buildings, merged into one mesh per material and 300 m tile.
/// </summary>
public static class HighwayScenery
{
    private const float SurfaceY = 0.02f, PaintY = 0.035f, WalkY = 0.05f;

    /// <summary>Places where scenery must leave room (features of the road), as centre and radius.</summary>
    public static List<(Vector3 Centre, float Radius)> KeepClear()
    {
        var list = new List<(Vector3, float)>();
        var loop = HighwayLayout.Loop;
        list.Add((loop.Sample(HighwayLayout.TollS).Position, 70f));
        list.Add((loop.Sample(HighwayLayout.FuelS).Side(22f), 45f));
        list.Add((loop.Sample(HighwayLayout.TerminalS).Side(25f), 90f));
        list.Add((loop.Sample(HighwayLayout.StartS).Position, 30f));
        foreach (var s in HighwayLayout.Stops) list.Add((loop.Sample(s.S).Side(8f), 25f));
        foreach (var c in HighwayLayout.Cameras) list.Add((loop.Sample(c.S).Side(7f), 15f));
        return list;
    }

    public static SceneObject Build(Engine e, Palette pal)
    {
        var root = e.CreateObject("Cenario");
        var ground = new ShapeBuffer();
        ground.Quad(new Vector3(-1400, 0, -900), new Vector3(-1400, 0, 1100), new Vector3(1400, 0, 1100), new Vector3(1400, 0, -900), Vector2.Zero, new Vector2(2800 / 6f, 2000 / 6f));
        Add(e, root, "Chao", ground, pal.Grass, castShadows: false);

        // The road surfaces run the whole route, so they are tiled like the trees (the renderer can skip what is
        // out of sight), and, lying on the ground, they only receive shadows.
        var asphalt = new TiledShapes();
        var white = new TiledShapes();
        var yellow = new TiledShapes();
        var walk = new TiledShapes();
        foreach (var road in HighwayLayout.Roads) RoadSurface(road, asphalt, white, yellow, walk);
        TollApron(asphalt, white);
        StopLines(white);
        asphalt.Build(e, root, "Asfalto", pal.Asphalt, castShadows: false);
        white.Build(e, root, "Faixas", pal.Paint, castShadows: false);
        yellow.Build(e, root, "FaixasAmarelas", pal.YellowPaint, castShadows: false);
        walk.Build(e, root, "Calcadas", pal.Sidewalk, castShadows: false);

        var clear = KeepClear();
        var rnd = new Random(20);
        Trees(e, root, pal, rnd, clear);
        Buildings(e, root, pal, rnd, clear);
        StreetLamps(e, root, pal);
        return root;
    }

    /// <summary>Lamp posts along the highway's stretch through the town, each with a lamp for the night.</summary>
    private static void StreetLamps(Engine e, SceneObject root, Palette pal)
    {
        var posts = new TiledShapes();
        var heads = new TiledShapes();
        var group = e.CreateObject("Postes", root);
        var loop = HighwayLayout.Loop;
        int n = 0;
        for (float s = HighwayLayout.TownStart + 20f; s < HighwayLayout.TownEnd - 20f; s += 45f)
        {
            if (HighwayLayout.JunctionList.Any(j => MathF.Abs(j.LoopS - s) < 15f)) continue;
            var pose = loop.Sample(s);
            foreach (int side in new[] { -1, 1 })
            {
                var foot = pose.Side(side * (HighwayLayout.RoadHalfWidth + 1.2f));
                var m = Matrix4x4.CreateRotationY(pose.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(foot);
                posts.At(foot).Box(m, new Vector3(0, 3.5f, 0), new Vector3(0.16f, 7f, 0.16f));
                posts.At(foot).Box(m, new Vector3(-side * 0.9f, 6.95f, 0), new Vector3(1.8f, 0.1f, 0.12f));
                var head = pose.Side(side * (HighwayLayout.RoadHalfWidth + 1.2f - 1.7f), 6.8f);
                heads.At(head).Box(Matrix4x4.CreateTranslation(head), Vector3.Zero, new Vector3(0.5f, 0.15f, 0.3f));
                var lamp = e.CreateObject("Poste" + n++, group);
                lamp.Transform.Position = head - new Vector3(0, 0.4f, 0);
                var l = lamp.AddComponent<Light>();
                l.Kind = LightKind.Point;
                l.Color = new Color(1f, 0.85f, 0.6f);
                l.Range = 18f;
                l.Intensity = 1.1f;
            }
        }
        posts.Build(e, group, "Hastes", pal.DarkMetal);
        heads.Build(e, group, "Luminarias", pal.Lamp);
    }

    public static SceneObject Add(Engine e, SceneObject? parent, string name, ShapeBuffer shapes, Material material, bool castShadows = true)
    {
        var o = e.CreateObject(name, parent);
        if (shapes.IsEmpty) return o;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = shapes.ToMesh(name);
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return o;
    }

    private static IEnumerable<(float From, float To)> Open(RoadPlan road)
    {
        // The stretches between junction boxes (the list is short and sorted by building it in order).
        var cuts = road.Junctions.OrderBy(j => j.From).ToList();
        float s = 0f;
        foreach (var (from, to) in cuts)
        {
            if (from > s) yield return (s, from);
            s = MathF.Max(s, to);
        }
        if (s < road.Path.Length) yield return (s, road.Path.Length);
    }

    private static void RoadSurface(RoadPlan road, TiledShapes asphalt, TiledShapes white, TiledShapes yellow, TiledShapes walk)
    {
        var p = road.Path;
        float hw = road.HalfWidth;
        if (road.YieldsSurface)
            foreach (var (a, b) in Open(road)) asphalt.Ribbon(p, a, b, -hw, hw, SurfaceY + 0.002f);
        else
            asphalt.Ribbon(p, 0, p.Length, -hw, hw, SurfaceY);

        foreach (var (a, b) in Open(road))
        {
            white.Ribbon(p, a, b, -hw + 0.3f, -hw + 0.45f, PaintY, uvMetres: 1f);
            white.Ribbon(p, a, b, hw - 0.45f, hw - 0.3f, PaintY, uvMetres: 1f);
            if (road.YellowCentre)
            {
                yellow.Ribbon(p, a, b, -0.22f, -0.1f, PaintY, uvMetres: 1f);
                yellow.Ribbon(p, a, b, 0.1f, 0.22f, PaintY, uvMetres: 1f);
            }
            else white.Dashes(p, a, b, 0f, 0.15f, 3f, 5f, PaintY);
        }

        // Sidewalks along the town streets and the loop's stretch through the town.
        if (road.Town)
            foreach (var (a, b) in Open(road))
            {
                walk.Ribbon(p, a + 6f, b - 6f, -hw - 3f, -hw, WalkY);
                walk.Ribbon(p, a + 6f, b - 6f, hw, hw + 3f, WalkY);
            }
        else
            foreach (var (a, b) in Open(road))
            {
                float from = MathF.Max(a, HighwayLayout.TownStart - 80f), to = MathF.Min(b, HighwayLayout.TownEnd + 80f);
                if (to <= from) continue;
                walk.Ribbon(p, from + 6f, to - 6f, -hw - 3f, -hw, WalkY);
                walk.Ribbon(p, from + 6f, to - 6f, hw, hw + 3f, WalkY);
            }
    }

    /// <summary>Stop lines across the lanes before each junction, on both roads and from both sides.</summary>
    private static void StopLines(TiledShapes white)
    {
        foreach (var j in HighwayLayout.JunctionList)
        {
            foreach (var (path, s, hwOther) in new[] { (HighwayLayout.Loop, j.LoopS, HighwayLayout.TownHalfWidth), (HighwayLayout.TownCircuit, j.CrossS, HighwayLayout.RoadHalfWidth) })
            {
                float before = s - hwOther - 2.5f, after = s + hwOther + 2.5f;
                white.Ribbon(path, before - 0.5f, before, 0.2f, HighwayLayout.RoadHalfWidth - 0.4f, PaintY, uvMetres: 1f);
                white.Ribbon(path, after, after + 0.5f, -HighwayLayout.RoadHalfWidth + 0.4f, -0.2f, PaintY, uvMetres: 1f);
            }
        }
    }

    /// <summary>The toll plaza's wide apron: three northbound lanes with lines between them, the southbound lane beside.</summary>
    private static void TollApron(TiledShapes asphalt, TiledShapes white)
    {
        var loop = HighwayLayout.Loop;
        float s0 = HighwayLayout.TollS - 45f, s1 = HighwayLayout.TollS + 45f;
        asphalt.Ribbon(loop, s0, s1, -HighwayLayout.RoadHalfWidth, TollPlaza.ApronRight, SurfaceY + 0.001f);
        white.Ribbon(loop, s0, s1, -HighwayLayout.RoadHalfWidth + 0.3f, -HighwayLayout.RoadHalfWidth + 0.45f, PaintY, uvMetres: 1f);
        white.Ribbon(loop, s0, s1, TollPlaza.ApronRight - 0.45f, TollPlaza.ApronRight - 0.3f, PaintY, uvMetres: 1f);
        white.Ribbon(loop, s0, s1, -0.1f, 0.1f, PaintY, uvMetres: 1f);
        for (int i = 1; i < TollPlaza.LaneCount; i++)
        {
            float o = TollPlaza.LaneCentre(i) - TollPlaza.LaneWidth / 2f;
            white.Dashes(loop, s0, HighwayLayout.TollS - 6f, o, 0.15f, 3f, 3f, PaintY);
            white.Dashes(loop, HighwayLayout.TollS + 6f, s1, o, 0.15f, 3f, 3f, PaintY);
        }
    }

    private static bool Free(Vector3 p, float margin, List<(Vector3 Centre, float Radius)> clear)
    {
        foreach (var (c, r) in clear)
            if (Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), new Vector3(c.X, 0, c.Z)) < r * r) return false;
        return HighwayLayout.ClearanceFromRoads(p) > margin;
    }

    private static void Trees(Engine e, SceneObject root, Palette pal, Random rnd, List<(Vector3, float)> clear)
    {
        var trunks = new TiledShapes();
        var crowns = new TiledShapes();
        var crownsDark = new TiledShapes();
        var loop = HighwayLayout.Loop;
        for (float s = 0; s < loop.Length; s += 18f)
        {
            if (HighwayLayout.InTown(s)) continue;
            var pose = loop.Sample(s);
            foreach (int side in new[] { -1, 1 })
            {
                float off = side * (11f + (float)rnd.NextDouble() * 22f);
                var p = pose.Side(off) + pose.Forward * ((float)rnd.NextDouble() * 10f - 5f);
                if (!Free(p, 4f, clear)) continue;
                Tree(p, rnd, trunks.At(p), (rnd.Next(3) == 0 ? crownsDark : crowns).At(p));
            }
        }
        // Woods inside the loop and beyond it, away from the town.
        for (int k = 0; k < 260; k++)
        {
            var p = new Vector3((float)rnd.NextDouble() * 2200f - 1100f, 0, (float)rnd.NextDouble() * 1500f - 650f);
            if (p.Z > 0 && p.Z < 620 && MathF.Abs(p.X) < 560) continue;
            if (!Free(p, 8f, clear)) continue;
            Tree(p, rnd, trunks.At(p), (rnd.Next(2) == 0 ? crownsDark : crowns).At(p));
        }
        var trees = e.CreateObject("Arvores", root);
        trunks.Build(e, trees, "Troncos", pal.Trunk);
        crowns.Build(e, trees, "Copas", pal.Leaves);
        crownsDark.Build(e, trees, "CopasEscuras", pal.LeavesDark);
    }

    private static void Tree(Vector3 p, Random rnd, ShapeBuffer trunks, ShapeBuffer crowns)
    {
        float h = 5f + (float)rnd.NextDouble() * 5f;
        float r = 1.6f + (float)rnd.NextDouble() * 1.6f;
        var m = Matrix4x4.CreateRotationY((float)rnd.NextDouble() * 6.28f) * Matrix4x4.CreateTranslation(p);
        trunks.Prism(m, 6, 0.25f, 0.18f, 0f, h * 0.45f, caps: false);
        crowns.Prism(m, 8, r, r * 0.35f, h * 0.35f, h * 0.8f);
        crowns.Prism(m, 8, r * 0.75f, 0f, h * 0.75f, h);
    }

    private static void Buildings(Engine e, SceneObject root, Palette pal, Random rnd, List<(Vector3, float)> clear)
    {
        var facades = new TiledShapes[pal.Facades.Length];
        for (int i = 0; i < facades.Length; i++) facades[i] = new TiledShapes();
        var roofs = new TiledShapes();
        var placed = new List<(Vector3 C, float R)>();
        foreach (var road in HighwayLayout.Roads)
        {
            var p = road.Path;
            for (float s = 0; s < p.Length; s += 4f)
            {
                if (!road.Town && !HighwayLayout.InTown(s)) continue;
                var pose = p.Sample(s);
                foreach (int side in new[] { -1, 1 })
                {
                    float width = 10f + (float)rnd.NextDouble() * 8f, depth = 10f + (float)rnd.NextDouble() * 6f;
                    float off = side * (road.HalfWidth + 4.5f + depth / 2f);
                    var c = pose.Side(off);
                    float rad = MathF.Max(width, depth) * 0.55f;
                    if (placed.Any(b => Vector3.Distance(b.C, c) < b.R + rad + 1.5f)) continue;
                    var corners = new[] { pose.Side(off - depth / 2f) - pose.Forward * width / 2f, pose.Side(off + depth / 2f) + pose.Forward * width / 2f, pose.Side(off - depth / 2f) + pose.Forward * width / 2f, pose.Side(off + depth / 2f) - pose.Forward * width / 2f };
                    if (!Free(c, 3f, clear) || corners.Any(q => !Free(q, 2f, clear))) continue;
                    placed.Add((c, rad));
                    int storeys = 2 + rnd.Next(road.Town ? 4 : 7);
                    float h = storeys * 3f;
                    var m = Matrix4x4.CreateRotationY(pose.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(c);
                    facades[rnd.Next(facades.Length)].At(c).Box(m, new Vector3(0, h / 2f, 0), new Vector3(depth, h, width), 3f);
                    roofs.At(c).Box(m, new Vector3(0, h + 0.15f, 0), new Vector3(depth + 0.4f, 0.3f, width + 0.4f));
                }
            }
        }
        var group = e.CreateObject("Predios", root);
        for (int i = 0; i < facades.Length; i++) facades[i].Build(e, group, pal.Facades[i].Name, pal.Facades[i]);
        roofs.Build(e, group, "Lajes", pal.Concrete);
    }
}
