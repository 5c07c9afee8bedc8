using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// Lines for tuning: lanes (cyan, lane-change pairs joined by grey ticks), stop points (red while closed, green
/// while open), and each vehicle's gap to what it follows, coloured by how it compares with the gap the model
/// wants (green: more, yellow: less, red: under the minimum gap).
/// </summary>
public sealed class TrafficDebugDraw
{
    private static readonly Color LaneColour = new(0f, 0.8f, 0.9f);
    private static readonly Color PairColour = new(0.5f, 0.5f, 0.5f);
    private static readonly Vector3 Lift = new(0f, 0.3f, 0f);
    private readonly TrafficSimulation _sim;
    private readonly DebugLines _lines;

    public TrafficDebugDraw(TrafficSimulation sim, DebugLines lines)
    {
        _sim = sim;
        _lines = lines;
    }

    public void Draw()
    {
        var lanes = _sim.Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) DrawLane(lanes[i]);
        var vehicles = _sim.Vehicles;
        for (int i = 0; i < vehicles.Count; i++) DrawGap(vehicles[i]);
    }

    private void DrawLane(Lane lane)
    {
        var pts = lane.Points;
        for (int i = 0; i + 1 < pts.Count; i++) _lines.Line(pts[i] + Lift, pts[i + 1] + Lift, LaneColour);
        // An arrow head at the end shows the direction of travel.
        var end = lane.PointAt(lane.Length);
        var dir = lane.DirectionAt(lane.Length);
        var right = lane.RightAt(lane.Length);
        _lines.Line(end + Lift, end - dir * 2f + right * 0.8f + Lift, LaneColour);
        _lines.Line(end + Lift, end - dir * 2f - right * 0.8f + Lift, LaneColour);
        if (lane.Right != null)
        {
            var mid = lane.PointAt(lane.Length * 0.5f);
            float s = lane.Right.Project(mid, out _);
            _lines.Line(mid + Lift, lane.Right.PointAt(s) + Lift, PairColour);
        }
        var stops = lane.Stops;
        for (int i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            var p = lane.PointAt(stop.Distance);
            var r = lane.RightAt(stop.Distance) * (lane.Width * 0.5f);
            _lines.Line(p - r + Lift, p + r + Lift, stop.IsClosed ? Color.Red : Color.Green);
        }
    }

    private void DrawGap(TrafficVehicle v)
    {
        if (float.IsPositiveInfinity(v.LeaderGap) || v.LeaderGap > _sim.Settings.LookAhead) return;
        var p = v.Profile;
        var front = v.Position + v.Forward * v.HalfLength + Lift * 2f;
        float wanted = Idm.DesiredGap(p, v.Speed, v.Speed - v.LeaderSpeed);
        var colour = v.LeaderGap < p.MinimumGap * 0.9f ? Color.Red : v.LeaderGap < wanted ? Color.Yellow : Color.Green;
        _lines.Line(front, front + v.Forward * MathF.Max(0f, v.LeaderGap), colour);
    }
}
