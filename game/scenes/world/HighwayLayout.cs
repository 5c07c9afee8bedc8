using System.Numerics;

namespace Rodovia.Scenes.World;

/// <summary>A lane for traffic: points in driving order, a speed limit in km/h, and whether it is a loop.</summary>
public sealed record LanePlan(string Name, List<Vector3> Points, float SpeedLimitKmh, bool Closed);

/// <summary>A road of the world: its centreline, widths and markings, and the stretches its surface leaves to another road.</summary>
public sealed record RoadPlan(string Name, RoadPath Path, float HalfWidth, float LaneOffset, bool YellowCentre, bool Town)
{
    /// <summary>Distances along this road where it crosses another (junction boxes): no markings there, and no own surface when <see cref="YieldsSurface"/>.</summary>
    public List<(float From, float To)> Junctions { get; } = new();

    public bool YieldsSurface { get; init; }
}

/// <summary>A junction: where two roads cross, with the distances along each.</summary>
public sealed record JunctionPlan(string Name, Vector3 Centre, float LoopS, float CrossS, int PhaseOffset);

/// <summary>A speed camera: where on the loop, which kind, its limit.</summary>
public sealed record CameraPlan(string Name, float S, bool ShowsReading, float LimitKmh);

public sealed record StopPlan(string Name, float S, string Title);

/// <summary>
/// The driving world as one description: a closed highway of a little over 4 km run anticlockwise seen
/// from above (right-hand traffic, the bus in the lane on the right). Leaving the terminal on the south side
/// the bus meets a speed camera, the toll plaza and the fuel station; bus stops stand on the east and west
/// sides, and on the north side a town circuit crosses the highway at two light-controlled junctions. Meshes, colliders, lanes for traffic and
/// trigger volumes are all placed from these values.
/// </summary>
public static class HighwayLayout
{
    public const float LaneWidth = 3.5f;
    public const float RoadHalfWidth = 4.5f;   // two lanes and a half-metre shoulder each side
    public const float TownHalfWidth = 4f;
    public const float LaneOffset = 1.75f;

    /// <summary>The loop: start just east of the terminal, heading east (+X).</summary>
    public static readonly RoadPath Loop = new RoadPath(new Vector2(-350, -300), 90f)
        .Straight(1000).Arc(150, 90)
        .Straight(300).Arc(150, 90)
        .Straight(1300).Arc(150, 90)
        .Straight(300).Arc(150, 90)
        .Straight(300).Close();

    /// <summary>The town circuit: north along x = 200, west along z = 520, south along x = −200, east along z = 120.</summary>
    public static readonly RoadPath TownCircuit = new RoadPath(new Vector2(200, 135), 0f)
        .Straight(370).Arc(15, 90)
        .Straight(370).Arc(15, 90)
        .Straight(370).Arc(15, 90)
        .Straight(370).Arc(15, 90)
        .Close();

    // Distances along the loop of the things that stand by it.
    public const float SouthStraightEnd = 1000f;
    public const float TollS = 560f;             // south straight, x = 210
    public const float TownStart = 1771.2f;      // north straight begins at x = 650
    public const float TownEnd = 3071.2f;
    public const float FuelS = 860f;             // south straight, x = 510
    public const float TerminalS = 4012.4f;      // terminal building centre, x = −480
    public const float PayZoneFrom = 3970f, PayZoneTo = 4080f;
    public const float StartS = 25f;             // the bus's start pose, and where the tow puts it

    public static readonly CameraPlan[] Cameras =
    {
        // Leaving the terminal the limit is 40 until the toll plaza.
        new("RadarSul", 260f, true, 40f),
        new("RadarCentro", 2421.2f, false, 50f),
    };

    public static readonly StopPlan[] Stops =
    {
        new("PontoLeste", 1385.6f, "world.sign.stop"),
        new("PontoCentro", 2821.2f, "world.sign.stop"),
        new("PontoOeste", 3456.8f, "world.sign.stop"),
    };

    public static readonly JunctionPlan[] JunctionList =
    {
        // Loop at x = 200 (s = 1771.2 + 450) crossing the town circuit's northbound street at s = 165.
        new("CruzamentoLeste", new Vector3(200, 0, 300), 2221.2f, 165f, 0),
        // Loop at x = −200 crossing the southbound street at s = 370 + 23.56 + 370 + 23.56 + 205.
        new("CruzamentoOeste", new Vector3(-200, 0, 300), 2621.2f, 992.1f, 5),
    };

    public static readonly RoadPlan LoopRoad = MakeLoop();
    public static readonly RoadPlan TownRoad = MakeTown();

    public static IReadOnlyList<RoadPlan> Roads { get; } = new[] { LoopRoad, TownRoad };

    private static RoadPlan MakeLoop()
    {
        var r = new RoadPlan("Rodovia", Loop, RoadHalfWidth, LaneOffset, YellowCentre: true, Town: false);
        foreach (var j in JunctionList) r.Junctions.Add((j.LoopS - TownHalfWidth - 1f, j.LoopS + TownHalfWidth + 1f));
        // The toll plaza has its own wide apron and booth markings.
        r.Junctions.Add((TollS - 45f, TollS + 45f));
        return r;
    }

    private static RoadPlan MakeTown()
    {
        var r = new RoadPlan("Avenida", TownCircuit, TownHalfWidth, LaneOffset, YellowCentre: false, Town: true) { YieldsSurface = true };
        foreach (var j in JunctionList) r.Junctions.Add((j.CrossS - RoadHalfWidth - 1f, j.CrossS + RoadHalfWidth + 1f));
        return r;
    }

    /// <summary>The traffic lanes: both directions of the loop and of the town circuit.</summary>
    public static IReadOnlyList<LanePlan> Lanes() => new[]
    {
        new LanePlan("RodoviaHorario", Loop.LanePoints(LaneOffset, reversed: false), 70f, true),
        new LanePlan("RodoviaAntiHorario", Loop.LanePoints(-LaneOffset, reversed: true), 70f, true),
        new LanePlan("AvenidaHorario", TownCircuit.LanePoints(LaneOffset, reversed: false), 45f, true),
        new LanePlan("AvenidaAntiHorario", TownCircuit.LanePoints(-LaneOffset, reversed: true), 45f, true),
    };

    /// <summary>Where the bus starts (and where the tow puts it): the right lane east of the terminal.</summary>
    public static PathPose StartPose
    {
        get
        {
            var p = Loop.Sample(StartS);
            return p with { Position = p.Side(LaneOffset) };
        }
    }

    /// <summary>Distance from a point to the nearest road edge (negative: on a road).</summary>
    public static float ClearanceFromRoads(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var r in Roads) best = MathF.Min(best, r.Path.DistanceTo(p) - r.HalfWidth);
        return best;
    }

    /// <summary>Whether a distance along the loop lies in the town (the north straight).</summary>
    public static bool InTown(float s) => s > TownStart - 100f && s < TownEnd + 100f;
}
