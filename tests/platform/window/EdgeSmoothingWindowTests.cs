using System.Numerics;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The smoothing of the scene's edges as the default level puts the image on the screen.</summary>
[Collection("Window")]
public class EdgeSmoothingWindowTests
{
    private static SKBitmap Shot(WindowHost host, string dir)
    {
        for (int i = 0; i < 2; i++) host.Step();
        var png = Path.Combine(dir, Guid.NewGuid() + ".png");
        host.Step(png, last: true);
        return SKBitmap.Decode(png);
    }

    /// <summary>
    /// The edges-only pass over a plain copy gives the picture of the one pass that smooths as it copies, and that
    /// picture is smoothed: it differs from the unsmoothed one along the box's edges, and only there (a few pixels).
    /// </summary>
    [DisplayFact]
    public void Edges_smoothed_in_a_pass_of_their_own_match_the_one_pass_smoothing()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-smoothing-");
        var (engine, _) = WindowDrawingTests.ShadowScene(level: 3, sunAngles: new Vector3(40, 60, 0));
        try
        {
            using var host = new WindowHost(engine);
            host.Scene.SmoothEdgesOnly = true;
            using var edgesOnly = Shot(host, dir.FullName);
            host.Scene.SmoothEdgesOnly = false;
            using var onePass = Shot(host, dir.FullName);
            var (diff, x, y) = LitVariantWindowTests.Compare(edgesOnly, onePass);
            Assert.True(diff <= 1, $"the two smoothings differ by {diff} at ({x}, {y}): {edgesOnly.GetPixel(x, y)} against {onePass.GetPixel(x, y)}");

            engine.Quality.Level = 2; // the same picture unsmoothed
            using var sharp = Shot(host, dir.FullName);
            int changed = 0, total = sharp.Width * sharp.Height;
            for (int py = 0; py < sharp.Height; py++)
                for (int px = 0; px < sharp.Width; px++)
                    if (sharp.GetPixel(px, py) != onePass.GetPixel(px, py)) changed++;
            Assert.True(changed > 200, $"smoothing changed only {changed} pixels");
            Assert.True(changed < total / 10, $"smoothing changed {changed} of {total} pixels: more than the edges");
        }
        finally { dir.Delete(recursive: true); }
    }
}
