using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Scenes.World;

/// <summary>
/// The static scenery of a route, built from its <see cref="Route"/>: ground, water and sand, road surfaces
/// and markings, sidewalks, trees and buildings, merged into one mesh per material and 300 m tile.
/// </summary>
public static class HighwayScenery
{
    private const float SurfaceY = 0.02f, PaintY = 0.035f, WalkY = 0.05f;

    /// <summary>Metres of side of the tiles the trees are merged in.</summary>
    private const float TreeTile = 150f;

    public static SceneObject Build(Engine e, Palette pal, Route route)
    {
        var root = e.CreateObject("Cenario");
        // The ground is tiled too: a lamp then lights the tiles it reaches, not every pixel of the ground in sight.
        var ground = new TiledShapes();
        ground.Flat(route.GroundMin, route.GroundMax, 0f);
        ground.Build(e, root, "Chao", route.SandGround ? pal.Sand : pal.Grass, castShadows: false, ground: true);
        var water = new TiledShapes();
        var sand = new TiledShapes();
        foreach (var a in route.Areas)
            if (a.Kind == "water") water.Flat(a.Min, a.Max, 0.012f);
            else if (a.Kind == "sand") sand.Flat(a.Min, a.Max, 0.006f);
        if (!water.IsEmpty) water.Build(e, root, "Agua", pal.Water, castShadows: false, ground: true);
        if (!sand.IsEmpty) sand.Build(e, root, "Areia", pal.Sand, castShadows: false, ground: true);

        // The road surfaces run the whole route, so they are tiled like the trees (the renderer can skip what is
        // out of sight), and, lying on the ground, they only receive shadows.
        var asphalt = new TiledShapes();
        var white = new TiledShapes();
        var yellow = new TiledShapes();
        var walk = new TiledShapes();
        foreach (var road in route.Roads) RoadSurface(road, asphalt, white, yellow, walk, Beside(route, road));
        foreach (var toll in route.Tolls) TollApron(toll, asphalt, white);
        StopLines(route, white);
        asphalt.Build(e, root, "Asfalto", pal.Asphalt, castShadows: false);
        white.Build(e, root, "Faixas", pal.Paint, castShadows: false);
        yellow.Build(e, root, "FaixasAmarelas", pal.YellowPaint, castShadows: false);
        walk.Build(e, root, "Calcadas", pal.Sidewalk, castShadows: false);

        var clear = route.KeepClear();
        var rnd = new Random(route.Seed);
        Trees(e, root, pal, rnd, route, clear);
        Buildings(e, root, pal, rnd, route, clear);
        StreetLamps(e, root, pal, route);
        return root;
    }

