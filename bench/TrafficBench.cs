using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Bench;

/// <summary>
/// AI traffic on a ring highway (two lanes each way, junctions, two traffic lights) around the player's bus,
/// at the density that keeps 100 vehicles on it: the simulation step alone, then whole frames with the traffic
/// system's kinematic bodies in the physics world.
/// </summary>
public static class TrafficBench
{
    private const float Radius = 500f;
    private const float Step = 1f / 50f;

    public static void Run()
    {
        SimulationOnly();
        WithBodies();
        Turnover(withBodies: false);
        Turnover(withBodies: true);
    }

    /// <summary>
    /// A straight 8 km dual carriageway with the player's bus driving faster than the traffic, so vehicles are
    /// spawned ahead and removed behind all the time (from the pools once warm).
    /// </summary>
    private static void Turnover(bool withBodies)
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false), Seed = 2 });
        var net = new TrafficNetwork();
        const float Length = 8000f;
        net.AddCarriageway(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, Length) }, 2, 25f, offset: 1f);
        net.AddCarriageway(new[] { new Vector3(0, 0, Length), new Vector3(0, 0, 0) }, 2, 25f, offset: 1f);
        var settings = new TrafficSettings { Density = 16f };
        float z = 500f;
        var bus = engine.CreateObject("Bus");
        bus.Tag = TrafficTags.Player;
        TrafficSimulation sim;
        Action step;
        var player = new TrafficObstacle();
        if (withBodies)
        {
            var traffic = engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.Network = net;
            traffic.Settings = settings;
            var host = new HeadlessHost(engine, Step);
            host.Step();
            sim = traffic.Simulation!;
            step = host.Step;
        }
        else
        {
            sim = new TrafficSimulation(net, 2, settings);
            sim.AddObstacle(player);
            step = () => sim.Step(Step);
        }
        int removed = 0;
        void Frame()
        {
            // 32 m/s on a service road beside the carriageway, back to the start at the far end.
            z += 32f * Step;
            if (z > Length - 500f) z = 500f;
            var pos = new Vector3(-12f, 0, z);
            bus.Transform.Position = pos;
            player.Position = pos;
            player.Velocity = new Vector3(0, 0, 32f);
            sim.Focus = pos;
            int before = sim.Vehicles.Count;
            step();
            if (sim.Vehicles.Count < before) removed += before - sim.Vehicles.Count;
        }
        for (int i = 0; i < 50 * 400; i++) Frame(); // a full lap of the player first, so the pools are full
        removed = 0;
        Measure.Frames(withBodies ? "turnover with bodies, whole step (traffic + physics world)" : "turnover, simulation step (1/50 s)", warmup: 100, frames: 20000, Frame);
        Console.WriteLine($"  {sim.Vehicles.Count} vehicles, about {removed} removed (and as many spawned) while measured");
    }

    private static void SimulationOnly()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false), Seed = 1 });
        var (net, lights) = Ring(engine);
        var settings = new TrafficSettings { Density = 100f / (net.TotalLength / 1000f), ActiveRadius = 2 * Radius + 50f, RemoveDistance = 2 * Radius + 100f };
        var sim = new TrafficSimulation(net, 1, settings);
        var player = new TrafficObstacle();
        sim.AddObstacle(player);
        float angle = 0f;
        double time = 0;
        void Frame()
        {
            // The player's bus drives round the outer lane at 20 m/s.
            angle += 20f * Step / (Radius + 1.75f);
            player.Position = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (Radius + 1.75f);
            player.Forward = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            player.Velocity = player.Forward * 20f;
            sim.Focus = player.Position;
            time += Step;
            SetLights(lights, time);
            sim.Step(Step);
        }
        for (int i = 0; i < 50 * 60; i++) Frame(); // a minute of traffic first, so queues and lane changes are under way
        Console.WriteLine($"{sim.Vehicles.Count} AI vehicles, {net.Lanes.Count} lanes, {net.TotalLength / 1000f:F1} km");
        Measure.Frames("simulation step (1/50 s)", warmup: 2000, frames: 30000, Frame);
        Console.WriteLine($"{sim.Vehicles.Count} AI vehicles at the end");
    }

    private static void WithBodies()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false), Seed = 1 });
        var (net, lights) = Ring(engine);
        // The road surface: a fixed box under the whole ring, as a scene's ground collider is.
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * Radius + 100f, 1f, 2 * Radius + 100f);
        var bus = engine.CreateObject("Bus");
        bus.Tag = TrafficTags.Player;
        var traffic = engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
        traffic.Network = net;
        traffic.Settings.Density = 100f / (net.TotalLength / 1000f);
        traffic.Settings.ActiveRadius = 2 * Radius + 50f;
        traffic.Settings.RemoveDistance = 2 * Radius + 100f;
        var host = new HeadlessHost(engine, 1f / 60f);
        float angle = 0f;
        void Frame()
        {
            angle += 20f / 60f / (Radius + 1.75f);
            bus.Transform.SetPositionAndRotation(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (Radius + 1.75f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
            SetLights(lights, engine.Clock.GameTimeExact);
            host.Step();
        }
        for (int i = 0; i < 60 * 60; i++) Frame();
        Console.WriteLine($"{traffic.Simulation!.Vehicles.Count} AI vehicles with kinematic bodies");
        Measure.Frames("whole frame at 60 Hz with bodies (traffic + physics world)", warmup: 1000, frames: 10000, Frame);
    }

    private static void SetLights(SceneObject[] lights, double time)
    {
        lights[0].Tag = time % 40 < 25 ? "Semaforo" : "AI";
        lights[1].Tag = (time + 20) % 40 < 25 ? "Semaforo" : "AI";
    }

    /// <summary>Two carriageways round a circle, each in four sections with two lanes, a light on each.</summary>
    private static (TrafficNetwork, SceneObject[]) Ring(Engine engine)
    {
        var net = new TrafficNetwork();
        var lights = new[] { engine.CreateObject("Light 1"), engine.CreateObject("Light 2") };
        for (int dir = 0; dir < 2; dir++)
        {
            // Anticlockwise seen from above (+X towards +Z) the right hand points outwards.
            float sign = dir == 0 ? 1f : -1f;
            float centre = dir == 0 ? Radius : Radius - 10f;
            var lanes = new Lane[4, 2];
            for (int sec = 0; sec < 4; sec++)
            {
                for (int j = 0; j < 2; j++)
                {
                    float r = dir == 0 ? centre + (j == 0 ? 1.75f : -1.75f) : centre + (j == 0 ? -1.75f : 1.75f);
                    var pts = new List<Vector3>();
                    for (int k = 0; k <= 32; k++)
                    {
                        float a = sign * (sec + k / 32f) * MathF.PI / 2f;
                        pts.Add(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r);
                    }
                    lanes[sec, j] = net.AddLane(pts, 25f);
                }
                net.AllowLaneChange(lanes[sec, 1], lanes[sec, 0]);
            }
            for (int sec = 0; sec < 4; sec++)
                for (int j = 0; j < 2; j++) net.Connect(lanes[sec, j], lanes[(sec + 1) % 4, j]);
            for (int j = 0; j < 2; j++) net.AddStopLine(lanes[0, j], lanes[0, j].Length * 0.5f, lights[dir]);
        }
        return (net, lights);
    }
}
