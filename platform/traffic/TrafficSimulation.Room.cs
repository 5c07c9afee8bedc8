using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>Room taken on lanes by what the lane lists do not hold: outside bodies, vehicles changing lanes, forks.</summary>
public sealed partial class TrafficSimulation
{
    /// <summary>Marks where the outside bodies and the vehicles still leaving a lane take room.</summary>
    private void BuildSpans()
    {
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) lanes[i].Spans.Clear();
        for (int o = 0; o < _obstacles.Count; o++)
        {
            var ob = _obstacles[o];
            if (!ob.Active) continue;
            float reach = 0.5f * (ob.Length + ob.Width);
            for (int i = 0; i < lanes.Count; i++)
            {
                var lane = lanes[i];
                if (!lane.MayBeNear(ob.Position, reach + lane.Width)) continue;
                float s = lane.Project(ob.Position, out float d2);
                var dir = lane.DirectionAt(s);
                var right = lane.RightAt(s);
                var fwd = ob.Forward;
                var side = Vector3.Cross(Vector3.UnitY, fwd);
                // Half extents of the body's footprint along and across the lane.
                float along = 0.5f * (MathF.Abs(Vector3.Dot(fwd, dir)) * ob.Length + MathF.Abs(Vector3.Dot(side, dir)) * ob.Width);
                float across = 0.5f * (MathF.Abs(Vector3.Dot(fwd, right)) * ob.Length + MathF.Abs(Vector3.Dot(side, right)) * ob.Width);
                if (MathF.Sqrt(d2) >= 0.5f * lane.Width + across) continue;
                if (s - along > lane.Length || s + along < 0f) continue;
                lane.Spans.Add(new LaneSpan { S = s, HalfLength = along, HalfWidth = across, Speed = MathF.Max(0f, Vector3.Dot(ob.Velocity, dir)), IsPlayer = ob.IsPlayer, IsOutside = true });
            }
        }
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v.GhostLane != null)
                v.GhostLane.Spans.Add(new LaneSpan { S = v.GhostS, HalfLength = v.HalfLength, Speed = v.Speed, Owner = v });
            // Out in the oncoming lane it takes room there, standing in the way of the oncoming drivers.
            if (v.Passing) MarkOncoming(v);
        }
    }

    /// <summary>
    /// A vehicle moving over still takes room in the lane it left until its side is clear of anything driving
    /// there (the widest vehicle, with a margin); at the lane's end that room passes into the lane after it.
    /// </summary>
    private void MoveGhost(TrafficVehicle v, float ds)
    {
        float clear = 0.5f * (v.Profile.Width + _widest) + 0.25f;
        if (v.GhostSpacing - MathF.Abs(v.LateralOffset) >= clear)
        {
            v.GhostLane = null;
            return;
        }
        v.GhostS += ds;
        var ghost = v.GhostLane!;
        if (v.GhostS <= ghost.Length) return;
        Lane? next = null;
        var choices = ghost.NextList;
        for (int i = 0; i < choices.Count && next == null; i++)
        {
            var n = choices[i];
            if (IsBeside(n, v.Lane) || (v.Route[1] != null && IsBeside(n, v.Route[1]!))) next = n;
        }
        if (next == null && choices.Count == 1) next = choices[0];
        v.GhostS -= ghost.Length;
        v.GhostLane = next;
    }

    private static bool IsBeside(Lane a, Lane b) => a.Left == b || a.Right == b;

    /// <summary>
    /// For each branch of a fork, how far it runs before it is clear of its siblings by the width of two of the
    /// widest vehicles: drivers on one branch keep clear of vehicles on the other over that stretch.
    /// </summary>
    private void MeasureForks()
    {
        float clear = _widest + 0.3f;
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) lanes[i].ForkSharedLength = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var branches = lanes[i].NextList;
            if (branches.Count < 2) continue;
            for (int b = 0; b < branches.Count; b++)
            {
                var lane = branches[b];
                float shared = 0f;
                for (float s = 0f; s <= lane.Length; s += 1f)
                {
                    var p = lane.PointAt(s);
                    bool near = false;
                    for (int o = 0; o < branches.Count && !near; o++)
                    {
                        if (o == b) continue;
                        branches[o].Project(p, out float d2);
                        near = d2 < clear * clear;
                    }
                    if (!near) break;
                    shared = s;
                }
                lane.ForkSharedLength = MathF.Max(lane.ForkSharedLength, shared);
            }
        }
    }
}
