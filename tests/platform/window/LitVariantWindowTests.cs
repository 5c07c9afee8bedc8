using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>
/// The lit shader variants compiled for each kind of material draw the same picture as the shader that reads the
/// material's kind from uniforms: the same scene drawn both ways, pixel against pixel.
/// </summary>
[Collection("Window")]
public class LitVariantWindowTests
{
    private static Texture Checker(Color a, Color b)
    {
        var t = new Texture(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, ((x + y) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>
    /// A box of each kind of material on a textured ground, in the sun (casting shadows) and a lamp's light, and a
    /// row of copies of one box (drawn instanced); returns the plain box's material.
    /// </summary>
    private static (Engine e, Material plain) Scene(int level)
    {
        var e = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(e);
        e.Quality.Level = level;
        var sun = e.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Transform.EulerAngles = new Vector3(40, 60, 0);
        var lamp = e.CreateObject("Lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Range = 8f;
        lamp.Intensity = 2f;
        lamp.Color = new Color(1f, 0.6f, 0.2f);
        lamp.Transform.Position = new Vector3(-3, 2, 1);

        void Add(string name, Mesh mesh, Material m, Vector3 at)
        {
            var r = e.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = m;
            r.Transform.Position = at;
        }
        var ground = new Material("ground", Color.White) { MainTexture = Checker(new Color(0.3f, 0.5f, 0.2f), new Color(0.4f, 0.6f, 0.3f)) };
        Add("Ground", MeshBuilder.Plane(40, 40, uvScale: new Vector2(10, 10)), ground, Vector3.Zero);
        var plain = new Material("plain", new Color(0.8f, 0.2f, 0.2f));
        var box = MeshBuilder.Box(new Vector3(1.5f, 2, 1.5f));
        Add("Plain", box, plain, new Vector3(-4, 1, 2));
        Add("Textured", box, new Material("textured", Color.White) { MainTexture = Checker(Color.White, new Color(0.2f, 0.2f, 0.8f)) }, new Vector3(-2, 1, 2));
        Add("Glossy", box, new Material("glossy", new Color(0.3f, 0.3f, 0.9f)) { Gloss = 0.8f }, new Vector3(0, 1, 2));
        var glowing = new Material("glowing", new Color(0.2f, 0.2f, 0.2f)) { Emission = new Color(0.9f, 0.8f, 0.3f) };
        glowing.SetTexture(Material.EmissionMap, Checker(Color.White, Color.Black));
        Add("Glowing", box, glowing, new Vector3(2, 1, 2));
        Add("Unlit", box, new Material("unlit", new Color(0.1f, 0.9f, 0.9f)) { Unlit = true, MainTexture = Checker(Color.White, Color.Gray) }, new Vector3(4, 1, 2));
        var post = new Material("post", new Color(0.9f, 0.9f, 0.85f)) { Gloss = 0.3f };
        var small = MeshBuilder.Box(new Vector3(0.4f, 1.2f, 0.4f));
        for (int i = 0; i < 6; i++) Add("Post", small, post, new Vector3(-5 + i * 2, 0.6f, -1));
        var cam = e.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 6, -9);
        cam.Transform.EulerAngles = new Vector3(30, 0, 0);
        return (e, plain);
    }

    internal static SKBitmap Shot(WindowHost host, string dir, bool variants)
    {
        host.Scene.CompiledVariants = variants;
        for (int i = 0; i < 2; i++) host.Step();
        var png = Path.Combine(dir, Guid.NewGuid() + ".png");
        host.Step(png, last: true);
        return SKBitmap.Decode(png);
    }

    /// <summary>The largest difference of any colour channel of any pixel, and where.</summary>
    internal static (int diff, int x, int y) Compare(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        (int diff, int x, int y) worst = (0, 0, 0);
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                if (d > worst.diff) worst = (d, x, y);
            }
        return worst;
    }

    private static int Count(SKBitmap b, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = 0; y < b.Height; y += 2)
            for (int x = 0; x < b.Width; x += 2)
                if (match(b.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Levels 1 (no shadows), 3 (the 2 x 2 shadow filter) and 5 (the 4 x 4 one): every kind of material, plain and
    /// instanced, drawn with its variant matches the any-material shader, and no draw fell back to it.
    /// </summary>
    [DisplayFact]
    public void Every_kind_of_material_draws_as_the_any_material_shader_draws_it_at_each_shadow_kernel()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lit-variants-");
        var (e, _) = Scene(level: 1);
        try
        {
            using var host = new WindowHost(e);
            foreach (int level in new[] { 1, 3, 5 })
            {
                e.Quality.Level = level;
                using var own = Shot(host, dir.FullName, variants: true);
                var (variants, fallbacks) = host.Scene.LitPrograms;
                using var any = Shot(host, dir.FullName, variants: false);
                Assert.True(variants >= 6, $"level {level}: only {variants} variants compiled");
                Assert.Equal(0, fallbacks);
                var (diff, x, y) = Compare(own, any);
                Assert.True(diff <= 2, $"level {level}: the variants' picture differs by {diff} at ({x}, {y}): {own.GetPixel(x, y)} against {any.GetPixel(x, y)}");
                // And there is a picture to compare: the unlit box's cyan is on it.
                Assert.True(Count(own, c => c.Red < 60 && c.Green > 150 && c.Blue > 150) > 500, $"level {level}: the unlit box is not drawn");
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// At night a headlight (a spot lamp) and bulbs light the ground around them through the variants with room for
    /// lamps (two lamps, four, six), as the any-material shader lights it, with no draw left without its variant;
    /// switched off, the ground goes dark there.
    /// </summary>
    [DisplayTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Lamps_light_the_ground_at_night_through_the_variants(int moreBulbs)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lit-variants-");
        var (e, _) = Scene(level: 3);
        var sun = e.FindComponent<Light>()!;
        sun.Transform.EulerAngles = new Vector3(-30, 60, 0); // below the horizon: no sunlight, no shadows
        var head = e.CreateObject("Headlight").AddComponent<Light>();
        head.Kind = LightKind.Point;
        head.SpotAngle = 30f;
        head.Range = 25f;
        head.Intensity = 3f;
        head.Transform.Position = new Vector3(3, 1.2f, -6);
        head.Transform.EulerAngles = new Vector3(20, 0, 0); // ahead and a little down, onto the ground
        // With the scene's bulb and the headlight: 2, 4 or 6 lamps reach the ground.
        for (int i = 0; i < moreBulbs; i++)
        {
            var bulb = e.CreateObject("Bulb" + i).AddComponent<Light>();
            bulb.Kind = LightKind.Point;
            bulb.Range = 6f;
            bulb.Intensity = 1.5f;
            bulb.Color = i % 2 == 0 ? new Color(0.3f, 0.5f, 1f) : new Color(0.4f, 1f, 0.4f);
            bulb.Transform.Position = new Vector3(-6 + 4 * i, 1.5f, -3 + 2 * (i % 2));
        }
        try
        {
            using var host = new WindowHost(e);
            using var lit = Shot(host, dir.FullName, variants: true);
            Assert.Equal(0, host.Scene.LitPrograms.fallbacks); // every room the lamps need was there
            using var any = Shot(host, dir.FullName, variants: false);
            var (diff, x, y) = Compare(lit, any);
            Assert.True(diff <= 2, $"at night the variants' picture differs by {diff} at ({x}, {y}): {lit.GetPixel(x, y)} against {any.GetPixel(x, y)}");
            var lamps = new List<Light>();
            e.FindComponents(lamps);
            foreach (var l in lamps) if (l.Kind == LightKind.Point) l.Enabled = false;
            using var dark = Shot(host, dir.FullName, variants: true);
            int brighter = 0;
            for (int py = 0; py < lit.Height; py += 2)
                for (int px = 0; px < lit.Width; px += 2)
                {
                    SKColor a = lit.GetPixel(px, py), b = dark.GetPixel(px, py);
                    if (a.Red + a.Green + a.Blue > b.Red + b.Green + b.Blue + 60) brighter++;
                }
            Assert.True(brighter > 2000, $"the lamps light only {brighter} sampled pixels");
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// A surface with a map of where it glows (the town's windows) is drawn without the map while its glow is off, and
    /// with it once the glow comes on: both forms are ready from the start, each draws as the any-material shader
    /// draws it, and the glow shows only when on.
    /// </summary>
    [DisplayFact]
    public void A_glow_map_is_drawn_through_its_own_variant_with_the_glow_off_and_on()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lit-variants-");
        var (e, _) = Scene(level: 3);
        var glowing = e.Find("Glowing")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var on = glowing.Emission;
        glowing.Emission = Color.Black;
        try
        {
            using var host = new WindowHost(e);
            using var off = Shot(host, dir.FullName, variants: true);
            using var offAny = Shot(host, dir.FullName, variants: false);
            glowing.Emission = on;
            using var lit = Shot(host, dir.FullName, variants: true);
            Assert.Equal(0, host.Scene.LitPrograms.fallbacks);
            using var litAny = Shot(host, dir.FullName, variants: false);
            foreach (var (own, any, what) in new[] { (off, offAny, "off"), (lit, litAny, "on") })
            {
                var (diff, x, y) = Compare(own, any);
                Assert.True(diff <= 2, $"with the glow {what} the variant's picture differs by {diff} at ({x}, {y})");
            }
            Assert.True(Compare(off, lit).diff > 100, "the glow does not show when switched on");
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// A material that becomes a new kind after the scene loaded (a skin put on) has no variant yet: it is drawn with the
    /// any-material shader as its new kind, rather than with the variant of its old kind.
    /// </summary>
    [DisplayFact]
    public void A_material_that_changes_kind_after_loading_is_drawn_as_its_new_kind()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lit-variants-");
        var (e, plain) = Scene(level: 2);
        try
        {
            using var host = new WindowHost(e);
            using var before = Shot(host, dir.FullName, variants: true);
            // Textured with an emission map: a kind no material of the scene had.
            plain.MainTexture = Checker(Color.Black, Color.White);
            plain.SetTexture(Material.EmissionMap, Checker(Color.White, Color.Black));
            plain.Emission = new Color(0.3f, 0f, 0f);
            using var own = Shot(host, dir.FullName, variants: true);
            Assert.True(host.Scene.LitPrograms.fallbacks > 0, "the changed material found a variant it should not have had");
            using var any = Shot(host, dir.FullName, variants: false);
            var (diff, x, y) = Compare(own, any);
            Assert.True(diff <= 2, $"the changed material differs by {diff} at ({x}, {y})");
            Assert.True(Compare(before, own).diff > 100, "the new texture does not show");
        }
        finally { dir.Delete(recursive: true); }
    }
}
