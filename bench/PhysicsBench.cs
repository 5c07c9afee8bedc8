using System.Diagnostics;
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Bench;

/// <summary>
/// The physics step of a driving scene: a road mesh of 10,082 triangles, the bus on its wheel colliders
/// (20 wheel sub-steps) and 100 car-sized boxes, all awake; beside it a bare physics-library world mirrored from the
/// same bodies and shapes (the bus on plain ray wheels, the game's friction and damping), stepped the same way
/// (4 solver sub-steps, 1/50 s).
/// </summary>
public static class PhysicsBench
{
    private const int Cells = 71; // 71 × 71 × 2 = 10,082 triangles
    private const float RoadSize = 400f;
    private const int Cars = 100;
    private const float Dt = 1f / 50f;
    private const int Warmup = 1500;
    private const int Steps = 1500;

    public static void Run()
    {
        Console.WriteLine($"tiered compilation: {Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") ?? "default"}, " +
                          $"warm-up {Warmup} steps, then {Steps} measured; threads {Environment.ProcessorCount}");
        foreach (bool threads in new[] { false, true })
        {
            if (threads) PhysicsWorld.SetThreadCount(4);
            string mode = threads ? "4 threads" : "1 thread";
            var (engine, world) = GameWorld(threads);
            // The bare world is the game world's bodies as they stand after one step: the road, the bus on plain ray
            // wheels (one ray each solver sub-step, then as many wheel steps of spring, damper and tyre grip along and
            // across the road as the game's wheels take) with the game's friction, damping and drag, and the cars.
            engine.RunFrame(Dt);
            var bare = BareWorld.Mirror(world, Dt);
            var bareStats = Time(() => bare.Step(Dt, threads));
            var gameStats = Time(() => engine.RunFrame(Dt));
            var stepOnly = Time(() => world.Step(Dt));
            Print($"bare world, {mode}", bareStats);
            Print($"game world, {mode} (whole frame)", gameStats);
            Print($"game world, {mode} (physics step)", stepOnly);
            Console.WriteLine($"  ratio game frame / bare: {gameStats.median / bareStats.median:F2}x median");
            bare.Dispose();
        }
    }

    private static Vector3[] CarSpots()
    {
        var spots = new Vector3[Cars];
        for (int i = 0; i < Cars; i++)
            spots[i] = new Vector3(-45f + (i % 10) * 10f, 0.76f, -40f + (i / 10) * 9f);
        return spots;
    }

    private static (Vector3[] v, int[] idx) Road()
    {
        var v = new Vector3[(Cells + 1) * (Cells + 1)];
        float step = RoadSize / Cells, half = RoadSize / 2f;
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
                v[z * (Cells + 1) + x] = new Vector3(-half + x * step, 0.05f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), -half + z * step);
        var idx = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int a = z * (Cells + 1) + x, b = a + 1, c = a + Cells + 1, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return (v, idx);
    }

    private static (Engine, PhysicsWorld) GameWorld(bool threads)
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false), StepDelta = Dt });
        var world = PhysicsWorld.For(engine);
        world.Multithreaded = threads;
        world.AllowSleep = false;
        var (v, idx) = Road();
        engine.CreateObject("Road").AddComponent<MeshCollider>().SetTriangles(v, idx);
        var bus = engine.CreateObject("Bus");
        bus.Transform.Position = new Vector3(0, 0.1f, -80f);
        var controller = BusSetup.Build(bus);
        controller.Wheels[0].ConfigureVehicleSubsteps(1000f, 20, 20);
        var spots = CarSpots();
        for (int i = 0; i < Cars; i++)
        {
            var car = engine.CreateObject("Car" + i);
            car.Transform.Position = spots[i];
            var rb = car.AddComponent<RigidBody>();
            rb.Mass = 1200f;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4.5f);
        }
        return (engine, world);
    }

    private readonly record struct Stats(double median, double p99, double max, double bytes, int slow);

    private static Stats Time(Action step)
    {
        for (int i = 0; i < Warmup; i++) step();
        var times = new double[Steps];
        long b0 = GC.GetTotalAllocatedBytes(true);
        var sw = new Stopwatch();
        for (int i = 0; i < Steps; i++)
        {
            sw.Restart();
            step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(true) - b0;
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[Steps / 2];
        int slow = times.Count(t => t > 2 * median);
        return new Stats(median, sorted[(int)(Steps * 0.99)], sorted[^1], bytes / (double)Steps, slow);
    }

    private static void Print(string label, Stats s) =>
        Console.WriteLine($"{label}: median {s.median:F3} ms, p99 {s.p99:F3} ms, max {s.max:F3} ms ({s.max / s.median:F1}x median), " +
                          $"{s.slow} steps over 2x median, {s.bytes:F1} B/step");
}
