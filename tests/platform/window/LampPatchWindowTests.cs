using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>
/// What the renderer leaves out of a pixel's work where it can add nothing changes no pixel: lamps lit only in the
/// rectangle of the image they reach, and no shadow lookups for what lies off the sun's map.
/// </summary>
[Collection("Window")]
public class LampPatchWindowTests
{
    /// <summary>
    /// A wide textured ground seen along its length, with a small lamp ahead to one side, a row of posts round it (one
    /// instanced draw), a glossy box in the lamp's light, and a tall box far off the sun's map; sun from the side.
    /// </summary>
    private static (Engine e, Light lamp) Scene()
    {
        var e = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(e);
        e.Quality.Level = 3;
        var sun = e.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Transform.EulerAngles = new Vector3(35, 70, 0);
        var lamp = e.CreateObject("Lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Range = 6f;
        lamp.Intensity = 2.5f;
        lamp.Color = new Color(1f, 0.5f, 0.2f);
        lamp.Transform.Position = new Vector3(7, 1.5f, -25);

        void Add(string name, Mesh mesh, Material m, Vector3 at)
        {
            var r = e.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = m;
            r.Transform.Position = at;
        }
        var checker = new Texture(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) checker.SetPixel(x, y, ((x + y) & 1) == 0 ? new Color(0.35f, 0.5f, 0.25f) : new Color(0.45f, 0.6f, 0.3f));
        checker.Apply();
        Add("Ground", MeshBuilder.Plane(300, 300, uvScale: new Vector2(50, 50)), new Material("ground", Color.White) { MainTexture = checker }, Vector3.Zero);
        var post = new Material("post", new Color(0.85f, 0.85f, 0.8f));
        var small = MeshBuilder.Box(new Vector3(0.3f, 1.5f, 0.3f));
        for (int i = 0; i < 5; i++) Add("Post", small, post, new Vector3(5 + i, 0.75f, -27 + i));
        Add("Glossy", MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f)), new Material("glossy", new Color(0.3f, 0.3f, 0.9f)) { Gloss = 0.6f }, new Vector3(9, 0.75f, -23));
        Add("Far", MeshBuilder.Box(new Vector3(12, 16, 12)), new Material("far", new Color(0.8f, 0.7f, 0.6f)), new Vector3(-10, 8, 110));
        var cam = e.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 4, -60);
        cam.Transform.EulerAngles = new Vector3(8, 0, 0);
        return (e, lamp);
    }

    private static SKBitmap Shot(WindowHost host, string dir, bool patches, bool variants)
    {
        host.Scene.LampPatches = patches;
        return LitVariantWindowTests.Shot(host, dir, variants);
    }

    [DisplayFact]
    public void Lamps_lit_only_where_they_reach_and_no_shadow_lookups_off_the_suns_map_change_no_pixel()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lamp-patches-");
        var (e, lamp) = Scene();
        try
        {
            using var host = new WindowHost(e);
            using var patched = Shot(host, dir.FullName, patches: true, variants: true);
            Assert.True(host.Scene.LampPatchDraws > 0, "no draw was lit apart in its lamp's rectangle");
            using var whole = Shot(host, dir.FullName, patches: false, variants: true);
            var (diff, x, y) = LitVariantWindowTests.Compare(patched, whole);
            Assert.True(diff == 0, $"lit apart, the picture differs by {diff} at ({x}, {y}): {patched.GetPixel(x, y)} against {whole.GetPixel(x, y)}");
            // The shader that reads everything from uniforms runs the lamp and the shadow lookup on every pixel.
            using var any = Shot(host, dir.FullName, patches: false, variants: false);
            (diff, x, y) = LitVariantWindowTests.Compare(patched, any);
            Assert.True(diff <= 2, $"against the any-material shader the picture differs by {diff} at ({x}, {y})");

            // There is something to compare: the lamp lights its corner of the picture, and the far box is drawn.
            lamp.Enabled = false;
            using var dark = Shot(host, dir.FullName, patches: true, variants: true);
            Assert.True(LitVariantWindowTests.Compare(patched, dark).diff > 60, "the lamp lights nothing");
            e.Find("Far")!.SetActive(false);
            using var noFar = Shot(host, dir.FullName, patches: true, variants: true);
            Assert.True(LitVariantWindowTests.Compare(dark, noFar).diff > 60, "the far box is not on the picture");
        }
        finally { dir.Delete(recursive: true); }
    }
}

public class SunMapAreaTests
{
    // The sun's orthographic camera as a projection of its own: 250 m up the sunlight from the square's centre,
    // 110 m across, clipping at 1 and 600 m (GL's space: z mirrored).
    private static Matrix4x4 SunViewProjection(SunMapArea a) =>
        Matrix4x4.CreateLookAt(a.FocusGl - a.SunGl * 250f, a.FocusGl, a.Up) * Matrix4x4.CreateOrthographic(SunMapArea.Extent, SunMapArea.Extent, 1f, 600f);

