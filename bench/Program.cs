using System.Diagnostics;

namespace Rodovia.Bench;

/// <summary>Benchmarks by name: <c>dotnet run -c Release --project bench -- NAME [NAME...]</c>, or none for the list.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string what, Action run)> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["loop"] = ("frame loop: 1,000 objects with an empty frame tick", FrameLoopBench.Run),
        ["prefs"] = ("preference store: float writes on the frame thread", PrefsBench.Run),
        ["garage"] = ("garage frame and money display frame: time and bytes per frame", GarageBench.Run),
        ["clock"] = ("day-night clock: sun turn and clock text per frame", DayNightBench.Run),
        ["shell"] = ("signs, scrollers, connectivity gates and advert screens", ShellLiveryBench.Run),
        ["physics"] = ("physics step: 10k-triangle road, bus on 20 wheel sub-steps, 100 cars, vs a bare physics world", PhysicsBench.Run),
        ["render"] = ("window frame: 300 meshes, lit shader, fog, a full canvas, 1280x720 (needs a display)", RenderBench.Run),
        ["road"] = ("road rules and the bus on its wheel-collider controller", RoadBench.Run),
        ["traffic"] = ("AI traffic: 100 vehicles on a ring highway with the player's bus", TrafficBench.Run),
        ["hwphysics"] = ("physics step of the real highway while the bus drives, vs a bare physics world of the same bodies", HighwayPhysicsBench.Run),
        ["routes"] = ("each route: content read and checked, its driving scene's build time and objects, headless frame time", RouteBench.Run),
        ["density"] = ("the highway's traffic at 1x to 8x its density: vehicles, bytes per frame, pool shortfalls", DensityBench.Run),
        ["views"] = ("pictures of each route's tolls, junctions, stops, fuel station and terminal from the high camera (needs a display)", RouteViews.Run),
        ["audio"] = ("the mixer: one frame of the engine made in code, three loops and one-shots", AudioBench.Run),
        ["passengers"] = ("passengers and the autopilot: the first route's headless frame with them and without, and bytes per frame", PassengerBench.Run),
        ["shaders"] = ("the lit shader's cost a pixel for each kind of material, any-material shader against its compiled variant (needs a display)", ShaderBench.Run),
        ["frame"] = ("what a window frame costs before any scene: showing, clearing, an off-screen image copied and smoothed (needs a display)", FrameCostBench.Run),
        ["game"] = ("the whole game: highway frame time and bytes headless, start-up time, windowed frame time (needs a display)", GameBench.Run),
        ["skins"] = ("12 applies of a 4096 x 4096 skin, then 20 quick presses: memory and worst frame (needs a display)", SkinBench.Run),
    };

    public static void Register(string name, string what, Action run) => Benchmarks[name] = (what, run);

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.WriteLine("benchmarks:");
            foreach (var (name, (what, _)) in Benchmarks) Console.WriteLine($"  {name,-12} {what}");
            return 0;
        }
        foreach (var a in args)
        {
            if (!Benchmarks.TryGetValue(a, out var b))
            {
                Console.Error.WriteLine($"bench: unknown benchmark '{a}'");
                return 2;
            }
            Console.WriteLine($"== {a}: {b.what}");
            b.run();
        }
        return 0;
    }
}

/// <summary>Times a per-frame action: median and worst time after warm-up, and managed bytes per frame.</summary>
public static class Measure
{
    public static void Frames(string label, int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        double median = times[frames / 2];
        double p99 = times[(int)(frames * 0.99)];
        double max = times[^1];
        Console.WriteLine($"{label}: median {median:F4} ms, p99 {p99:F4} ms, max {max:F4} ms ({max / median:F1}x median), {bytes / (double)frames:F1} B/frame over {frames} frames");
    }

    /// <summary>
    /// Times a frame too short to time alone (a few microseconds, where a single timer tick or an interrupt is
    /// a large part of it): frames in batches, each batch timed, so the worst "frame" is the worst batch's mean.
    /// Warm-up runs for a wall-clock time, long enough for the runtime's tiered compilation to reach its final code.
    /// </summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    public static void Batches(string label, double warmupSeconds, int batches, int batchSize, Action frame)
    {
        // Other work on the machine is noise here: ask for a higher scheduling priority where that is allowed.
        try { Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.High; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        // The timed batch is a method of its own, called throughout the warm-up: were its loop inside this method,
        // the runtime would compile it afresh (a pause of milliseconds) in the middle of a later window.
        var warm = Stopwatch.StartNew();
        do TimeBatch(batchSize, frame); while (warm.Elapsed.TotalSeconds < warmupSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[batches];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++) times[b] = TimeBatch(batchSize, frame) / batchSize;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        double median = times[batches / 2];
        double p99 = times[(int)(batches * 0.99)];
        double max = times[^1];
        Console.WriteLine($"{label}: {batches} batches of {batchSize} frames after {warmupSeconds:F1} s of warm-up (load average {LoadAverage()}): median {median:F4} ms a frame, "
            + $"p99 batch {p99:F4} ms, worst batch {max:F4} ms a frame ({max / median:F2}x median), {bytes / ((double)batches * batchSize):F2} B/frame");
    }

    private static double TimeBatch(int batchSize, Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < batchSize; i++) frame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
