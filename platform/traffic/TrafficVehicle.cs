using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>One AI vehicle of the simulation: where it is on its lane, how fast, and how it drives.</summary>
public sealed class TrafficVehicle
{
    internal const int RouteLength = 4;
    internal readonly Lane?[] Route = new Lane?[RouteLength]; // Route[0] is the current lane

    internal TrafficVehicle(int id) => Id = id;

    /// <summary>Number that stays with the vehicle while it lives; pooled vehicles get a new one.</summary>
    public int Id { get; internal set; }

    public VehicleKind Kind { get; internal set; }
    public DriverProfile Profile { get; internal set; } = null!;

    public Lane Lane => Route[0]!;

    /// <summary>Distance of the vehicle's centre along its lane.</summary>
    public float S { get; internal set; }

    /// <summary>Speed along the lane, metres per second (never negative).</summary>
    public float Speed { get; internal set; }

    /// <summary>Acceleration chosen in the last step.</summary>
    public float Acceleration { get; internal set; }

    /// <summary>Desired speed as a fraction of the lane's limit.</summary>
    public float DesiredFactor { get; internal set; }

    /// <summary>Sideways offset from the lane's centre, metres (to the right); shrinks to 0 after a lane change.</summary>
    public float LateralOffset { get; internal set; }

    public float HalfLength => Profile.Length * 0.5f;

    /// <summary>Gap to what it follows, as found in the last step (infinity when the road ahead is free).</summary>
    public float LeaderGap { get; internal set; } = float.PositiveInfinity;

    /// <summary>Speed along the road of what it follows.</summary>
    public float LeaderSpeed { get; internal set; }

    /// <summary>What it follows, as found in the last step.</summary>
    public LeaderKind LeaderKind { get; internal set; }

    /// <summary>Seconds it has stood still without a break.</summary>
    public float StoppedFor { get; internal set; }

    /// <summary>World pose, written each step.</summary>
    public Vector3 Position { get; internal set; }
    public Vector3 Forward { get; internal set; } = Vector3.UnitZ;

    public bool Alive { get; internal set; }

    /// <summary>Seconds it has stood still held by something other than a red light or a closed toll lane.</summary>
    public float HeldFor { get; internal set; }

    /// <summary>Whether what holds it is a red light or a closed toll lane (also through a queue in front).</summary>
    public bool HeldByRule { get; internal set; }

    /// <summary>Whether it is out in the oncoming lane passing a standing body.</summary>
    public bool Passing { get; internal set; }

    /// <summary>Seconds it still stands after being hit.</summary>
    public float HitPause { get; internal set; }

    /// <summary>Whatever the owner of the simulation hangs on the vehicle (its scene object).</summary>
    public object? UserData { get; set; }

    internal int Index; // place in its lane's list
    internal float LaneChangeCooldown;
    internal float NextLaneChangeCheck;
    internal Lane? PreviousLane; // where its rear may still be
    internal Lane? GhostLane; // the lane it is leaving, still partly taken
    internal float GhostS;
    internal float GhostSpacing; // sideways distance between the two lanes' centres where it changed
    internal float LateralTarget; // where the sideways offset heads: 0 in its lane, the oncoming lane when passing
    internal float PassLeft; // metres still to drive out in the oncoming lane
    internal float BehindStanding; // seconds it has waited right behind a standing outside body
    internal TrafficVehicle? LeaderVehicle; // what it followed in the last step, when that was a vehicle
    internal float LeaderHalfLength; // half the length of what it followed along the road

    public override string ToString() => $"{Kind} #{Id} on {Lane} at {S:F1} m, {Speed:F1} m/s";
}

public enum LeaderKind
{
    None,
    Vehicle,
    Player,
    StopLine,
    Blocker,
    LaneEnd,
    Merge,
}