    /// <summary>
    /// A mesh the area says lies off the map has every point of it off the map's square as the sun's camera projects
    /// it (its pixels would find no shadow); one whose box pokes into the square by a metre is on it.
    /// </summary>
    [Theory]
    [InlineData(-50, -80, 0)]   // high sun, the camera heading north
    [InlineData(-20, 10, 90)]   // low sun from the side, heading east
    [InlineData(-89.5f, 0, 30)] // the sun straight overhead: the look-at's other up
    public void A_box_off_the_suns_map_has_no_point_on_it_and_one_reaching_in_is_on_it(float sunPitch, float sunYaw, float heading)
    {
        var sunDir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(sunYaw * MathF.PI / 180, -sunPitch * MathF.PI / 180, 0));
        var view = new ViewPoint(new Vector3(40, 3, -20), Quaternion.CreateFromYawPitchRoll(heading * MathF.PI / 180, 0.1f, 0), 60, 0.1f, 600);
        var area = SunMapArea.Of(view, sunDir, 1024);
        var vp = SunViewProjection(area);
        bool OnSquare(Vector3 game)
        {
            var c = Vector4.Transform(new Vector4(game.X, game.Y, -game.Z, 1), vp);
            return MathF.Abs(c.X) < 1f && MathF.Abs(c.Y) < 1f;
        }
        var rnd = new Random(3);
        int off = 0, on = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Boxes from posts to 300 m tiles, anywhere within 400 m of the camera.
            var centre = view.Position + new Vector3(rnd.NextSingle() * 800 - 400, rnd.NextSingle() * 40 - 10, rnd.NextSingle() * 800 - 400);
            var half = new Vector3(rnd.NextSingle() * 150, rnd.NextSingle() * 20, rnd.NextSingle() * 150) * (i % 3 == 0 ? 1f : 0.05f);
            var place = new DrawPlace { BoxMin = centre - half, BoxMax = centre + half };
            if (area.Meets(place)) { on++; continue; }
            off++;
            for (int k = 0; k < 27; k++)
            {
                var p = centre + half * new Vector3(k % 3 - 1, k / 3 % 3 - 1, k / 9 - 1);
                Assert.False(OnSquare(p), $"a point of a box found off the map lies on it: {p}");
            }
        }
        Assert.True(off > 500 && on > 100, $"the boxes fell {off} off the map and {on} on it");

        // A post a metre inside the square's edge, along the sun camera's across axis, is on it.
        var edge = area.FocusGl + area.AxisX * (SunMapArea.Extent * 0.5f - 1f);
        var post = new Vector3(edge.X, edge.Y, -edge.Z);
        Assert.True(OnSquare(post));
        Assert.True(area.Meets(new DrawPlace { BoxMin = post - new Vector3(0.1f), BoxMax = post + new Vector3(0.1f) }));
        var beyond = post + new Vector3(area.AxisX.X, area.AxisX.Y, -area.AxisX.Z) * 3f;
        Assert.False(area.Meets(new DrawPlace { BoxMin = beyond - new Vector3(0.1f), BoxMax = beyond + new Vector3(0.1f) }));
    }
}

public class InstanceBatchesTests
{
    /// <summary>
    /// Copies of one mesh with one material go into one batch, except those a lamp reaches: they go into a batch of
    /// their own, with the union of their lamps and of their boxes, so the unlit copies run no lamp at all.
    /// </summary>
    [Fact]
    public void The_copies_a_lamp_reaches_are_batched_apart_from_the_rest()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material("wheel", Color.White);
        var batches = new InstanceBatches();
        for (int i = 0; i < 5; i++) batches.Reserve(mesh, material, lamps: true);
        DrawPlace At(float x) => new() { BoxMin = new Vector3(x - 1, 0, 0), BoxMax = new Vector3(x + 1, 1, 1), Model = Matrix4x4.CreateTranslation(x, 0, 0) };
        for (int frame = 0; frame < 2; frame++)
        {
            batches.BeginFrame();
            batches.Add(mesh, material, At(0), 0, shadowed: false);
            batches.Add(mesh, material, At(10), 0b100, shadowed: true);
            batches.Add(mesh, material, At(20), 0, shadowed: false);
            batches.Add(mesh, material, At(30), 0b001, shadowed: false);
            batches.Add(mesh, material, At(40), 0, shadowed: false);
            var unlit = Assert.Single(batches.Active, b => b.LampMask == 0);
            var lit = Assert.Single(batches.Active, b => b.LampMask != 0);
            Assert.Equal(2, batches.Active.Count);
            Assert.Equal((3, false), (unlit.Count, unlit.Shadowed));
            Assert.Equal((2, 0b101, true), (lit.Count, lit.LampMask, lit.Shadowed));
            Assert.Equal((new Vector3(9, 0, 0), new Vector3(31, 1, 1)), (lit.BoxMin, lit.BoxMax));
            Assert.Equal(new[] { 10f, 30f }, lit.Transforms[..lit.Count].Select(m => m.M41));
        }
    }
}