    /// <summary>
    /// Lamp posts along the town streets and the other roads' stretches through the towns, each with a lamp for
    /// the night; none in a junction or where a stop, the forecourt or the terminal meets the road.
    /// </summary>
    private static void StreetLamps(Engine e, SceneObject root, Palette pal, Route route)
    {
        var posts = new TiledShapes();
        var heads = new TiledShapes();
        var group = e.CreateObject("Postes", root);
        int n = 0;
        foreach (var road in route.Roads)
        {
            var beside = Beside(route, road);
            foreach (var (from, to) in road.Town ? Open(road) : road.TownStretches)
            for (float s = from + 20f; s < to - 20f; s += 45f)
            {
                if (route.Junctions.Any(j => (j.Main == road && MathF.Abs(j.MainS - s) < 15f) || (j.Cross == road && MathF.Abs(j.CrossS - s) < 15f))) continue;
                if (beside.Any(b => s > b.From - 3f && s < b.To + 3f)) continue;
                var pose = road.Path.Sample(s);
                foreach (int side in new[] { -1, 1 })
                {
                    var foot = pose.Side(side * (road.HalfWidth + 1.2f));
                    var m = Matrix4x4.CreateRotationY(pose.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(foot);
                    posts.At(foot).Box(m, new Vector3(0, 3.5f, 0), new Vector3(0.16f, 7f, 0.16f));
                    posts.At(foot).Box(m, new Vector3(-side * 0.9f, 6.95f, 0), new Vector3(1.8f, 0.1f, 0.12f));
                    var head = pose.Side(side * (road.HalfWidth + 1.2f - 1.7f), 6.8f);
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
        }
        posts.Build(e, group, "Hastes", pal.DarkMetal);
        heads.Build(e, group, "Luminarias", pal.Lamp);
    }

    public static SceneObject Add(Engine e, SceneObject? parent, string name, ShapeBuffer shapes, Material material, bool castShadows = true, bool ground = false)
    {
        if (shapes.IsEmpty) return e.CreateObject(name, parent);
        return Add(e, parent, name, shapes.ToMesh(name), material, castShadows, ground);
    }

    /// <summary>An object showing a mesh, which other objects may show too (copies of it are drawn together).</summary>
    public static SceneObject Add(Engine e, SceneObject? parent, string name, Mesh mesh, Material material, bool castShadows = true, bool ground = false)
    {
        var o = e.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        r.IsGround = ground;
        return o;
    }

    private static IEnumerable<(float From, float To)> Open(RoadPlan road)
    {
        // The stretches between junction boxes (the list is short and sorted by building it in order).
        var cuts = road.Cuts.OrderBy(j => j.From).ToList();
        float s = 0f;
        foreach (var (from, to) in cuts)
        {
            if (from > s) yield return (s, from);
            s = MathF.Max(s, to);
        }
        if (s < road.Path.Length) yield return (s, road.Path.Length);
    }

    /// <summary>Where the features beside a road meet it on its right (stop bays, the forecourt, the terminal's platform, a toll's apron): no sidewalk there.</summary>
    private static List<(float From, float To)> Beside(Route route, RoadPlan road)
    {
        var list = new List<(float, float)>();
        foreach (var s in route.Stops) if (s.Road == road) list.Add((s.S - Reach.Stop.Before, s.S + Reach.Stop.After));
        foreach (var t in route.Tolls) if (t.Road == road) list.Add((t.S - Reach.Toll.Before, t.S + Reach.Toll.After));
        if (route.Fuel.Road == road) list.Add((route.Fuel.S - Reach.Fuel.Before, route.Fuel.S + Reach.Fuel.After));
        if (route.Terminal.Road == road) list.Add((route.Terminal.S - Reach.Terminal.Before, route.Terminal.S + Reach.Terminal.After));
        return list;
    }

    /// <summary>The right-hand sidewalk from a to b, left out where a feature meets the road.</summary>
    private static void RightWalk(TiledShapes walk, RoadPath p, float a, float b, float hw, List<(float From, float To)> beside)
    {
        foreach (var (from, to) in beside.OrderBy(x => x.From))
        {
            if (to <= a || from >= b) continue;
            if (from > a + 1f) walk.Ribbon(p, a, from, hw, hw + 3f, WalkY);
            a = MathF.Max(a, to);
        }
        if (b > a + 1f) walk.Ribbon(p, a, b, hw, hw + 3f, WalkY);
    }

    private static void RoadSurface(RoadPlan road, TiledShapes asphalt, TiledShapes white, TiledShapes yellow, TiledShapes walk, List<(float From, float To)> beside)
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

        // Sidewalks along the town streets and the other roads' stretches through a town.
        if (road.Town)
            foreach (var (a, b) in Open(road))
            {
                walk.Ribbon(p, a + 6f, b - 6f, -hw - 3f, -hw, WalkY);
                RightWalk(walk, p, a + 6f, b - 6f, hw, beside);
            }
        else
            foreach (var (a, b) in Open(road))
            foreach (var (ta, tb) in road.TownStretches)
            {
                float from = MathF.Max(a, ta - 80f), to = MathF.Min(b, tb + 80f);
                if (to - from <= 12f) continue;
                walk.Ribbon(p, from + 6f, to - 6f, -hw - 3f, -hw, WalkY);
                RightWalk(walk, p, from + 6f, to - 6f, hw, beside);
            }
    }

    /// <summary>Stop lines across the lanes before each junction, on both roads and from both sides.</summary>
    private static void StopLines(Route route, TiledShapes white)
    {
        foreach (var j in route.Junctions)
        {
            foreach (var (road, s, other) in new[] { (j.Main, j.MainS, j.Cross), (j.Cross, j.CrossS, j.Main) })
            {
                float before = s - other.HalfWidth - 2.5f, after = s + other.HalfWidth + 2.5f;
                white.Ribbon(road.Path, before - 0.5f, before, 0.2f, road.HalfWidth - 0.4f, PaintY, uvMetres: 1f);
                white.Ribbon(road.Path, after, after + 0.5f, -road.HalfWidth + 0.4f, -0.2f, PaintY, uvMetres: 1f);
            }
        }
    }

    /// <summary>A toll plaza's wide apron: its lanes in the road's direction with lines between them, the other direction's lane beside.</summary>
    private static void TollApron(TollPlan toll, TiledShapes asphalt, TiledShapes white)
    {
        var road = toll.Road;
        var p = road.Path;
        float hw = road.HalfWidth, right = TollPlaza.ApronRight(toll);
        float s0 = toll.S - Reach.Toll.Before, s1 = toll.S + Reach.Toll.After;
        asphalt.Ribbon(p, s0, s1, -hw, right, SurfaceY + 0.001f);
        white.Ribbon(p, s0, s1, -hw + 0.3f, -hw + 0.45f, PaintY, uvMetres: 1f);
        white.Ribbon(p, s0, s1, right - 0.45f, right - 0.3f, PaintY, uvMetres: 1f);
        white.Ribbon(p, s0, s1, -0.1f, 0.1f, PaintY, uvMetres: 1f);
        for (int i = 1; i < toll.Lanes; i++)
        {
            float o = TollPlaza.LaneCentre(toll, i) - TollPlaza.LaneWidth / 2f;
            white.Dashes(p, s0, toll.S - 6f, o, 0.15f, 3f, 3f, PaintY);
            white.Dashes(p, toll.S + 6f, s1, o, 0.15f, 3f, 3f, PaintY);
        }
    }

    private static bool Free(Vector3 p, float margin, Route route, List<(Vector3 Centre, float Radius)> clear)
    {
        foreach (var (c, r) in clear)
            if (Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), new Vector3(c.X, 0, c.Z)) < r * r) return false;
        if (route.InBareArea(p, margin)) return false;
        return route.ClearanceFromRoads(p) > margin;
    }

