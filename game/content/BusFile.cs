namespace Rodovia.Content;

/// <summary>The garage's buses file: one description per bus, read by the physics set-up, the visuals and the garage.</summary>
public sealed class BusesFile
{
    public List<BusFile>? Buses { get; set; }
}

/// <summary>
/// One bus: its slot in the garage (and so its driving scene), price and fare, the route it drives, the body's
/// dimensions in metres, its mass, and the model's look.
/// </summary>
public sealed class BusFile
{
    public int? Slot { get; set; }
    public string? Name { get; set; }
    public float? Price { get; set; }
    public float? Fare { get; set; }
    /// <summary>The money operation that pays a trip (a public operation of the money display).</summary>
    public string? FareOperation { get; set; }
    public int? Seats { get; set; }
    /// <summary>Passengers who may stand besides those seated.</summary>
    public int Standing { get; set; }
    /// <summary>What each passenger pays on boarding.</summary>
    public float Ticket { get; set; }
    /// <summary>The route file this bus drives (its name under routes/, without ".json").</summary>
    public string? Route { get; set; }
    public float? Length { get; set; }
    public float? Width { get; set; }
    public float? Height { get; set; }
    public float? WheelBase { get; set; }
    public float? RearOverhang { get; set; }
    public float? WheelRadius { get; set; }
    public float? Mass { get; set; }
    /// <summary>Above the ground and ahead of the wheelbase's middle, metres, [y, z].</summary>
    public float[]? CentreOfMass { get; set; }
    public float TankLitres { get; set; } = 200f;
    public float StartLitres { get; set; } = 120f;
    /// <summary>Colours as [r, g, b] from 0 to 1.</summary>
    public float[]? Livery { get; set; }
    public float[]? Stripe { get; set; }
    public float[]? Roof { get; set; }
    public bool Coach { get; set; }
    /// <summary>How the body is drawn: "city", "micro", "coach" or "highDeck".</summary>
    public string Shape { get; set; } = "city";
    public int Doors { get; set; } = 1;
    /// <summary>The front sign's text and the rear sign's cycle: keys of the language tables.</summary>
    public string? Sign { get; set; }
    public List<string>? Itineraries { get; set; }
    /// <summary>Driven by the game's own wheel-collider model instead of the vehicle package's drive.</summary>
    public bool OwnDrivingModel { get; set; }
}
