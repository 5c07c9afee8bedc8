using System.Numerics;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// The lanes of a scene's roads, joined at junctions, with their stop lines and blockers. The road builder
/// makes it once; the traffic system drives on it.
/// </summary>
public sealed class TrafficNetwork
{
    private readonly List<Lane> _lanes = new();

    /// <summary>Width given to lanes added without one, metres.</summary>
    public const float DefaultLaneWidth = 3.5f;

    public IReadOnlyList<Lane> Lanes => _lanes;

    /// <summary>Set when traffic starts on the network: lanes and junctions are fixed from then on (stops may still be added).</summary>
    public bool IsInUse { get; internal set; }

    private void CheckOpen()
    {
        if (IsInUse) throw new InvalidOperationException("the lanes and junctions of a network are fixed once traffic runs on it; build the whole network first");
    }

    /// <summary>Adds a lane along the points (in driving order), with a speed limit in metres per second.</summary>
    public Lane AddLane(IReadOnlyList<Vector3> points, float speedLimit, float width = DefaultLaneWidth)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"a lane needs at least two points, got {points.Count}", nameof(points));
        if (!(speedLimit > 0f) || !float.IsFinite(speedLimit))
            throw new ArgumentOutOfRangeException(nameof(speedLimit), speedLimit, "the speed limit must be a positive number of metres per second");
        if (!(width > 0f) || !float.IsFinite(width))
            throw new ArgumentOutOfRangeException(nameof(width), width, "the lane width must be a positive number of metres");
        var copy = new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"lane point {i} is not a finite position: {p}", nameof(points));
            copy[i] = p;
        }
        var lane = new Lane(this, _lanes.Count, copy, speedLimit, width);
        if (lane.Length < 0.5f) throw new ArgumentException($"a lane must be at least 0.5 m long, this one is {lane.Length:F2} m", nameof(points));
        _lanes.Add(lane);
        return lane;
    }

    /// <summary>Joins the end of <paramref name="from"/> to the start of <paramref name="to"/> (a junction).</summary>
    public void Connect(Lane from, Lane to)
    {
        CheckOpen();
        CheckMine(from, nameof(from));
        CheckMine(to, nameof(to));
        if (from == to) throw new ArgumentException($"{from} cannot lead into itself", nameof(to));
        if (from.NextList.Contains(to)) return;
        var gap = Vector3.Distance(from.Points[^1], to.Points[0]);
        if (gap > 2f) throw new ArgumentException($"{from} ends {gap:F1} m away from the start of {to}; joined lanes must meet", nameof(to));
        from.NextList.Add(to);
        to.IncomingList.Add(from);
    }

    /// <summary>
    /// Lets vehicles change between two lanes running side by side the same way: <paramref name="left"/> is the
    /// lane on the left of <paramref name="right"/>.
    /// </summary>
    public void AllowLaneChange(Lane left, Lane right)
    {
        CheckOpen();
        CheckMine(left, nameof(left));
        CheckMine(right, nameof(right));
        if (left == right) throw new ArgumentException($"{left} cannot be beside itself", nameof(right));
        float mid = left.Length * 0.5f;
        var dl = left.DirectionAt(mid);
        float sr = right.Project(left.PointAt(mid), out _);
        if (Vector3.Dot(dl, right.DirectionAt(sr)) < 0.5f)
            throw new ArgumentException($"{left} and {right} do not run the same way; vehicles change only between lanes of one direction", nameof(right));
        var side = left.PointAt(mid) - right.PointAt(sr);
        if (Vector3.Dot(side, right.RightAt(sr)) > 0f)
            throw new ArgumentException($"{left} lies to the right of {right}; pass the left lane first", nameof(left));
        left.Right = right;
        right.Left = left;
    }

    /// <summary>
    /// Makes two lanes that run beside each other the opposite way each other's oncoming lane: a vehicle held
    /// behind a standing body may pass it over there when the oncoming lane has room.
    /// </summary>
    public void SetOpposite(Lane a, Lane b)
    {
        CheckOpen();
        CheckMine(a, nameof(a));
        CheckMine(b, nameof(b));
        if (a == b) throw new ArgumentException($"{a} cannot be its own oncoming lane", nameof(b));
        // Somewhere along them they must run side by side, the opposite way (halves of a loop overlap in part).
        bool beside = false;
        for (int i = 0; i <= 32 && !beside; i++)
        {
            var p = b.PointAt(b.Length * i / 32f);
            float sa = a.Project(p, out float d2);
            if (d2 > 4f * a.Width * a.Width) continue;
            if (Vector3.Dot(a.DirectionAt(sa), b.DirectionAt(b.Length * i / 32f)) > -0.5f)
                throw new ArgumentException($"{a} and {b} do not run opposite ways", nameof(b));
            beside = true;
        }
        if (!beside) throw new ArgumentException($"{a} and {b} never run side by side; oncoming lanes must", nameof(b));
        if (!a.OppositeList.Contains(b)) a.OppositeList.Add(b);
        if (!b.OppositeList.Contains(a)) b.OppositeList.Add(a);
    }

    /// <summary>
    /// A junction box that two crossing lanes share: <paramref name="aFrom"/> to <paramref name="aTo"/> along
    /// <paramref name="a"/> is the same ground as <paramref name="bFrom"/> to <paramref name="bTo"/> along
    /// <paramref name="b"/>. A driver that can still stop does not enter it while a vehicle of the other lane is
    /// in it or can no longer stop before it, whatever the lights say.
    /// </summary>
    public void AddCrossing(Lane a, float aFrom, float aTo, Lane b, float bFrom, float bTo)
    {
        CheckOpen();
        CheckMine(a, nameof(a));
        CheckMine(b, nameof(b));
        if (a == b) throw new ArgumentException($"{a} cannot cross itself", nameof(b));
        if (!(aFrom >= 0f && aTo > aFrom && aTo <= a.Length)) throw new ArgumentOutOfRangeException(nameof(aFrom), $"the box must lie on {a}, between 0 and {a.Length:F1} m, and have a length");
        if (!(bFrom >= 0f && bTo > bFrom && bTo <= b.Length)) throw new ArgumentOutOfRangeException(nameof(bFrom), $"the box must lie on {b}, between 0 and {b.Length:F1} m, and have a length");
        Insert(a, new Crossing(aFrom, aTo, b, bFrom, bTo));
        Insert(b, new Crossing(bFrom, bTo, a, aFrom, aTo));
    }

    private static void Insert(Lane lane, Crossing c)
    {
        int i = 0;
        while (i < lane.Crossings.Count && lane.Crossings[i].From <= c.From) i++;
        lane.Crossings.Insert(i, c);
    }

    /// <summary>A stop line at a distance along the lane, closed while the light's object carries the tag "AI".</summary>
    public StopPoint AddStopLine(Lane lane, float distance, SceneObject light) =>
        AddStop(lane, distance, light, StopPointKind.StopLine, nameof(light));

    /// <summary>A stop point at a distance along the lane, closed while the blocking object is active.</summary>
    public StopPoint AddBlocker(Lane lane, float distance, SceneObject blocker) =>
        AddStop(lane, distance, blocker, StopPointKind.Blocker, nameof(blocker));

    private StopPoint AddStop(Lane lane, float distance, SceneObject target, StopPointKind kind, string targetName)
    {
        CheckMine(lane, nameof(lane));
        ArgumentNullException.ThrowIfNull(target, targetName);
        if (!(distance >= 0f) || distance > lane.Length)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, $"the stop must lie on {lane}, between 0 and {lane.Length:F1} m");
        var stop = new StopPoint(lane, distance, target, kind);
        int i = 0;
        while (i < lane.Stops.Count && lane.Stops[i].Distance <= distance) i++;
        lane.Stops.Insert(i, stop);
        return stop;
    }

    /// <summary>The lane nearest to a point, with the distance along it and the distance from it.</summary>
    public Lane? Nearest(Vector3 p, out float s, out float distance)
    {
        Lane? best = null;
        float best2 = float.MaxValue;
        s = 0f;
        for (int i = 0; i < _lanes.Count; i++)
        {
            float si = _lanes[i].Project(p, out float d2);
            if (d2 < best2)
            {
                best2 = d2;
                best = _lanes[i];
                s = si;
            }
        }
        distance = best == null ? float.PositiveInfinity : MathF.Sqrt(best2);
        return best;
    }

    /// <summary>Total lane length in metres.</summary>
    public float TotalLength
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < _lanes.Count; i++) sum += _lanes[i].Length;
            return sum;
        }
    }

    public override string ToString() => $"{_lanes.Count} lanes, {TotalLength / 1000f:F2} km";

    private void CheckMine(Lane lane, string name)
    {
        ArgumentNullException.ThrowIfNull(lane, name);
        if (lane.Network != this) throw new ArgumentException($"{lane} belongs to another network", name);
    }
}