    private static void Trees(Engine e, SceneObject root, Palette pal, Random rnd, Route route, List<(Vector3, float)> clear)
    {
        // Trees stand up and cast shadows, so they are cut finer than the flat surfaces: a tile seen at the edge of
        // the view or of the sun's box sends fewer trees that are not in it. Trunks and both greens of crown carry
        // their colours in their vertices: one mesh, so one draw, a tile in the view and in the sun's map.
        var trees = new TiledShapes(TreeTile);
        foreach (var road in route.Roads)
        {
            if (road.Town || route.RoadsideTrees <= 0f) continue;
            for (float s = 0; s < road.Path.Length; s += route.RoadsideTrees)
            {
                if (road.InTown(s, 100f)) continue;
                var pose = road.Path.Sample(s);
                foreach (int side in new[] { -1, 1 })
                {
                    float off = side * (road.HalfWidth + 6.5f + (float)rnd.NextDouble() * 22f);
                    var p = pose.Side(off) + pose.Forward * ((float)rnd.NextDouble() * 10f - 5f);
                    if (!Free(p, 4f, route, clear)) continue;
                    Tree(p, rnd, trees.At(p), rnd.Next(3) == 0 ? pal.LeavesDark : pal.Leaves, pal);
                }
            }
        }
        // Woods in their areas, away from the towns.
        foreach (var area in route.Areas)
        {
            if (area.Kind != "woods") continue;
            var size = area.Max - area.Min;
            for (int k = 0; k < area.Count; k++)
            {
                var p = new Vector3(area.Min.X + (float)rnd.NextDouble() * size.X, 0, area.Min.Y + (float)rnd.NextDouble() * size.Y);
                if (route.NearTownStreets(p, 120f)) continue;
                if (!Free(p, 8f, route, clear)) continue;
                Tree(p, rnd, trees.At(p), rnd.Next(2) == 0 ? pal.LeavesDark : pal.Leaves, pal);
            }
        }
        trees.Build(e, root, "Arvores", pal.Painted);
    }

