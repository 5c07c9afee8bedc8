using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Physics;

namespace Rodovia.Bench;

/// <summary>
/// The physics step of the real highway while the bus drives its route among the traffic, against a bare physics
/// world mirrored from the same bodies (shapes, kinds, poses, velocities, the bus's ray wheels, the trigger volumes'
/// queries), one thread, in alternating rounds so a change in the machine's load falls on both alike.
/// <c>dotnet run -c Release --project bench -- hwphysics</c>; HWPHYSICS_SCENE (default Highway1).
/// </summary>
public static class HighwayPhysicsBench
{
    private const float Dt = 1f / 50f; // one physics step a frame
    private const int WarmupFrames = 3000, Rounds = 8, StepsPerRound = 250;

    public static void Run()
    {
        var scene = Environment.GetEnvironmentVariable("HWPHYSICS_SCENE") ?? "Highway1";
        var (engine, dir) = GameBench.Build(scene, headless: true);
        try
        {
            var driver = RouteDriver.Attach(engine);
            var host = new HeadlessHost(engine, Dt);
            for (int i = 0; i < WarmupFrames; i++) host.Step();
            var world = (PhysicsWorld)engine.Physics!;
            using var bare = BareWorld.Mirror(world, Dt);
            for (int i = 0; i < 500; i++) bare.Step(Dt, false); // the bare world's code warmed up too
            var game = new List<double>();
            var plain = new List<double>();
            var sw = new Stopwatch();
            for (int r = 0; r < Rounds; r++)
            {
                for (int i = 0; i < StepsPerRound; i++)
                {
                    long before = world.StepTicks;
                    host.Step();
                    game.Add((world.StepTicks - before) * 1000.0 / Stopwatch.Frequency);
                }
                bare.Reset();
                for (int i = 0; i < StepsPerRound; i++)
                {
                    sw.Restart();
                    bare.Step(Dt, false);
                    plain.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            double g = Median(game), b = Median(plain);
            Console.WriteLine(FormattableString.Invariant(
                $"{scene}: {world.BodyCount} game bodies, {bare.BodyCount} simulation bodies, {world.Triggers.Count} triggers; bus drove {driver.Distance:F0} m over {driver.LanesTaken} lane ends"));
            Console.WriteLine(FormattableString.Invariant(
                $"  physics step, 1 thread, {Rounds} alternating rounds of {StepsPerRound} (load average {Measure.LoadAverage()}): game median {g:F4} ms (worst {game.Max():F3}), bare median {b:F4} ms (worst {plain.Max():F3}); ratio game / bare {g / b:F2}x"));
        }
        finally { GameBench.Done(engine, dir); }
    }

    private static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
