using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Traffic;
using Rodovia.Content;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Soak;

/// <summary>
/// Drives the player's bus round its route's main road (the terminal's loop) in its lane through the player's own inputs: it steers for a
/// point ahead on the lane, holds a cruising speed, and stops behind traffic and at red lights.
/// </summary>
internal sealed class RouteDriver : IInputSource
{
    private readonly Engine _engine;
    private readonly SceneObject _bus;
    private readonly RoadPlan _road;
    private float _s;

    public RouteDriver(Engine engine, Route route, float cruiseKmh = 50f)
    {
        _engine = engine;
        _bus = engine.FindWithTag("Player")!;
        Cruise = cruiseKmh / 3.6f;
        _road = route.Terminal.Road;
        _s = Wrap(route.Terminal.S + route.Terminal.StartAhead);
    }

    /// <summary>The route of a driving scene.</summary>
    public static Route RouteOf(string scene) => GameContent.Default.RouteOf(BusModels.All.First(m => m.Scene == scene));

    /// <summary>The length of one lap.</summary>
    public float LapLength => _road.Path.Length;

    public float Cruise;

    /// <summary>Metres driven along the loop since the start.</summary>
    public float Driven { get; private set; }

    public void Sample(InputFrame frame)
    {
        var loop = _road.Path;
        var t = _bus.Transform;
        var p = t.Position;
        // Track the distance along the loop from near where it was last.
        float best = float.MaxValue, bestS = _s;
        for (float s = _s - 5f; s <= _s + 30f; s += 0.5f)
        {
            float d = Vector3.DistanceSquared(loop.Sample(Wrap(s)).Side(_road.LaneOffset), p);
            if (d < best) { best = d; bestS = s; }
        }
        Driven += bestS - _s;
        _s = Wrap(bestS);

        var target = loop.Sample(Wrap(_s + 14f)).Side(_road.LaneOffset);
        var to = target - p;
        var fwd = t.Forward;
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, to), Vector3.UnitY), Vector3.Dot(fwd, to));
        float steer = Math.Clamp(angle / (25f * MathF.PI / 180f) * 1.4f, -1f, 1f);

        var body = _bus.GetComponent<Rodovia.Platform.Physics.RigidBody>()!;
        float speed = Vector3.Dot(body.Velocity, fwd);
        float want = MathF.Min(Cruise, MathF.Sqrt(MathF.Max(0f, 2f * 2.5f * (ClearAhead(p, fwd) - 9f))));
        float pedal = want < 0.5f && speed < 1f ? 0f : Math.Clamp((want - speed) * 0.4f, -1f, 1f);
        frame.Axis(InputAxis.Horizontal, steer);
        frame.Axis(InputAxis.Vertical, pedal);
        if (want < 0.5f && speed < 1f) frame.KeyHeld(Key.Space);
    }

    private float Wrap(float s)
    {
        float l = _road.Path.Length;
        return ((s % l) + l) % l;
    }

    /// <summary>Metres of free road ahead: to the nearest AI vehicle in the bus's path or closed stop line.</summary>
    private float ClearAhead(Vector3 p, Vector3 fwd)
    {
        float clear = 200f;
        var sim = _engine.FindComponent<TrafficSystem>()?.Simulation;
        if (sim == null) return clear;
        var side = Vector3.Cross(Vector3.UnitY, fwd);
        foreach (var v in sim.Vehicles)
        {
            var d = v.Position - p;
            float along = Vector3.Dot(d, fwd), across = Vector3.Dot(d, side);
            if (along > 0f && along < clear && MathF.Abs(across) < 2.6f) clear = along - v.HalfLength;
        }
        var lane = sim.Network.Nearest(p, out float s, out float off);
        if (lane != null && off < 3f)
            foreach (var stop in lane.StopPoints)
                if (stop.IsClosed && stop.Kind == StopPointKind.StopLine && stop.Distance > s + 6f)
                    clear = MathF.Min(clear, stop.Distance - s);
        return clear;
    }
}
