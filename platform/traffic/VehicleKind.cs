namespace Rodovia.Platform.Traffic;

public enum VehicleKind
{
    Car,
    Van,
    Bus,
}

/// <summary>
/// How one kind of vehicle is built and driven: its size, and its Intelligent Driver Model parameters.
/// </summary>
public sealed class DriverProfile
{
    public float Length;
    public float Width;
    public float Height;

    /// <summary>Desired speed as a fraction of the lane's limit, drawn uniformly from this range per vehicle.</summary>
    public float DesiredSpeedMin = 0.9f, DesiredSpeedMax = 1.05f;

    /// <summary>Desired time headway to the vehicle ahead, seconds.</summary>
    public float TimeHeadway;

    /// <summary>Minimum gap kept when stopped behind something, metres.</summary>
    public float MinimumGap;

    /// <summary>Maximum acceleration, m/s².</summary>
    public float MaxAcceleration;

    /// <summary>Comfortable deceleration, m/s².</summary>
    public float ComfortableDeceleration;

    /// <summary>Share of spawned vehicles of this kind (relative weight).</summary>
    public float Share;

    /// <summary>The tag of the vehicle's object ("AIBus" for buses, so toll lanes admit them).</summary>
    public string Tag = "Untagged";

    public static DriverProfile DefaultFor(VehicleKind kind) => kind switch
    {
        VehicleKind.Car => new DriverProfile
        {
            Length = 4.3f, Width = 1.8f, Height = 1.45f, TimeHeadway = 1.4f, MinimumGap = 2f,
            MaxAcceleration = 1.6f, ComfortableDeceleration = 2.2f, Share = 0.75f,
        },
        VehicleKind.Van => new DriverProfile
        {
            Length = 5.4f, Width = 2.0f, Height = 2.3f, TimeHeadway = 1.5f, MinimumGap = 2.2f,
            MaxAcceleration = 1.2f, ComfortableDeceleration = 2.0f, Share = 0.15f,
            DesiredSpeedMin = 0.85f, DesiredSpeedMax = 1.0f,
        },
        _ => new DriverProfile
        {
            Length = 12f, Width = 2.55f, Height = 3.2f, TimeHeadway = 1.8f, MinimumGap = 3f,
            MaxAcceleration = 0.8f, ComfortableDeceleration = 1.6f, Share = 0.10f,
            DesiredSpeedMin = 0.8f, DesiredSpeedMax = 0.95f, Tag = TrafficTags.AIBus,
        },
    };
}

public static class TrafficTags
{
    public const string AIBus = "AIBus";
    public const string Player = "Player";
}

public static class VehicleKindExtensions
{
    public static VehicleKinds Mask(this VehicleKind kind) => kind switch
    {
        VehicleKind.Car => VehicleKinds.Car,
        VehicleKind.Van => VehicleKinds.Van,
        _ => VehicleKinds.Bus,
    };
}
