using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The bus's mirror glass as the window draws it: the road behind, turned as a mirror turns it.</summary>
[Collection("Window")]
public class MirrorWindowTests
{
    private static bool IsRed(SKColor c) => c.Red > 150 && c.Green < 80 && c.Blue < 80;
    private static bool IsBlue(SKColor c) => c.Blue > 150 && c.Red < 80 && c.Green < 80;

    // A red block behind on the right (+X), a blue one behind on the left; the glass 0.94 m ahead of the eye,
    // its rear view looking back past the eye.
    private static (Engine e, MirrorView view) Scene(int level)
    {
        var e = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(e);
        e.Quality.Level = level;
        foreach (var (x, c) in new[] { (3f, new Color(0.9f, 0.05f, 0.05f)), (-3f, new Color(0.05f, 0.05f, 0.9f)) })
        {
            var block = e.CreateObject("Bloco").AddComponent<MeshRenderer>();
            block.Mesh = MeshBuilder.Box(new Vector3(4, 6, 1));
            block.SharedMaterial = new Material("bloco", c) { Unlit = true };
            block.Transform.Position = new Vector3(x, 1.5f, -15f);
        }
        var head = new Vector3(0, 1.5f, 0);
        var holder = e.CreateObject("Onibus");
        var view = MirrorViews.Add(e, holder, head, 1f);
        view.Transform.LocalRotation = Euler.ToRotation(0, 180f, 0); // straight back, for the test's geometry
        HighwayScenery.Add(e, holder, "Espelho", MirrorViews.Glass(head), MirrorViews.GlassMaterial(view));
        var cam = e.CreateObject("Olho");
        cam.AddComponent<Rodovia.Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 1.5f, -1f);
        return (e, view);
    }

    private static SKColor[] Glass(WindowHost host, string dir)
    {
        var png = Path.Combine(dir, Guid.NewGuid() + ".png");
        host.Step(png, last: true);
        using var bmp = SKBitmap.Decode(png);
        int cx = bmp.Width / 2, cy = bmp.Height / 2;
        return new[] { bmp.GetPixel(cx + 40, cy), bmp.GetPixel(cx - 40, cy) };
    }

    [DisplayFact]
    public void The_glass_shows_what_is_behind_as_a_mirror_does_and_plain_glass_at_the_lowest_levels()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-mirror-");
        try
        {
            var (e, view) = Scene(level: 3);
            using (var host = new WindowHost(e))
            {
                for (int i = 0; i < 11; i++) host.Step();
                var px = Glass(host, dir.FullName);
                // What stands behind on the right shows on the right of the glass.
                Assert.True(IsRed(px[0]), $"right of the glass: {px[0]}");
                Assert.True(IsBlue(px[1]), $"left of the glass: {px[1]}");
                // Drawn at a third of the frame rate: 12 frames, the first and every third.
                Assert.InRange(view.Redraws, 4, 5);
            }
            e.Prefs.Dispose();

            var (low, lowView) = Scene(level: 1);
            using (var host = new WindowHost(low))
            {
                for (int i = 0; i < 3; i++) host.Step();
                var px = Glass(host, dir.FullName);
                Assert.Equal(0, lowView.Redraws);
                foreach (var c in px)
                    Assert.True(Math.Abs(c.Red - 140) < 12 && Math.Abs(c.Green - 158) < 12 && Math.Abs(c.Blue - 178) < 12, $"plain glass expected: {c}");
            }
            low.Prefs.Dispose();
        }
        finally { dir.Delete(recursive: true); }
    }
}
