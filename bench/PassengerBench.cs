using System.Diagnostics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Bench;

/// <summary>
/// What the passengers and the autopilot cost a headless frame of the first route at its default traffic: the
/// scene as the game builds it with the autopilot driving, against the same scene with the passengers' components
/// switched off and the benchmarks' plain lane driver at the wheel. Batches of frames of the two alternate, so
/// the machine's load falls on both alike; bytes are counted on the frame thread in the steady drive out of the
/// terminal, past the toll plaza.
/// </summary>
public static class PassengerBench
{
    private const string Scene = "Highway1";
    private const int Warmup = 1200, Rounds = 40, Batch = 60;

    public static void Run()
    {
        var (with, withDir) = Build(autopilot: true);
        var (without, withoutDir) = Build(autopilot: false);
        var hostA = new HeadlessHost(with);
        var hostB = new HeadlessHost(without);
        RouteDriver.Attach(without);
        for (int i = 0; i < Warmup; i++) { hostA.Step(); hostB.Step(); }
        var a = new double[Rounds];
        var b = new double[Rounds];
        long bytesA = 0, bytesB = 0;
        int allocatingA = 0, allocatingB = 0;
        for (int r = 0; r < Rounds; r++)
        {
            (a[r], long ba, int frames) = Time(hostA);
            bytesA += ba;
            allocatingA += frames;
            (b[r], long bb, int framesB) = Time(hostB);
            bytesB += bb;
            allocatingB += framesB;
        }
        var people = with.FindComponent<BusPassengers>()!;
        var pos = with.FindComponent<RoadPosition>()!;
        Array.Sort(a);
        Array.Sort(b);
        int n = Rounds * Batch;
        Console.WriteLine($"{Scene}, default density, load average {Measure.LoadAverage()}: {Rounds} alternating batches of {Batch} frames at 1/60 s after {Warmup} warm-up frames each");
        Console.WriteLine($"  with passengers and the autopilot driving (bus at {pos.S:F0} m, {pos.Velocidade * 3.6f:F0} km/h, next stop {people.Proximo + 1}): median {a[Rounds / 2]:F4} ms a frame, {bytesA / (double)n:F2} B/frame ({allocatingA} of {n} frames allocated)");
        Console.WriteLine($"  passengers off, the lane driver driving: median {b[Rounds / 2]:F4} ms a frame, {bytesB / (double)n:F2} B/frame ({allocatingB} of {n} frames allocated)");
        Console.WriteLine($"  the passengers and the autopilot add {a[Rounds / 2] - b[Rounds / 2]:F4} ms a frame; errors {with.HandlerErrors + without.HandlerErrors}");
        Done(with, withDir);
        Done(without, withoutDir);
    }

    private static (double Ms, long Bytes, int Allocating) Time(HeadlessHost host)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread(), last = b0;
        int allocating = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Batch; i++)
        {
            host.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) allocating++;
            last = now;
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Batch;
        return (ms, last - b0, allocating);
    }

    private static (Engine, string) Build(bool autopilot)
    {
        Autopiloto.Ligado = autopilot;
        try
        {
            var (engine, dir) = GameBench.Build(Scene, headless: true);
            if (!autopilot)
            {
                void Off<T>() where T : Component
                {
                    var list = new List<T>();
                    engine.FindComponents(list, includeInactive: true);
                    foreach (var c in list) c.Enabled = false;
                }
                Off<PassengerStop>();
                Off<BusPassengers>();
                Off<RoadPosition>();
                Off<Satisfacao>();
                Off<AvancoSinal>();
                Off<PassengerHud>();
                Off<ViagemResumo>();
            }
            return (engine, dir);
        }
        finally { Autopiloto.Ligado = false; }
    }

    private static void Done(Engine engine, string dir) => GameBench.Done(engine, dir);
}
