using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// What a buyer compares between the buses of the garage: the price, the pay of a trip (and the money
/// operation that pays it), the seats. Each bus costs more and earns more than the one before it.
/// </summary>
public sealed class BusFigures
{
    /// <summary>Vehicle slot 1 … 4.</summary>
    public required int Slot;
    public required float Price;
    public required float Fare;

    /// <summary>The <see cref="Dinheiro"/> operation that pays <see cref="Fare"/>.</summary>
    public required string FareOperation;
    public required int Seats;

    /// <summary>Standing places besides the seats, and what each passenger pays on boarding.</summary>
    public int Standing;
    public float Ticket;

    /// <summary>Passengers the bus takes at most.</summary>
    public int Capacity => Seats + Standing;

    /// <summary>The buses, slot 1 first, from the content's buses file; the first is free so that a new player can start.</summary>
    public static BusFigures[] All => Rodovia.Content.GameContent.Default.Figures;

    public static BusFigures Of(int slot) =>
        slot >= 1 && slot <= All.Length ? All[slot - 1] : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"no bus in slot {slot} (slots 1 to {All.Length})");

    /// <summary>
    /// The speed at which the governor cuts the drive in the top gear, km/h: the fastest the drive train
    /// takes a bus on wheels of that radius, before the air holds it back.
    /// </summary>
    public static float GovernedSpeedKmh(VehiclePhysicsController drive, float wheelRadius)
    {
        float ratio = drive.GearRatios[^1] * drive.FinalDrive;
        float wheelRpm = drive.Torque.MaxRpm / ratio;
        return wheelRpm * 2f * MathF.PI * wheelRadius / 60f * 3.6f;
    }
}
