using System.Numerics;

namespace Rodovia.Scenes.World;

/// <summary>A pose on a road: where, which way (unit forward), and the heading in degrees (0 = +Z, 90 = +X).</summary>
public readonly record struct PathPose(Vector3 Position, Vector3 Forward, float Yaw)
{
    /// <summary>The unit vector to the right of the heading.</summary>
    public Vector3 Right => new(Forward.Z, 0f, -Forward.X);

    /// <summary>The point <paramref name="offset"/> metres to the right (negative: left), raised by <paramref name="up"/>.</summary>
    public Vector3 Side(float offset, float up = 0f) => Position + Right * offset + new Vector3(0, up, 0);
}

/// <summary>
/// A road's centreline on flat ground, made of straights and circular arcs laid end to end like a pen on
/// paper; distances along it are arc length in metres. Everything on a road (surface, markings, lanes,
/// trigger volumes, props) is placed by distance and side offset from this one line.
/// </summary>
public sealed class RoadPath
{
    private readonly List<Segment> _segments = new();
    private Vector3 _pen;
    private float _yaw;

    private readonly record struct Segment(float Start, float Length, Vector3 From, float Yaw, float Radius, float Turn);

    public RoadPath(Vector2 start, float yawDegrees)
    {
        _pen = new Vector3(start.X, 0f, start.Y);
        _yaw = yawDegrees;
    }

    public float Length { get; private set; }

    /// <summary>True when the end meets the start (a loop); distances then wrap.</summary>
    public bool Closed { get; private set; }

    public RoadPath Straight(float length)
    {
        _segments.Add(new Segment(Length, length, _pen, _yaw, 0f, 0f));
        _pen += Forward(_yaw) * length;
        Length += length;
        return this;
    }

    /// <summary>An arc of the radius; a positive turn bends left, a negative one right (degrees).</summary>
    public RoadPath Arc(float radius, float turnDegrees)
    {
        float len = radius * MathF.Abs(turnDegrees) * MathF.PI / 180f;
        var seg = new Segment(Length, len, _pen, _yaw, radius, turnDegrees);
        _segments.Add(seg);
        var end = SampleSegment(seg, len);
        _pen = end.Position;
        _yaw = end.Yaw;
        Length += len;
        return this;
    }

    /// <summary>Marks the path as a loop; the end must meet the start within a few centimetres.</summary>
    public RoadPath Close()
    {
        var start = _segments[0].From;
        if (Vector3.Distance(start, _pen) > 0.05f)
            throw new InvalidOperationException($"the loop does not close: its end is {Vector3.Distance(start, _pen):0.00} m from its start");
        Closed = true;
        return this;
    }

    public static Vector3 Forward(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The pose at a distance along the path (wrapped on a loop, clamped otherwise).</summary>
    public PathPose Sample(float s)
    {
        if (Closed) s = ((s % Length) + Length) % Length;
        else s = Math.Clamp(s, 0f, Length);
        for (int i = 0; i < _segments.Count; i++)
        {
            var seg = _segments[i];
            if (s <= seg.Start + seg.Length || i == _segments.Count - 1) return SampleSegment(seg, s - seg.Start);
        }
        throw new InvalidOperationException("the path has no segments");
    }

    private static PathPose SampleSegment(Segment seg, float d)
    {
        if (seg.Turn == 0f)
        {
            var f = Forward(seg.Yaw);
            return new PathPose(seg.From + f * d, f, seg.Yaw);
        }
        float sign = MathF.Sign(seg.Turn);
        // Turning left lowers the heading (from +X towards +Z and so on, seen from above).
        float yaw = seg.Yaw - sign * d / seg.Radius * 180f / MathF.PI;
        var start = new PathPose(seg.From, Forward(seg.Yaw), seg.Yaw);
        var centre = start.Side(-sign * seg.Radius);
        var here = new PathPose(Vector3.Zero, Forward(yaw), yaw);
        var p = centre + here.Right * (sign * seg.Radius);
        return new PathPose(p, here.Forward, yaw);
    }

    /// <summary>Distances from <paramref name="from"/> to <paramref name="to"/>, about every <paramref name="step"/> metres, both ends included.</summary>
    public List<float> Stations(float from, float to, float step)
    {
        var list = new List<float>();
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int i = 0; i <= n; i++) list.Add(from + (to - from) * i / n);
        return list;
    }

    /// <summary>Points along a line offset to the side, in the path's direction or against it.</summary>
    public List<Vector3> LanePoints(float offset, bool reversed, float step = 8f)
    {
        var pts = new List<Vector3>();
        var st = Stations(0f, Length, step);
        if (Closed) st.RemoveAt(st.Count - 1);
        foreach (var s in st) pts.Add(Sample(s).Side(offset));
        if (reversed) pts.Reverse();
        return pts;
    }

    /// <summary>Distance from a point to the centreline (sampled every few metres; for laying out scenery).</summary>
    public float DistanceTo(Vector3 p, float step = 4f)
    {
        float best = float.MaxValue;
        for (float s = 0; s <= Length; s += step)
        {
            var q = Sample(s).Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }
}
