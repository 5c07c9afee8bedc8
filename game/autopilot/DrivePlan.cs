using Rodovia.Content;
using Rodovia.Scenes.World;

namespace Rodovia.Game;

/// <summary>
/// What the road asks of a driver along the terminal's road, worked out once from the route: where to stand
/// across it (the lane, a stop's bay, the pump lane), the speed allowed (the road's limit, a camera's limit before
/// it, a crawl through a toll plaza) and the speed a bend takes.
/// </summary>
public sealed class DrivePlan
{
    public DrivePlan(Route route)
    {
        var t = route.Terminal;
        Road = t.Road;
        Length = Road.Path.Length;
        Limit = Road.LimitKmh / 3.6f;
        Cameras = route.Cameras.Where(c => c.Road == Road).Select(c => (c.S, c.LimitKmh / 3.6f)).ToArray();
        Tolls = route.Tolls.Where(x => x.Road == Road).Select(x => x.S).ToArray();
        Stops = route.Timetable.Stops.Select(s => s.S).ToArray();
        Fuel = route.Fuel.Road == Road ? route.Fuel.S : float.NaN;
        PayStop = t.S + (Reach.PayZone.From + Reach.PayZone.To) / 2f;
    }

    public RoadPlan Road { get; }
    public float Length { get; }
    public float Limit { get; }
    public (float S, float Limit)[] Cameras { get; }
    public float[] Tolls { get; }
    public float[] Stops { get; }
    public float Fuel { get; }

    /// <summary>Where the bus stops in the terminal's pay zone, metres along the road.</summary>
    public float PayStop { get; }

    /// <summary>Where the bus's middle stops at a stop, metres from the stop (the bay runs 25 m before it to 15 m after).</summary>
    public float BayStop = -5f;

    /// <summary>Offset of the bay's middle and the pump lane from the road's edge, metres.</summary>
    public float BayInset = 1.6f, PumpInset = 3.5f;

    /// <summary>Metres before and after a camera over which its limit is kept; a toll plaza's crawl, m/s, and its reach.</summary>
    public float CameraBefore = 220f, CameraAfter = 15f;
    public float TollSpeed = 4.5f, TollBefore = 40f, TollAfter = 12f;

    /// <summary>Kept under every limit, m/s.</summary>
    public float Margin = 1.2f;

    /// <summary>Sideways acceleration a bend is taken at, m/s².</summary>
    public float BendAcceleration = 1.8f;

    /// <summary>Metres from <paramref name="from"/> forward to <paramref name="to"/> round the loop.</summary>
    public float Ahead(float from, float to) => ((to - from) % Length + Length) % Length;

    /// <summary>The offset to the right of the centreline to stand at, at distance <paramref name="s"/>.</summary>
    public float Lateral(float s, bool toPump)
    {
        float lane = Road.LaneOffset, offset = lane;
        float bay = Road.HalfWidth + BayInset;
        foreach (float stop in Stops)
            offset = MathF.Max(offset, lane + (bay - lane) * Ramp(s, stop - 60f, stop - 28f, stop + 14f, stop + 40f));
        if (toPump && !float.IsNaN(Fuel))
            offset = MathF.Max(offset, lane + (Road.HalfWidth + PumpInset - lane) * Ramp(s, Fuel - 75f, Fuel - 35f, Fuel + 14f, Fuel + 45f));
        return offset;
    }

    /// <summary>0 before <paramref name="a"/>, rising smoothly to 1 at <paramref name="b"/>, 1 to <paramref name="c"/>, falling to 0 at <paramref name="d"/> (along the loop).</summary>
    private float Ramp(float s, float a, float b, float c, float d)
    {
        float x = Ahead(a, s);
        if (x > d - a) return 0f;
        if (x < b - a) return Smooth(x / (b - a));
        if (x < c - a) return 1f;
        return 1f - Smooth((x - (c - a)) / (d - c));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>The highest speed allowed at distance <paramref name="s"/>, m/s.</summary>
    public float LimitAt(float s)
    {
        float v = Limit;
        foreach (var (at, limit) in Cameras)
            if (Ahead(s, at) < CameraBefore || Ahead(at, s) < CameraAfter) v = MathF.Min(v, limit);
        foreach (float toll in Tolls)
            if (Ahead(s, toll) < TollBefore || Ahead(toll, s) < TollAfter) v = MathF.Min(v, TollSpeed + Margin);
        return v - Margin;
    }

    /// <summary>The speed the bend at distance <paramref name="s"/> takes, m/s (the road's heading change over a few metres).</summary>
    public float BendAt(float s)
    {
        const float span = 6f;
        float a = Road.Path.Sample(s).Yaw, b = Road.Path.Sample(s + span).Yaw;
        float turn = MathF.Abs(((b - a) % 360f + 540f) % 360f - 180f) * MathF.PI / 180f;
        if (turn < 1e-4f) return float.PositiveInfinity;
        return MathF.Sqrt(BendAcceleration * span / turn);
    }
}