    private static void Tree(Vector3 p, Random rnd, ShapeBuffer tile, Material crown, Palette pal)
    {
        float h = 5f + (float)rnd.NextDouble() * 5f;
        float r = 1.6f + (float)rnd.NextDouble() * 1.6f;
        var m = Matrix4x4.CreateRotationY((float)rnd.NextDouble() * 6.28f) * Matrix4x4.CreateTranslation(p);
        tile.Paint(pal.Trunk.Color);
        tile.Prism(m, 6, 0.25f, 0.18f, 0f, h * 0.45f, caps: false);
        tile.Paint(crown.Color);
        // The lower crown's top lies inside the upper cone (narrower than the cone there): never seen, not drawn.
        tile.Prism(m, 8, r, r * 0.35f, h * 0.35f, h * 0.8f, topCap: false);
        tile.Prism(m, 8, r * 0.75f, 0f, h * 0.75f, h);
    }

    private static void Buildings(Engine e, SceneObject root, Palette pal, Random rnd, Route route, List<(Vector3, float)> clear)
    {
        var facades = new TiledShapes[pal.Facades.Length];
        for (int i = 0; i < facades.Length; i++) facades[i] = new TiledShapes();
        var roofs = new TiledShapes();
        var placed = new List<(Vector3 C, float R)>();
        var blockers = CameraBlockers.Of(e);
        foreach (var road in route.Roads)
        {
            var p = road.Path;
            for (float s = 0; s < p.Length; s += 4f)
            {
                if (!road.InTown(s, 100f)) continue;
                var pose = p.Sample(s);
                foreach (int side in new[] { -1, 1 })
                {
                    float width = 10f + (float)rnd.NextDouble() * 8f, depth = 10f + (float)rnd.NextDouble() * 6f;
                    float off = side * (road.HalfWidth + 4.5f + depth / 2f);
                    var c = pose.Side(off);
                    float rad = MathF.Max(width, depth) * 0.55f;
                    if (placed.Any(b => Vector3.Distance(b.C, c) < b.R + rad + 1.5f)) continue;
                    var corners = new[] { pose.Side(off - depth / 2f) - pose.Forward * width / 2f, pose.Side(off + depth / 2f) + pose.Forward * width / 2f, pose.Side(off - depth / 2f) + pose.Forward * width / 2f, pose.Side(off + depth / 2f) - pose.Forward * width / 2f };
                    if (!Free(c, 3f, route, clear) || corners.Any(q => !Free(q, 2f, route, clear))) continue;
                    placed.Add((c, rad));
                    int storeys = 2 + rnd.Next(road.Town ? 4 : 7);
                    float h = storeys * 3f;
                    var m = Matrix4x4.CreateRotationY(pose.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(c);
                    facades[rnd.Next(facades.Length)].At(c).Box(m, new Vector3(0, h / 2f, 0), new Vector3(depth, h, width), 3f);
                    roofs.At(c).Box(m, new Vector3(0, h + 0.15f, 0), new Vector3(depth + 0.4f, 0.3f, width + 0.4f));
                    blockers.AddBox(Matrix4x4.CreateTranslation(0, (h + 0.3f) / 2f, 0) * m, new Vector3(depth + 0.4f, h + 0.3f, width + 0.4f));
                }
            }
        }
        var group = e.CreateObject("Predios", root);
        group.AddComponent<LitWindows>().Fachadas = pal.Facades;
        for (int i = 0; i < facades.Length; i++) facades[i].Build(e, group, pal.Facades[i].Name, pal.Facades[i]);
        roofs.Build(e, group, "Lajes", pal.Concrete);
    }
}
