using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>Kinds of AI vehicle; also used as a mask of the kinds a lane admits.</summary>
[Flags]
public enum VehicleKinds
{
    None = 0,
    Car = 1,
    Van = 2,
    Bus = 4,
    All = Car | Van | Bus,
}

/// <summary>
/// A directed path along a road (a polyline in world space) with a speed limit. Distances along it run from
/// 0 at its first point to <see cref="Length"/> at its last.
/// </summary>
public sealed class Lane
{
    private readonly Vector3[] _points;
    private readonly float[] _distance; // distance along the lane at each point
    internal readonly List<Lane> NextList = new();
    internal readonly List<Lane> IncomingList = new();
    internal readonly List<StopPoint> Stops = new(); // kept sorted by distance
    internal readonly List<TrafficVehicle> Vehicles = new(); // kept sorted by distance, rear first
    internal readonly List<LaneSpan> Spans = new(); // the player and other outside bodies, rebuilt each step

    internal Lane(TrafficNetwork network, int id, Vector3[] points, float speedLimit, float width)
    {
        Network = network;
        Id = id;
        _points = points;
        SpeedLimit = speedLimit;
        Width = width;
        _distance = new float[points.Length];
        BoundsMin = BoundsMax = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            _distance[i] = _distance[i - 1] + Vector3.Distance(points[i - 1], points[i]);
            BoundsMin = Vector3.Min(BoundsMin, points[i]);
            BoundsMax = Vector3.Max(BoundsMax, points[i]);
        }
        Length = _distance[^1];
    }

    public TrafficNetwork Network { get; }
    public int Id { get; }

    /// <summary>Speed limit in metres per second.</summary>
    public float SpeedLimit { get; }

    /// <summary>Width of the lane in metres; a body overlapping this band is in the lane.</summary>
    public float Width { get; }

    public float Length { get; }

    /// <summary>Which kinds of vehicle may drive here (a bus-only toll lane admits only buses).</summary>
    public VehicleKinds Admits { get; set; } = VehicleKinds.All;

    /// <summary>The lane to the left and to the right going the same way, where a vehicle may change lanes.</summary>
    public Lane? Left { get; internal set; }
    public Lane? Right { get; internal set; }

    /// <summary>Lanes running beside this one the other way, into which a vehicle may pull out to pass a standing body.</summary>
    public IReadOnlyList<Lane> Opposite => OppositeList;

    internal readonly List<Lane> OppositeList = new();
    internal readonly List<Crossing> Crossings = new(); // boxes this lane shares with a crossing lane, by distance

    public IReadOnlyList<Lane> Next => NextList;
    public IReadOnlyList<Lane> Incoming => IncomingList;
    public IReadOnlyList<Vector3> Points => _points;
    public IReadOnlyList<StopPoint> StopPoints => Stops;

    /// <summary>Number of AI vehicles on the lane now.</summary>
    public int VehicleCount => Vehicles.Count;

    /// <summary>
    /// After a fork, the distance from this lane's start over which it still runs too close to a sibling branch
    /// for two vehicles side by side (found when a simulation is made).
    /// </summary>
    internal float ForkSharedLength;

    internal Vector3 BoundsMin { get; }
    internal Vector3 BoundsMax { get; }

    public bool AdmitsKind(VehicleKind kind) => (Admits & kind.Mask()) != 0;

    /// <summary>The point at a distance along the lane (clamped to the lane).</summary>
    public Vector3 PointAt(float s)
    {
        int i = SegmentAt(s);
        float len = _distance[i + 1] - _distance[i];
        float t = len > 1e-6f ? (s - _distance[i]) / len : 0f;
        t = Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>The unit direction of travel at a distance along the lane.</summary>
    public Vector3 DirectionAt(float s)
    {
        int i = SegmentAt(s);
        var d = _points[i + 1] - _points[i];
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>The unit vector to the right of the direction of travel, level with the ground.</summary>
    public Vector3 RightAt(float s)
    {
        var r = Vector3.Cross(Vector3.UnitY, DirectionAt(s));
        float len = r.Length();
        return len > 1e-6f ? r / len : Vector3.UnitX;
    }

    /// <summary>
    /// The distance along the lane of the point nearest to <paramref name="p"/>, with the squared distance of
    /// that nearest point from <paramref name="p"/>.
    /// </summary>
    public float Project(Vector3 p, out float distanceSquared)
    {
        float bestS = 0f;
        distanceSquared = float.MaxValue;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d2 = Vector3.DistanceSquared(p, q);
            if (d2 < distanceSquared)
            {
                distanceSquared = d2;
                bestS = _distance[i] + (_distance[i + 1] - _distance[i]) * t;
            }
        }
        return bestS;
    }

    /// <summary>Whether a point may be near the lane at all (within <paramref name="margin"/> of its bounds).</summary>
    internal bool MayBeNear(Vector3 p, float margin) =>
        p.X >= BoundsMin.X - margin && p.X <= BoundsMax.X + margin &&
        p.Z >= BoundsMin.Z - margin && p.Z <= BoundsMax.Z + margin &&
        p.Y >= BoundsMin.Y - margin - 5f && p.Y <= BoundsMax.Y + margin + 5f;

    private int SegmentAt(float s)
    {
        // Binary search for the segment holding s: the last point whose distance is at most s.
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distance[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Length of the lane inside a sphere around a point (each segment clipped exactly).</summary>
    internal float LengthWithin(Vector3 centre, float radius)
    {
        float r2 = radius * radius, sum = 0f;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var d = _points[i + 1] - a;
            float dd = d.LengthSquared();
            if (dd < 1e-9f) continue;
            var f = a - centre;
            // |f + t d|^2 = r^2, solved for t, clipped to the segment.
            float b = Vector3.Dot(f, d), c = f.LengthSquared() - r2;
            float disc = b * b - dd * c;
            if (disc <= 0f) continue;
            float root = MathF.Sqrt(disc);
            float t0 = Math.Max(0f, (-b - root) / dd), t1 = Math.Min(1f, (-b + root) / dd);
            if (t1 > t0) sum += (t1 - t0) * MathF.Sqrt(dd);
        }
        return sum;
    }

    public override string ToString() => $"lane {Id}";
}

/// <summary>Part of a lane taken by something that is not an AI vehicle of the lane (the player's bus, a vehicle changing out of it).</summary>
/// <summary>A stretch of a lane that a crossing lane also runs through (a junction box).</summary>
internal readonly record struct Crossing(float From, float To, Lane Other, float OtherFrom, float OtherTo);

internal struct LaneSpan
{
    public float S;          // centre, distance along the lane
    public float HalfLength; // half its extent along the lane
    public float Speed;      // along the lane
    public bool IsPlayer;
    public bool IsOutside;   // an outside body (not a vehicle of the simulation)
    public float HalfWidth;  // half its extent across the lane
    public TrafficVehicle? Owner; // the vehicle whose room it is, when it is one's
}
