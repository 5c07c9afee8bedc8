using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>Helpers for road builders that lay lanes beside a road's centreline.</summary>
public static class LaneGeometry
{
    /// <summary>
    /// An open polyline moved sideways, level with the ground: to the right of the direction of travel for a
    /// positive distance. Corners are mitred, so the moved line keeps its distance on both legs.
    /// </summary>
    public static Vector3[] Offset(IReadOnlyList<Vector3> points, float distance)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"a line needs at least two points, got {points.Count}", nameof(points));
        var result = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var n1 = SideOf(i > 0 ? points[i] - points[i - 1] : points[1] - points[0]);
            var n2 = SideOf(i + 1 < points.Count ? points[i + 1] - points[i] : points[i] - points[i - 1]);
            var m = n1 + n2;
            float len = m.Length();
            // A hairpin (the legs fold back) has no mitre; keep the first leg's side there.
            m = len > 1e-4f ? m / len : n1;
            float cos = MathF.Max(Vector3.Dot(m, n1), 0.25f); // at most four times the distance on sharp corners
            result[i] = points[i] + m * (distance / cos);
        }
        return result;
    }

    private static Vector3 SideOf(Vector3 d)
    {
        var s = Vector3.Cross(Vector3.UnitY, d);
        float len = s.Length();
        return len > 1e-6f ? s / len : Vector3.UnitX;
    }
}

public static class TrafficNetworkExtensions
{
    /// <summary>
    /// One direction of a road: <paramref name="lanes"/> lanes side by side to the right of the centreline (in the
    /// direction of its points), the first beginning <paramref name="offset"/> metres from it, paired for lane
    /// changes. Returns them from the rightmost (slow) lane to the leftmost.
    /// </summary>
    public static Lane[] AddCarriageway(this TrafficNetwork network, IReadOnlyList<Vector3> centreline, int lanes, float speedLimit,
        float offset = 0f, float width = TrafficNetwork.DefaultLaneWidth)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (lanes < 1) throw new ArgumentOutOfRangeException(nameof(lanes), lanes, "a carriageway needs at least one lane");
        var result = new Lane[lanes];
        for (int i = 0; i < lanes; i++)
        {
            // The rightmost lane is the farthest from the centreline.
            float d = offset + (lanes - 1 - i + 0.5f) * width;
            result[i] = network.AddLane(LaneGeometry.Offset(centreline, d), speedLimit, width);
        }
        for (int i = 1; i < lanes; i++) network.AllowLaneChange(result[i], result[i - 1]);
        return result;
    }

    /// <summary>Joins each lane of one carriageway to the lane in the same place of the next.</summary>
    public static void ConnectLanes(this TrafficNetwork network, IReadOnlyList<Lane> from, IReadOnlyList<Lane> to)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (from.Count != to.Count) throw new ArgumentException($"cannot join {from.Count} lanes to {to.Count} lane by lane; connect them one by one", nameof(to));
        for (int i = 0; i < from.Count; i++) network.Connect(from[i], to[i]);
    }
}
