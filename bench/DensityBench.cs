using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Traffic;

namespace Rodovia.Bench;

/// <summary>
/// The highway's traffic at multiples of the scene's density while the bus drives its lanes, headless: vehicles in
/// play, managed bytes per frame once steady, and vehicle objects built because a pool ran short; last, the density
/// raised eightfold while driving. <c>dotnet run -c Release --project bench -- density</c>.
/// </summary>
public static class DensityBench
{
    private const int Warmup = 3600, Frames = 3600;

    public static void Run()
    {
        foreach (float m in new[] { 1f, 2f, 4f, 8f }) Drive(m, raiseWhileDriving: false);
        Drive(8f, raiseWhileDriving: true);
    }

    private static void Drive(float multiple, bool raiseWhileDriving)
    {
        var (engine, dir) = GameBench.Build("Highway1", headless: true);
        try
        {
            var traffic = engine.FindComponent<TrafficSystem>()!;
            float density = traffic.Settings.Density;
            if (!raiseWhileDriving) traffic.Settings.Density = density * multiple;
            RouteDriver.Attach(engine);
            var host = new HeadlessHost(engine);
            for (int i = 0; i < Warmup; i++) host.Step();
            if (raiseWhileDriving)
            {
                traffic.Settings.Density = density * multiple;
                for (int i = 0; i < Warmup; i++) host.Step();
            }
            int built = traffic.BuiltWhileDriving;
            GC.Collect();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            var sim = traffic.Simulation!;
            Console.WriteLine(FormattableString.Invariant(
                $"density {multiple}x ({density * multiple:F0} a km{(raiseWhileDriving ? ", raised from 1x while driving" : "")}): {sim.Vehicles.Count} vehicles (target {sim.TargetCount}), ") +
                FormattableString.Invariant($"{bytes / (double)Frames:F1} B/frame over {Frames} frames; built while driving {built} before the timed frames, {traffic.BuiltWhileDriving - built} during them"));
        }
        finally { GameBench.Done(engine, dir); }
    }
}
