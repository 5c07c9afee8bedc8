using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Bench;

public static class FrameLoopBench
{
    private sealed class Idle : Component
    {
        protected override void OnFrame() { }
    }

    // Seconds of frames before the first window: the runtime's tier-up of the frame loop (and the pause in which it
    // swaps the final code in) comes within them. FRAME_WARMUP overrides it.
    private static double Warmup => double.TryParse(Environment.GetEnvironmentVariable("FRAME_WARMUP"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5;

    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        for (int i = 0; i < 1000; i++) engine.CreateObject("o" + i).AddComponent<Idle>();
        var host = new HeadlessHost(engine);
        var tiered = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "off" : "on";
        var pgo = Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == "0" ? "off" : "on";
        Console.WriteLine($"tiered compilation {tiered}, tiered PGO {pgo}, server GC {System.Runtime.GCSettings.IsServerGC}");
        // PERF: a frame is a few microseconds, so frames are timed in batches of 100; three windows, as a busy
        // machine's neighbours can make any one of them noisy.
        for (int w = 1; w <= 3; w++)
            Measure.Batches($"1,000 idle components, window {w}", warmupSeconds: w == 1 ? Warmup : 0.2, batches: 1000, batchSize: 100, host.Step);
    }
}
