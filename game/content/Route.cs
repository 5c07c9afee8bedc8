using System.Numerics;
using Rodovia.Scenes.World;

namespace Rodovia.Content;

/// <summary>A lane for traffic: points in driving order, a speed limit in km/h, and whether it is a loop.</summary>
public sealed record LanePlan(string Name, List<Vector3> Points, float SpeedLimitKmh, bool Closed);

/// <summary>A road of a route: its centreline, widths, limit and markings, and the stretches it leaves to others.</summary>
public sealed class RoadPlan(string name, RoadPath path, float halfWidth, float laneOffset, float limitKmh, bool yellowCentre, bool town)
{
    public string Name { get; } = name;
    public RoadPath Path { get; } = path;
    public float HalfWidth { get; } = halfWidth;
    public float LaneOffset { get; } = laneOffset;
    public float LimitKmh { get; } = limitKmh;
    public bool YellowCentre { get; } = yellowCentre;
    public bool Town { get; } = town;

    /// <summary>Stretches without markings (junction boxes, toll aprons), sorted by their start.</summary>
    public List<(float From, float To)> Cuts { get; } = new();

    /// <summary>Whether the road crosses under another at a junction, which then lays the box's surface.</summary>
    public bool YieldsSurface { get; set; }

    /// <summary>Where a road that is not a town street passes through a town (derived from the town streets).</summary>
    public List<(float From, float To)> TownStretches { get; } = new();

    public bool InTown(float s, float margin)
    {
        if (Town) return true;
        foreach (var (a, b) in TownStretches)
            if (s > a - margin && s < b + margin) return true;
        return false;
    }
}

public sealed record JunctionPlan(string Name, Vector3 Centre, RoadPlan Main, float MainS, RoadPlan Cross, float CrossS, int MainGreen, int CrossGreen, int Offset);
public sealed record CameraPlan(string Name, RoadPlan Road, float S, bool ShowsReading, float LimitKmh);
public sealed record StopPlan(string Name, RoadPlan Road, float S, string Title, string? Time);
public sealed record TollPlan(string Name, RoadPlan Road, float S, int Lanes);
public sealed record PlacePlan(RoadPlan Road, float S);
public sealed record TerminalPlan(RoadPlan Road, float S, string Departure, float StartAhead)
{
    /// <summary>The departure as hours of the day (08:30 is 8.5): the day of a drive starts then.</summary>
    public float DepartureHour => TimeOnly.TryParseExact(Departure, "HH:mm", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var t)
        ? t.Hour + t.Minute / 60f : 8f;
}
public sealed record AreaPlan(string Kind, Vector2 Min, Vector2 Max, int Count)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X > Min.X - margin && p.X < Max.X + margin && p.Z > Min.Y - margin && p.Z < Max.Y + margin;
}

/// <summary>
/// How far each feature reaches along its road from its distance, metres (before, after): the prefabs are
/// built to these, the scenery leaves them clear, and loading refuses features whose stretches overlap.
/// </summary>
public static class Reach
{
    public static readonly (float Before, float After) Toll = (45f, 45f);
    public static readonly (float Before, float After) Fuel = (46f, 40f);
    public static readonly (float Before, float After) Stop = (25f, 15f);
    public static readonly (float Before, float After) Terminal = (44f, 70f);
    public static readonly (float Before, float After) Camera = (3f, 3f);

    /// <summary>The terminal's pay zone, from and to, metres from its centre along the road.</summary>
    public static readonly (float From, float To) PayZone = (-42.4f, 67.6f);

    /// <summary>A junction box reaches the crossing road's half width and the stop lines' room beyond it.</summary>
    public static float Junction(float otherHalfWidth) => otherHalfWidth + 6f;

    /// <summary>Where the trip counts as driven past a toll plaza, metres after it.</summary>
    public const float TollGate = 20f;
}

