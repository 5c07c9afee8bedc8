using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The edge of a shadow on the ground, read back from the window at 1280 × 720.</summary>
[Collection("Window")]
public class ShadowEdgeWindowTests
{
    /// <summary>
    /// Down each column crossing the shadow's edge, the ground goes from lit to shaded through shades between:
    /// a filtered edge. A single lookup per pixel would step straight from one to the other, texel by texel.
    /// </summary>
    [DisplayFact]
    public void A_shadow_edge_fades_over_several_pixels_at_the_medium_and_default_levels()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-shadow-edge-");
        var (engine, _) = WindowDrawingTests.ShadowScene(level: 2, sunAngles: new Vector3(40, 60, 0));
        try
        {
            using var host = new WindowHost(engine);
            foreach (int level in new[] { 2, 3 })
            {
                engine.Quality.Level = level;
                for (int i = 0; i < 3; i++) host.Step();
                var png = Path.Combine(dir.FullName, level + ".png");
                host.Step(png, last: true);
                using var bmp = SKBitmap.Decode(png);
                int edges = 0, soft = 0;
                for (int x = 660; x < 1000; x += 17)
                {
                    // The ground's greens down the column (the box's red pixels left out).
                    var g = new List<int>();
                    for (int y = 200; y < 700; y++)
                    {
                        var c = bmp.GetPixel(x, y);
                        if (c.Green > c.Red + 8) g.Add(c.Green);
                    }
                    if (g.Count < 50) continue;
                    int lit = g.Max(), shade = g.Min();
                    if (lit - shade < 40) continue; // no shadow edge in this column
                    edges++;
                    // Pixels well between the two: the edge's penumbra.
                    if (g.Count(v => v > shade + 10 && v < lit - 10) >= 3) soft++;
                }
                Assert.True(edges >= 5, $"level {level}: the shadow crosses only {edges} columns");
                Assert.True(soft >= edges * 3 / 4, $"level {level}: {soft} of {edges} columns have a soft edge");
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The soft shadows of the highest levels come from four gathers of 2 x 2 depth tests where the GL has them:
    /// the same picture as the nine filtered lookups they stand for, which a GL without them draws.
    /// </summary>
    [DisplayFact]
    public void Soft_shadows_from_gathers_look_as_from_nine_lookups()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-shadow-gather-");
        try
        {
            var shots = new List<SKBitmap>();
            foreach (bool gathers in new[] { true, false })
            {
                Shaders.ShadowGathers = gathers;
                var (engine, _) = WindowDrawingTests.ShadowScene(level: 5, sunAngles: new Vector3(40, 60, 0));
                using var host = new WindowHost(engine);
                for (int i = 0; i < 3; i++) host.Step();
                var png = Path.Combine(dir.FullName, gathers + ".png");
                host.Step(png, last: true);
                shots.Add(SKBitmap.Decode(png));
            }
            int most = 0, shaded = 0;
            for (int y = 0; y < shots[0].Height; y += 2)
                for (int x = 0; x < shots[0].Width; x += 2)
                {
                    SKColor a = shots[0].GetPixel(x, y), b = shots[1].GetPixel(x, y);
                    most = Math.Max(most, Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))));
                    if (a.Green > a.Red + 8 && a.Green < 110) shaded++;
                }
            Assert.True(shaded > 1000, $"only {shaded} sampled pixels of shaded ground");
            Assert.InRange(most, 0, 1);
            foreach (var s in shots) s.Dispose();
        }
        finally
        {
            Shaders.ShadowGathers = true;
            dir.Delete(recursive: true);
        }
    }
}
