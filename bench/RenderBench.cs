using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;

namespace Rodovia.Bench;

/// <summary>
/// The window's frame time: the demo scene (300 meshes, lit shader, fog, a full canvas) at 1280 × 720,
/// at a quality level. Run under Xvfb: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- render</c>.
/// Environment: RENDER_LEVEL (default 3), RENDER_HOUR (default 10), RENDER_FRAMES (default 300), RENDER_SIZE (WxH, a resized window), RENDER_SHOT (a PNG of the last frame).
/// </summary>
public static class RenderBench
{
    public static void Run()
    {
        int level = int.TryParse(Environment.GetEnvironmentVariable("RENDER_LEVEL"), out var l) ? l : 3;
        if (float.TryParse(Environment.GetEnvironmentVariable("RENDER_HOUR"), System.Globalization.CultureInfo.InvariantCulture, out var hour)) RenderDemo.Hour = hour;
        var shot = Environment.GetEnvironmentVariable("RENDER_SHOT");
        var engine = new Engine(new EngineOptions { Log = new Log() });
        UiSystem.Install(engine);
        RenderDemo.Register(engine);
        engine.LoadSceneNow(RenderDemo.Name);
        engine.Quality.Level = level;
        engine.TargetFrameRate = 0; // as fast as it goes
        using var host = new WindowHost(engine);
        var size = Environment.GetEnvironmentVariable("RENDER_SIZE")?.Split('x');
        if (size is { Length: 2 } && int.TryParse(size[0], out var sw) && int.TryParse(size[1], out var sh)) host.SetSize(sw, sh);
        // The first frames compile shaders and upload meshes; they are warm-up.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("RENDER_FRAMES"), out var f) ? f : 300;
        Measure.Frames($"render level {level}, hour {RenderDemo.Hour}", warmup: 60, frames: frames, () => host.Step());
        Console.WriteLine($"  renderers drawn in the last frame: {host.DrawnRenderers}");
        if (shot != null) host.Step(shot, last: true);
    }
}
