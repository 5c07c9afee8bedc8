using Rodovia.Game;
using Rodovia.Platform.Maths;
using Rodovia.Shell;

namespace Rodovia.Scenes.Prefabs;

/// <summary>One bus of the garage: its body's proportions and colours, its sign texts and how it is driven; its price and pay are its <see cref="Figures"/>.</summary>
public sealed record BusModel(
    int Slot, string Name, float Length, float Width, float Height, float WheelBase, float RearOverhang,
    float WheelRadius, float Mass, Color Livery, Color Stripe, Color Roof, bool Coach, int Doors, string Route,
    string[] Itineraries, bool OwnDrivingModel)
{
    /// <summary>Price, pay and seats, from the one description of each bus.</summary>
    public BusFigures Figures => BusFigures.Of(Slot);

    public float Price => Figures.Price;
    public float Fare => Figures.Fare;
    public string FareOperation => Figures.FareOperation;

    public float FrontOverhang => Length - WheelBase - RearOverhang;

    /// <summary>The name a player reads, in the language in force; <see cref="Name"/> stays the same in every language.</summary>
    public string Title => Texts.Get("bus." + Slot + ".name");

    /// <summary>The driving scene of this bus.</summary>
    public string Scene => "Highway" + Slot;
}

/// <summary>The four buses of the garage, slot 1 to 4; the first is free so that a new player can start.</summary>
public static class BusModels
{
    public static readonly BusModel[] All =
    {
        new(1, "Urbano", 12f, 2.5f, 3.1f, 6.0f, 3.0f, 0.52f, 11500f,
            new Color(0.93f, 0.93f, 0.9f), new Color(0.1f, 0.45f, 0.8f), new Color(0.96f, 0.96f, 0.96f), false, 2,
            "bus.1.route", new[] { "bus.1.itinerary.1", "bus.1.itinerary.2", "bus.1.itinerary.3" }, false),
        new(2, "Micro", 8.5f, 2.3f, 2.9f, 4.3f, 2.0f, 0.45f, 7000f,
            new Color(0.95f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.15f), new Color(0.95f, 0.95f, 0.92f), false, 1,
            "bus.2.route", new[] { "bus.2.itinerary.1", "bus.2.itinerary.2", "bus.2.itinerary.3" }, true),
        new(3, "Intermunicipal", 12.5f, 2.55f, 3.4f, 6.2f, 3.2f, 0.53f, 13000f,
            new Color(0.1f, 0.55f, 0.3f), new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.95f, 0.9f), true, 1,
            "bus.3.route", new[] { "bus.3.itinerary.1", "bus.3.itinerary.2", "bus.3.itinerary.3" }, false),
        new(4, "Rodoviario", 14f, 2.6f, 3.7f, 7.0f, 3.4f, 0.54f, 15000f,
            new Color(0.75f, 0.1f, 0.12f), new Color(0.2f, 0.2f, 0.22f), new Color(0.85f, 0.85f, 0.88f), true, 1,
            "bus.4.route", new[] { "bus.4.itinerary.1", "bus.4.itinerary.2", "bus.4.itinerary.3" }, false),
    };
}
