using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\" (./test.sh does this)";
    }
}

/// <summary>What the window draws, read back from its screenshots (one window in this process at a time).</summary>
[Collection("Window")]
public class WindowDrawingTests
{
    private static SKColor[] Sample(WindowHost host, string dir, params (int x, int y)[] points)
    {
        var png = Path.Combine(dir, Guid.NewGuid() + ".png");
        host.Step(png, last: true);
        using var bmp = SKBitmap.Decode(png);
        return points.Select(p => bmp.GetPixel(p.x, p.y)).ToArray();
    }

    /// <summary>A red box on green ground in the sun, seen from above and in front.</summary>
    internal static (Engine e, MeshRenderer box) ShadowScene(int level, Vector3 sunAngles)
    {
        var engine = EngineAt(level);
        var sun = engine.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Transform.EulerAngles = sunAngles;
        var ground = engine.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.Plane(60, 60);
        ground.SharedMaterial = new Material("grass", new Color(0.4f, 0.6f, 0.3f));
        ground.CastShadows = false;
        var box = engine.CreateObject("Box").AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(new Vector3(2, 3, 2));
        box.SharedMaterial = new Material("box", new Color(0.8f, 0.2f, 0.2f));
        box.Transform.Position = new Vector3(0, 1.5f, 0);
        var cam = engine.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 9, -12);
        cam.Transform.EulerAngles = new Vector3(35, 0, 0);
        return (engine, box);
    }

    /// <summary>An engine with the interface installed, drawing at a quality level.</summary>
    private static Engine EngineAt(int level)
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(engine);
        engine.Quality.Level = level;
        return engine;
    }

    private static MeshRenderer UnlitBox(Engine e, string name, Vector3 size, Color colour, Vector3 position)
    {
        var box = e.CreateObject(name).AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(size);
        box.SharedMaterial = new Material(name, colour) { Unlit = true };
        box.Transform.Position = position;
        return box;
    }

    private static bool IsRed(SKColor c) => c.Red > 200 && c.Green < 40 && c.Blue < 40;
    private static bool IsBlue(SKColor c) => c.Blue > 200 && c.Red < 40 && c.Green < 40;

    [DisplayFact]
    public void Textures_upload_on_change_offsets_scroll_and_the_deepest_camera_draws()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-draw-");
        var engine = EngineAt(2); // full scale, no smoothing: colours come out exactly
        var tex = new Texture(2, 1);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Blue);
        tex.Apply();
        var mat = new Material("sign") { Unlit = true };
        mat.MainTexture = tex;
        var board = engine.CreateObject("Board");
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4, 4, 0.2f));
        r.SharedMaterial = mat;
        var cam = engine.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);

        using var host = new WindowHost(engine);
        try
        {
            // u = 0.25 and 0.75 of the 4 m board, seen from 5 m with a 60° view at 16:9.
            var points = new[] { (516, 360), (764, 360) };
            var c = Sample(host, dir.FullName, points);
            // The first texel column on the left: the picture reads upright, not mirrored.
            Assert.True(IsRed(c[0]) && IsBlue(c[1]), $"the two texels are not drawn left to right: {c[0]} {c[1]}");

            mat.SetTextureOffset(Material.MainTex, new Vector2(0.5f, 0)); // half a texture across: the colours swap
            c = Sample(host, dir.FullName, points);
            Assert.True(IsBlue(c[0]) && IsRed(c[1]), $"the offset is not applied: {c[0]} {c[1]}");

            tex.Fill(Color.Green); // new pixels, same texture object: uploaded again
            c = Sample(host, dir.FullName, points);
            Assert.All(c, p => Assert.True(p.Green > 200 && p.Red < 40 && p.Blue < 40, $"the changed texture was not uploaded: {p}"));

            tex.Replace(1, 1, new byte[] { 255, 255, 0, 255 }); // a new size, as loading an image gives
            c = Sample(host, dir.FullName, points);
            Assert.All(c, p => Assert.True(p.Red > 200 && p.Green > 200 && p.Blue < 40, $"the resized texture was not uploaded: {p}"));

            var side = engine.CreateObject("SideCam");
            side.AddComponent<Rodovia.Platform.Rendering.Camera>().Depth = 5;
            side.Transform.Position = new Vector3(0, 0, -5);
            side.Transform.EulerAngles = new Vector3(0, 90, 0); // looks along +X, past the board: only sky
            c = Sample(host, dir.FullName, (640, 300));
            Assert.True(c[0].Blue > c[0].Red && c[0].Green > 120, $"the deeper camera does not draw: {c[0]}");

            side.SetActive(false); // an inactive camera does not draw; the first one is back
            c = Sample(host, dir.FullName, points);
            Assert.All(c, p => Assert.True(p.Red > 200 && p.Green > 200, $"the remaining camera does not draw: {p}"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The sky is the last thing drawn and the view's colours are not cleared before it, so it must fill every pixel
    /// nothing else covers, each with the colour of the way it looks: straight on the horizon's, up the zenith's and
    /// down the ground's, and none left over from the frame before.
    /// </summary>
    [DisplayTheory]
    [InlineData(0)] // a smaller image, scaled up
    [InlineData(2)] // straight into the window
    [InlineData(3)] // through the smoothed image
    public void The_sky_fills_what_nothing_covers_with_the_colour_of_its_direction(int level)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-sky-");
        var engine = EngineAt(level);
        var board = UnlitBox(engine, "Board", new Vector3(4, 4, 0.2f), Color.Red, Vector3.Zero);
        var cam = engine.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var sky = Sky.Default;
        void Near(Color want, SKColor got, string where)
        {
            int d = Math.Max(Math.Abs(got.Red - (int)(want.R * 255)), Math.Max(Math.Abs(got.Green - (int)(want.G * 255)), Math.Abs(got.Blue - (int)(want.B * 255))));
            Assert.True(d <= 14, $"level {level}, {where}: {got}, the sky's colour there is {want}");
        }
        using var host = new WindowHost(engine);
        try
        {
            Assert.True(IsRed(Sample(host, dir.FullName, (640, 360))[0]), "the board is not drawn");
            board.Enabled = false;
            var c = Sample(host, dir.FullName, (640, 360), (20, 360), (1260, 360));
            foreach (var p in c) Near(sky.Horizon, p, "where the board was, level");
            cam.Transform.EulerAngles = new Vector3(-89, 0, 0);
            Near(sky.Zenith, Sample(host, dir.FullName, (640, 360))[0], "straight up");
            cam.Transform.EulerAngles = new Vector3(89, 0, 0);
            Near(sky.Ground, Sample(host, dir.FullName, (640, 360))[0], "straight down");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The scene's own image, drawn smaller, is scaled up as it is put on the window; its outermost pixels keep their
    /// colour instead of taking some of the opposite edge's.
    /// </summary>
    [DisplayTheory]
    [InlineData(0)] // half the size, scaled up
    [InlineData(1)] // three quarters, scaled up
    public void The_edges_of_the_scene_image_take_nothing_from_the_opposite_edge(int level)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-edges-");
        var engine = EngineAt(level);
        // Red in the top left quarter of the view, black everywhere else.
        UnlitBox(engine, "Back", new Vector3(60, 60, 0.2f), Color.Black, new Vector3(0, 0, 1));
        UnlitBox(engine, "Red", new Vector3(30, 30, 0.2f), Color.Red, new Vector3(-15, 15, 0));
        engine.CreateObject("Cam").AddComponent<Rodovia.Platform.Rendering.Camera>().Transform.Position = new Vector3(0, 0, -5);
        using var host = new WindowHost(engine);
        try
        {
            var c = Sample(host, dir.FullName, (320, 0), (0, 180), (320, 719), (1279, 180));
            Assert.True(IsRed(c[0]) && c[0].Red > 240, $"level {level}: the top edge above the red takes the bottom's black: {c[0]}");
            Assert.True(IsRed(c[1]) && c[1].Red > 240, $"level {level}: the left edge beside the red takes the right's black: {c[1]}");
            Assert.True(c[2].Red < 16, $"level {level}: the bottom edge takes the top's red: {c[2]}");
            Assert.True(c[3].Red < 16, $"level {level}: the right edge takes the left's red: {c[3]}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void The_shadow_map_is_kept_while_nothing_in_it_moves_and_drawn_again_when_a_caster_changes()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-shadow-");
        // Low from the left: the shadow lies on the ground right of the box.
        var (engine, box) = ShadowScene(level: 3, sunAngles: new Vector3(40, 90, 0));

        using var host = new WindowHost(engine);
        // Ground-coloured pixels in shade: green well above red, and dark.
        int Shaded()
        {
            var points = new List<(int, int)>();
            for (int y = 200; y < 700; y += 10)
                for (int x = 340; x < 940; x += 10) points.Add((x, y));
            return Sample(host, dir.FullName, points.ToArray()).Count(c => c.Green > c.Red + 10 && c.Green < 110);
        }
        try
        {
            host.Step();
            int shaded = Shaded();
            int redraws = host.ShadowRedraws;
            Assert.True(shaded > 20, $"no shadow behind the box ({shaded} shaded samples)");
            for (int i = 0; i < 5; i++) host.Step();
            Assert.Equal(shaded, Shaded()); // the kept map still shades the ground...
            Assert.Equal(redraws, host.ShadowRedraws); // ... without being drawn again

            box.CastShadows = false;
            int gone = Shaded();
            Assert.True(host.ShadowRedraws > redraws, "the map was not drawn again when its casters changed");
            Assert.True(gone < shaded / 4, $"the shadow stayed: {gone} shaded samples, {shaded} before");

            box.CastShadows = true;
            box.Transform.Position = new Vector3(4, 1.5f, 0); // moved: its shadow goes with it
            Assert.True(Shaded() > 20);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void An_object_is_lit_by_the_lamps_that_reach_it_however_many_stand_nearer_the_camera()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-lamps-");
        var engine = EngineAt(2); // six lamps a draw
        var night = engine.CreateObject("Sun").AddComponent<Light>();
        night.Kind = LightKind.Directional;
        night.Intensity = 0f;
        night.Transform.EulerAngles = new Vector3(-30, 0, 0);
        // A row of lamps by the camera, all nearer it than the board's lamp, lighting nothing in view.
        for (int i = 0; i < 12; i++)
        {
            var l = engine.CreateObject("Near" + i).AddComponent<Light>();
            l.Range = 2f;
            l.Transform.Position = new Vector3(-8 - i, 0, 2);
        }
        var board = engine.CreateObject("Board").AddComponent<MeshRenderer>();
        board.Mesh = MeshBuilder.Box(new Vector3(6, 6, 0.5f));
        board.SharedMaterial = new Material("board", Color.White);
        board.Transform.Position = new Vector3(0, 0, 30);
        var lamp = engine.CreateObject("BoardLamp").AddComponent<Light>();
        lamp.Range = 8f;
        lamp.Intensity = 2f;
        lamp.Transform.Position = new Vector3(0, 0, 26);
        var cam = engine.CreateObject("Cam");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();

        using var host = new WindowHost(engine);
        try
        {
            var lit = Sample(host, dir.FullName, (640, 360))[0];
            Assert.True(lit.Red > 120 && lit.Green > 120, $"the board is not lit by its own lamp: {lit}");
            lamp.Enabled = false;
            var dark = Sample(host, dir.FullName, (640, 360))[0];
            Assert.True(dark.Red < 60, $"the board is lit without its lamp: {dark}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
