namespace Rodovia.Content;

// The route file's format, field by field, as a level designer writes it (JSON with comments; names in
// camelCase). Every field a file may hold is a property here: a name that is not one is reported. Distances
// along a road ("at") are metres from the road's start; points on the ground are [x, z] in metres.

/// <summary>One route: its roads, what stands on them, the scenery and the traffic.</summary>
public sealed class RouteFile
{
    public List<RoadFile>? Roads { get; set; }
    public List<JunctionFile>? Junctions { get; set; }
    public List<TollFile>? Tolls { get; set; }
    public List<CameraFile>? Cameras { get; set; }
    public List<StopFile>? Stops { get; set; }
    public FuelFile? Fuel { get; set; }
    public TerminalFile? Terminal { get; set; }
    public SceneryFile? Scenery { get; set; }
    public TrafficFile? Traffic { get; set; }
}

/// <summary>A road: a centreline of pieces laid end to end from a start point and heading, one lane each way.</summary>
public sealed class RoadFile
{
    public string? Id { get; set; }
    public float[]? Start { get; set; }
    /// <summary>Degrees: 0 runs towards +z, 90 towards +x.</summary>
    public float? Heading { get; set; }
    public List<PieceFile>? Pieces { get; set; }
    /// <summary>Every road is a loop that traffic drives round; its end must meet its start.</summary>
    public bool Closed { get; set; } = true;
    public float HalfWidth { get; set; } = 4.5f;
    public float LaneOffset { get; set; } = 1.75f;
    public float? LimitKmh { get; set; }
    /// <summary>"double-yellow" (no overtaking) or "dashed".</summary>
    public string CentreLine { get; set; } = "double-yellow";
    /// <summary>A town street: sidewalks and buildings along all of it; other roads get them where they pass a town.</summary>
    public bool Town { get; set; }
}

/// <summary>One piece of a road: a straight of a length, or an arc of a radius through a turn (degrees, positive to the left).</summary>
public sealed class PieceFile
{
    public float? Straight { get; set; }
    public float? Arc { get; set; }
    public float? Turn { get; set; }
}

/// <summary>Where two roads cross under lights: the distances along both come from where they meet.</summary>
public sealed class JunctionFile
{
    public string? Id { get; set; }
    /// <summary>The road that gets green first.</summary>
    public string? Main { get; set; }
    public string? Cross { get; set; }
    /// <summary>Where the roads cross, [x, z]; they must cross within half a metre of it.</summary>
    public float[]? Centre { get; set; }
    /// <summary>Whole seconds of green for the main road, then for the crossing road.</summary>
    public int MainGreen { get; set; } = 14;
    public int CrossGreen { get; set; } = 10;
    /// <summary>Seconds into the cycle at which the junction starts, so neighbours do not switch together.</summary>
    public int Offset { get; set; }
}

public sealed class TollFile
{
    public string? Id { get; set; }
    public string? Road { get; set; }
    public float? At { get; set; }
    public int Lanes { get; set; } = 3;
}

public sealed class CameraFile
{
    public string? Id { get; set; }
    public string? Road { get; set; }
    public float? At { get; set; }
    public float? LimitKmh { get; set; }
    /// <summary>Whether the camera shows the bus's speed on screen as it passes.</summary>
    public bool ShowsReading { get; set; }
}

public sealed class StopFile
{
    public string? Id { get; set; }
    public string? Road { get; set; }
    public float? At { get; set; }
    /// <summary>The stop's name as a player reads it: a key of the language tables.</summary>
    public string? Title { get; set; }
    /// <summary>The timetable's time at this stop ("HH:MM"): after the terminal's departure, each stop later than the one before it.</summary>
    public string? Time { get; set; }
}

public sealed class FuelFile
{
    public string? Road { get; set; }
    public float? At { get; set; }
}

public sealed class TerminalFile
{
    public string? Road { get; set; }
    public float? At { get; set; }
    /// <summary>The departure of a trip from the terminal ("HH:MM").</summary>
    public string? Departure { get; set; }
    /// <summary>Metres past the terminal where the bus starts (and where the tow puts it), in the right lane.</summary>
    public float StartAhead { get; set; } = 150f;
}

public sealed class SceneryFile
{
    public int Seed { get; set; } = 20;
    /// <summary>The ground's corners, [x, z] each.</summary>
    public float[]? GroundMin { get; set; }
    public float[]? GroundMax { get; set; }
    /// <summary>"grass" or "sand".</summary>
    public string Ground { get; set; } = "grass";
    /// <summary>How far beyond a town's streets the town reaches along other roads, metres.</summary>
    public float TownReach { get; set; } = 440f;
    /// <summary>Metres between trees along the roads outside towns (0: none).</summary>
    public float RoadsideTrees { get; set; } = 18f;
    public List<AreaFile>? Areas { get; set; }
}

/// <summary>An area of scenery: "woods" (a number of trees), "water" or "sand".</summary>
public sealed class AreaFile
{
    public string? Kind { get; set; }
    public float[]? Min { get; set; }
    public float[]? Max { get; set; }
    public int Count { get; set; }
}

public sealed class TrafficFile
{
    /// <summary>AI vehicles per kilometre of lane around the bus.</summary>
    public float Density { get; set; } = 8f;
    /// <summary>Relative shares of the kinds: "car", "van", "bus".</summary>
    public Dictionary<string, float>? Kinds { get; set; }
}
