using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Physics;

namespace Rodovia.Bench;

/// <summary>
/// The physics step of the real highway while the bus drives its route among the traffic, against a bare physics
/// world mirrored from the same bodies (shapes, kinds, poses, velocities, the bus's ray wheels, the trigger volumes'
/// queries), one thread, in alternating rounds so a change in the machine's load falls on both alike. Each round
/// the bare world is mirrored afresh and replays what the game asked of its physics in the round just measured.
/// <c>dotnet run -c Release --project bench -- hwphysics</c>; HWPHYSICS_SCENE (default Highway1).
/// </summary>
public static class HighwayPhysicsBench
{
    private const float Dt = 1f / 50f; // one physics step a frame
    private const int WarmupFrames = 3000, Rounds = 8, StepsPerRound = 250;
    private const double WarmupSeconds = 3.0;

    public static void Run()
    {
        var scene = Environment.GetEnvironmentVariable("HWPHYSICS_SCENE") ?? "Highway1";
        // A first game driven long enough in wall time for the runtime's tiered compilation to reach its final code
        // (the optimised compiles come from a background thread that lags on a loaded machine); it is then dropped,
        // as its bus has driven on to where the route's driver cannot pass (it pays no tolls).
        var warm = Stopwatch.StartNew();
        var (first, firstDir) = GameBench.Build(scene, headless: true);
        try
        {
            RouteDriver.Attach(first);
            var firstHost = new HeadlessHost(first, Dt);
            while (warm.Elapsed.TotalSeconds < WarmupSeconds) firstHost.Step();
        }
        finally { GameBench.Done(first, firstDir); }
        var (engine, dir) = GameBench.Build(scene, headless: true);
        try
        {
            var driver = RouteDriver.Attach(engine);
            var host = new HeadlessHost(engine, Dt);
            for (int i = 0; i < WarmupFrames; i++) host.Step();
            var world = (PhysicsWorld)engine.Physics!;
            var recording = engine.CreateObject("PhysicsRecording").AddComponent<HighwayPhysicsRecording>();
            host.Step(); // the recording starts before its first physics tick
            if (Environment.GetEnvironmentVariable("HWPHYSICS_PROFILE") is { } only)
            {
                Profile(only, scene, host, world, recording);
                return;
            }
            var game = new List<double>();
            var plain = new List<double>();
            var apart = new List<double>();
            int bareBodies = 0;
            var sw = new Stopwatch();
            // The bare world's code warmed up as long, on one recorded round replayed over and over.
            using (var warmBare = BareWorld.Mirror(world, Dt))
            {
                Record(host, recording, warmBare);
                warm.Restart();
                for (int i = 0; warm.Elapsed.TotalSeconds < WarmupSeconds; i++) Replay(recording, warmBare, i % StepsPerRound);
            }
            float driven = driver.Distance;
            // One alternating round unmeasured, as the first after a scene's warm-up is not a steady one.
            for (int r = -1; r < Rounds; r++)
            {
                using var bare = BareWorld.Mirror(world, Dt);
                bareBodies = bare.BodyCount;
                recording.Begin(bare, StepsPerRound);
                for (int i = 0; i < StepsPerRound; i++)
                {
                    long before = world.StepTicks;
                    host.Step();
                    if (r >= 0) game.Add((world.StepTicks - before) * 1000.0 / Stopwatch.Frequency);
                    recording.AfterStep();
                }
                if (recording.Recorded != StepsPerRound) throw new InvalidOperationException($"{recording.Recorded} physics steps in {StepsPerRound} frames");
                for (int i = 0; i < StepsPerRound; i++)
                {
                    recording.Apply(bare, i);
                    sw.Restart();
                    bare.Step(Dt, false);
                    if (r >= 0) plain.Add(sw.Elapsed.TotalMilliseconds);
                }
                if (r >= 0) apart.Add(recording.Divergence(bare));
            }
            double g = Median(game), b = Median(plain);
            Console.WriteLine(FormattableString.Invariant(
                $"{scene}: {world.BodyCount} game bodies, {bareBodies} simulation bodies, {world.Triggers.Count} triggers; bus drove {driver.Distance:F0} m over {driver.LanesTaken} lane ends, {driver.Distance - driven:F0} m of it in the rounds"));
            Console.WriteLine(FormattableString.Invariant(
                $"  the bare world replays each round's wheel inputs, forces and traffic moves; its bodies ended at most {apart.Max():F2} m from the game's (median round {Median(apart):F2} m)"));
            Console.WriteLine(FormattableString.Invariant(
                $"  physics step, 1 thread, {Rounds} alternating rounds of {StepsPerRound} (load average {Measure.LoadAverage()}): game median {g:F4} ms (worst {game.Max():F3}), bare median {b:F4} ms (worst {plain.Max():F3}); ratio game / bare {g / b:F2}x"));
        }
        finally { GameBench.Done(engine, dir); }
    }

    /// <summary>
    /// Steps one side alone for 20 s, for a sampling profiler attached from outside (with DOTNET_PerfMapEnabled=1 and
    /// DOTNET_EnableWriteXorExecute=0 it can name the compiled methods): HWPHYSICS_PROFILE=bare replays one recorded
    /// round over and over; =game drives fresh games of the scene over the frames the measured rounds cover, so the
    /// bus is on the move as it is then (the scenes' building shows in the profile too, apart from the step).
    /// </summary>
    private static void Profile(string side, string scene, HeadlessHost host, PhysicsWorld world, HighwayPhysicsRecording recording)
    {
        using var bare = BareWorld.Mirror(world, Dt);
        Record(host, recording, bare);
        var sw = Stopwatch.StartNew();
        long steps = 0;
        while (sw.Elapsed.TotalSeconds < 20)
        {
            if (side == "bare")
            {
                Replay(recording, bare, (int)(steps++ % StepsPerRound));
                continue;
            }
            var (engine, dir) = GameBench.Build(scene, headless: true);
            try
            {
                RouteDriver.Attach(engine);
                var game = new HeadlessHost(engine, Dt);
                for (int i = 0; i < WarmupFrames + (Rounds + 1) * StepsPerRound; i++, steps++) game.Step();
            }
            finally { GameBench.Done(engine, dir); }
        }
        Console.WriteLine($"  {side}: {steps} steps in 20 s");
    }

    private static void Record(HeadlessHost host, HighwayPhysicsRecording recording, BareWorld bare)
    {
        recording.Begin(bare, StepsPerRound);
        for (int i = 0; i < StepsPerRound; i++) { host.Step(); recording.AfterStep(); }
    }

    /// <summary>Step <paramref name="s"/> of the recorded round in the bare world, from the round's start again at 0.</summary>
    private static void Replay(HighwayPhysicsRecording recording, BareWorld bare, int s)
    {
        if (s == 0) bare.Reset();
        recording.Apply(bare, s);
        bare.Step(Dt, false);
    }

    private static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
