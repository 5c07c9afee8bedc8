using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Bench;

/// <summary>
/// Drives the player's bus along the traffic lanes it starts in, through the player's own axes: it steers at a
/// point ahead on the lane and holds a cruising speed, taking the first next lane at each lane's end. A steady,
/// repeatable drive for measuring, not a driver: it does not stop for lights or pay tolls.
/// </summary>
public sealed class RouteDriver : IInputSource
{
    private readonly Engine _engine;
    private RigidBody? _bus;
    private Lane? _lane;

    /// <summary>Cruising speed, metres per second.</summary>
    public float Speed = 13f;

    /// <summary>How far ahead on the lane it aims, metres (plus a second of travel).</summary>
    public float LookAhead = 10f;

    private RouteDriver(Engine engine) => _engine = engine;

    /// <summary>Starts driving the engine's bus (the object tagged "Player") from the next frame.</summary>
    public static RouteDriver Attach(Engine engine)
    {
        var d = new RouteDriver(engine);
        engine.Input.AddSource(d);
        return d;
    }

    /// <summary>Metres driven along lanes so far, and lanes changed at their ends.</summary>
    public float Distance { get; private set; }
    public int LanesTaken { get; private set; }

    private float _lastS = float.NaN;

    public void Sample(InputFrame frame)
    {
        _bus ??= _engine.FindWithTag("Player")?.GetComponent<RigidBody>();
        if (_bus == null) return;
        var p = _bus.Position;
        var fwd = _bus.Forward;
        if (_lane == null && _engine.FindComponent<TrafficSystem>()?.Network is { } network) _lane = Nearest(network, p, fwd);
        if (_lane == null) return;
        float s = _lane.Project(p, out _);
        if (s > _lane.Length - 2f && _lane.Next.Count > 0)
        {
            _lane = _lane.Next[0];
            LanesTaken++;
            s = _lane.Project(p, out _);
            _lastS = s;
        }
        if (!float.IsNaN(_lastS) && s > _lastS) Distance += s - _lastS;
        _lastS = s;
        float speed = _bus.Velocity.Length();
        var target = _lane.PointAt(MathF.Min(_lane.Length, s + LookAhead + speed));
        var to = target - p;
        to.Y = 0;
        var f = new Vector3(fwd.X, 0, fwd.Z);
        float angle = MathF.Atan2(Vector3.Cross(f, to).Y, Vector3.Dot(f, to)); // positive: target to the right
        frame.Axis(InputAxis.Horizontal, Math.Clamp(angle * 3f, -1f, 1f));
        frame.Axis(InputAxis.Vertical, Math.Clamp((Speed - speed) * 0.3f, -1f, 1f));
    }

    private static Lane? Nearest(TrafficNetwork network, Vector3 p, Vector3 fwd)
    {
        Lane? best = null;
        float bestD = float.MaxValue;
        foreach (var lane in network.Lanes)
        {
            float s = lane.Project(p, out float d2);
            if (Vector3.Dot(lane.DirectionAt(s), fwd) < 0.5f || d2 >= bestD) continue;
            best = lane;
            bestD = d2;
        }
        return best;
    }
}
