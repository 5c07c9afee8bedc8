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

[Collection("Window")]
public class WindowSmokeTests
{
    private static IReadOnlyList<string> SceneNames()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        GameScenes.RegisterAll(engine);
        return engine.Scenes.Names;
    }

    /// <summary>
    /// The game itself, as a player starts it: for every scene a window, 120 frames and a PNG of the last one.
    /// The scenes run two at a time, each in its own process: more windows opening at once on a software
    /// renderer only test how busy the machine is. RODOVIA_SMOKE_KEEP=DIR keeps the pictures.
    /// </summary>
    [DisplayFact]
    public async Task Every_scene_draws_120_frames_in_a_window_and_writes_its_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-smoke-");
        try
        {
            using var slots = new SemaphoreSlim(2);
            var runs = SceneNames().Select(async scene =>
            {
                await slots.WaitAsync();
                try { return await Run(scene, dir.FullName); }
                finally { slots.Release(); }
            }).ToArray();
            var failures = (await Task.WhenAll(runs)).Where(f => f != null).ToArray();
            Assert.True(failures.Length == 0, string.Join("\n", failures));
            var keep = Environment.GetEnvironmentVariable("RODOVIA_SMOKE_KEEP");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir.FullName, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Runs one scene; null when all is well, else what went wrong.</summary>
    private static async Task<string?> Run(string scene, string dir)
    {
        var png = Path.Combine(dir, scene + ".png");
        var data = Path.Combine(dir, scene);
        var game = Path.Combine(AppContext.BaseDirectory, "rodovia.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--scene", scene, "--frames", "120", "--screenshot", png, "--data-dir", data, "--offline" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            return $"{scene}: the game did not finish 120 frames within 90 s";
        }
        if (p.ExitCode != 0) return $"{scene}: exit code {p.ExitCode}\n{await stderr}{await stdout}";
        if (!File.Exists(png)) return $"{scene}: no screenshot\n{await stderr}";

        using var bmp = SKBitmap.Decode(png);
        if (bmp == null) return $"{scene}: the screenshot is not a PNG";
        if ((bmp.Width, bmp.Height) != (1280, 720)) return $"{scene}: the screenshot is {bmp.Width}x{bmp.Height}, not the window's 1280x720";
        var colours = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 7)
            for (int x = 0; x < bmp.Width; x += 7)
                colours.Add((uint)bmp.GetPixel(x, y));
        return colours.Count > 8 ? null : $"{scene}: the screenshot is (nearly) one flat colour ({colours.Count} colours)";
    }
}
