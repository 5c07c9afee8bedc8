using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Scenes;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>A test that needs a display (Xvfb will do); skipped with the reason when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\" (./test.sh does this)";
    }
}

public class WindowSmokeTests
{
    public static TheoryData<string> Scenes()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        GameScenes.RegisterAll(engine);
        var data = new TheoryData<string>();
        foreach (var name in engine.Scenes.Names) data.Add(name);
        return data;
    }

    /// <summary>The game itself, as a player starts it: a window, 120 frames, a PNG of the last one.</summary>
    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_draws_120_frames_in_a_window_and_writes_its_screenshot(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-smoke-");
        try
        {
            var png = Path.Combine(dir.FullName, scene + ".png");
            var game = Path.Combine(AppContext.BaseDirectory, "rodovia.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { game, "--scene", scene, "--frames", "120", "--screenshot", png, "--data-dir", dir.FullName, "--offline" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), $"{scene}: the game did not finish 120 frames within a minute");
            Assert.True(p.ExitCode == 0, $"{scene}: exit code {p.ExitCode}\n{stderr.Result}{stdout.Result}");
            Assert.True(File.Exists(png), $"{scene}: no screenshot\n{stderr.Result}");

            using var bmp = SKBitmap.Decode(png);
            Assert.NotNull(bmp);
            Assert.Equal((1280, 720), (bmp.Width, bmp.Height));
            var colours = new HashSet<uint>();
            for (int y = 0; y < bmp.Height; y += 7)
                for (int x = 0; x < bmp.Width; x += 7)
                    colours.Add((uint)bmp.GetPixel(x, y));
            Assert.True(colours.Count > 8, $"{scene}: the screenshot is (nearly) one flat colour ({colours.Count} colours)");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