/// <summary>
/// A route as the builders use it: made from its file by <see cref="RouteLoader"/>, with every position that
/// must agree with another derived (the junctions' distances, the towns' reach, the clear zones).
/// </summary>
public sealed class Route
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required IReadOnlyList<RoadPlan> Roads { get; init; }
    public required IReadOnlyList<JunctionPlan> Junctions { get; init; }
    public required IReadOnlyList<TollPlan> Tolls { get; init; }
    public required IReadOnlyList<CameraPlan> Cameras { get; init; }
    public required IReadOnlyList<StopPlan> Stops { get; init; }
    public required PlacePlan Fuel { get; init; }
    public required TerminalPlan Terminal { get; init; }

    private Timetable? _timetable;

    /// <summary>The departure and the time at each stop, the stops in trip order.</summary>
    public Timetable Timetable => _timetable ??= Timetable.Of(this);

    public required int Seed { get; init; }
    public required Vector2 GroundMin { get; init; }
    public required Vector2 GroundMax { get; init; }
    public required bool SandGround { get; init; }
    public required float RoadsideTrees { get; init; }
    public required IReadOnlyList<AreaPlan> Areas { get; init; }

    public required float TrafficDensity { get; init; }
    /// <summary>Shares of car, van and bus, in the order of the traffic's vehicle kinds.</summary>
    public required float[] TrafficShares { get; init; }

    /// <summary>Where the bus starts (and where the tow puts it): the right lane ahead of the terminal.</summary>
    public PathPose StartPose
    {
        get
        {
            var t = Terminal;
            var p = t.Road.Path.Sample(t.S + t.StartAhead);
            return p with { Position = p.Side(t.Road.LaneOffset) };
        }
    }

    /// <summary>The traffic lanes: both directions of every road.</summary>
    public IReadOnlyList<LanePlan> Lanes()
    {
        var list = new List<LanePlan>();
        foreach (var r in Roads)
        {
            list.Add(new LanePlan(r.Name + "Ida", r.Path.LanePoints(r.LaneOffset, reversed: false), r.LimitKmh, r.Path.Closed));
            list.Add(new LanePlan(r.Name + "Volta", r.Path.LanePoints(-r.LaneOffset, reversed: true), r.LimitKmh, r.Path.Closed));
        }
        return list;
    }

    /// <summary>Farthest clearance <see cref="ClearanceFromRoads"/> tells apart, metres; beyond it the answer is this.</summary>
    public const float ClearanceReach = 40f;

    private const float GridCell = 25f;
    private Dictionary<(int, int), List<(Vector2 Point, float HalfWidth)>>? _grid;

    /// <summary>
    /// Distance from a point to the nearest road edge (negative: on a road), up to <see cref="ClearanceReach"/>.
    /// The scenery asks it for every tree and building, so the roads' points are kept in a grid of cells.
    /// </summary>
    public float ClearanceFromRoads(Vector3 p)
    {
        _grid ??= Grid();
        int cx = (int)MathF.Floor(p.X / GridCell), cz = (int)MathF.Floor(p.Z / GridCell);
        int reach = (int)MathF.Ceiling((ClearanceReach + 12f) / GridCell);
        float best = ClearanceReach;
        var q = new Vector2(p.X, p.Z);
        for (int x = cx - reach; x <= cx + reach; x++)
            for (int z = cz - reach; z <= cz + reach; z++)
            {
                if (!_grid.TryGetValue((x, z), out var cell)) continue;
                foreach (var (point, hw) in cell) best = MathF.Min(best, Vector2.Distance(point, q) - hw);
            }
        return best;
    }

    private Dictionary<(int, int), List<(Vector2, float)>> Grid()
    {
        var grid = new Dictionary<(int, int), List<(Vector2, float)>>();
        foreach (var r in Roads)
            for (float s = 0; s <= r.Path.Length; s += 2f)
            {
                var at = r.Path.Sample(s).Position;
                var key = ((int)MathF.Floor(at.X / GridCell), (int)MathF.Floor(at.Z / GridCell));
                if (!grid.TryGetValue(key, out var cell)) grid[key] = cell = new List<(Vector2, float)>();
                cell.Add((new Vector2(at.X, at.Z), r.HalfWidth));
            }
        return grid;
    }

    /// <summary>Places where scenery must leave room (the features), as centre and radius, derived from the features' reach.</summary>
    public List<(Vector3 Centre, float Radius)> KeepClear()
    {
        var list = new List<(Vector3, float)>();
        foreach (var t in Tolls) list.Add((t.Road.Path.Sample(t.S).Position, Reach.Toll.After + 25f));
        list.Add((Fuel.Road.Path.Sample(Fuel.S).Side(22f), Reach.Fuel.Before));
        list.Add((Terminal.Road.Path.Sample(Terminal.S).Side(25f), Reach.Terminal.After + 20f));
        list.Add((StartPose.Position, 30f));
        foreach (var s in Stops) list.Add((s.Road.Path.Sample(s.S).Side(8f), Reach.Stop.Before));
        foreach (var c in Cameras) list.Add((c.Road.Path.Sample(c.S).Side(7f), 15f));
        return list;
    }

    /// <summary>Whether a point lies in water or sand, where nothing grows or is built.</summary>
    public bool InBareArea(Vector3 p, float margin)
    {
        foreach (var a in Areas)
            if (a.Kind != "woods" && a.Contains(p, margin)) return true;
        return false;
    }

    /// <summary>Whether a point lies near a town's streets (their bounds widened by the margin).</summary>
    public bool NearTownStreets(Vector3 p, float margin)
    {
        foreach (var r in Roads)
        {
            if (!r.Town) continue;
            var (min, max) = RouteGeometry.Bounds(r.Path);
            if (p.X > min.X - margin && p.X < max.X + margin && p.Z > min.Y - margin && p.Z < max.Y + margin) return true;
        }
        return false;
    }
}
