using System.Diagnostics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Bench;

/// <summary>
/// The whole game headless: time from start to the menu's first frame, and the highway with its default
/// traffic while the bus drives: simulation time and managed bytes per frame after the traffic has filled in.
/// </summary>
public static class HighwayBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-bench").FullName;
        var sw = Stopwatch.StartNew();
        var menu = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, new Log(toStandardError: false));
        menu.LoadSceneNow("Menu");
        new HeadlessHost(menu).Step();
        Console.WriteLine($"start to the menu's first frame (engine, scene build, first frame; process start not included): {sw.Elapsed.TotalMilliseconds:F0} ms");
        menu.Prefs.Dispose();

        foreach (var scene in new[] { "Highway1", "Highway2" })
        {
            var e = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, new Log(toStandardError: false));
            sw.Restart();
            e.LoadSceneNow(scene);
            Console.WriteLine($"{scene}: scene build {sw.Elapsed.TotalMilliseconds:F0} ms, {e.ObjectCount} objects");
            var script = Scenario.Parse("at 1 hold Vertical 0.6 until 30\nat 30 hold Vertical -0.6 until 36\n");
            script.Attach(e);
            var host = new HeadlessHost(e);
            // A minute of driving so the traffic is spawned round the bus and every code path is warm.
            host.Run(3600);
            Measure.Frames($"{scene} frame with traffic, the bus out of the terminal and stopped on the highway", warmup: 600, frames: 6000, host.Step);
            var traffic = e.FindComponent<Rodovia.Platform.Traffic.TrafficSystem>();
            var bus = e.FindWithTag("Player");
            Console.WriteLine($"  traffic vehicles: {traffic?.Simulation?.Vehicles.Count}, handler errors: {e.HandlerErrors}, frames {e.Clock.FrameCount}, quit {e.HasQuit}, bus at {bus?.Transform.Position}");
            e.Prefs.Dispose();
        }
    }
}

/// <summary>
/// The highway in the window at 1280 × 720 with its traffic, the bus standing at the terminal's exit, at a
/// quality level (HIGHWAY_LEVEL, default 3). Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- highway-window</c>.
/// </summary>
public static class HighwayWindowBench
{
    public static void Run()
    {
        int level = int.TryParse(Environment.GetEnvironmentVariable("HIGHWAY_LEVEL"), out var l) ? l : 3;
        var dir = Directory.CreateTempSubdirectory("rodovia-bench").FullName;
        var engine = GameApp.CreateEngine(new GameOptions { DataDir = dir, Culture = "pt-BR" }, new Log(toStandardError: false));
        engine.LoadSceneNow("Highway1");
        engine.Quality.Level = level;
        using var host = new Rodovia.Platform.Window.WindowHost(engine);
        host.SetSize(1280, 720);
        // The first frames compile shaders and upload meshes, and the traffic fills in round the bus.
        for (int i = 0; i < 240; i++) host.Step();
        engine.TargetFrameRate = 0;
        Measure.Frames($"highway window frame, level {level}, 1280x720", warmup: 60, frames: 400, () => host.Step());
        Console.WriteLine($"  renderers drawn in the last frame: {host.DrawnRenderers}");
        engine.Prefs.Dispose();
    }
}
