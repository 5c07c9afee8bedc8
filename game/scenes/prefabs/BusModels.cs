using Rodovia.Platform.Maths;

namespace Rodovia.Scenes.Prefabs;

/// <summary>One bus of the garage: its body's proportions and colours, its price, its sign texts, how it is driven, and the money operation that pays its trip.</summary>
public sealed record BusModel(
    int Slot, string Name, float Price, float Length, float Width, float Height, float WheelBase, float RearOverhang,
    float WheelRadius, float Mass, Color Livery, Color Stripe, Color Roof, bool Coach, int Doors, string Route,
    string[] Itineraries, bool OwnDrivingModel, string FareOperation, float Fare, BusShape Shape = BusShape.City)
{
    public float FrontOverhang => Length - WheelBase - RearOverhang;

    /// <summary>The driving scene of this bus.</summary>
    public string Scene => "Highway" + Slot;
}

/// <summary>How a bus's body is drawn: the city bus's flat front and two doors, the minibus's bonnet, the coach's raked windscreen, the high-deck's tall body.</summary>
public enum BusShape { City, Micro, Coach, HighDeck }

/// <summary>The four buses of the garage, slot 1 to 4; the first is free so that a new player can start.</summary>
public static class BusModels
{
    public static readonly BusModel[] All =
    {
        new(1, "Urbano", 0f, 12f, 2.5f, 3.1f, 6.0f, 3.0f, 0.52f, 11500f,
            new Color(0.93f, 0.93f, 0.9f), new Color(0.1f, 0.45f, 0.8f), new Color(0.96f, 0.96f, 0.96f), false, 2,
            "CENTRO - TERMINAL", new[] { "CENTRO", "TERMINAL", "RODOVIA" }, false, "VIAGEM4200", 4200f),
        new(2, "Micro", 18000f, 8.5f, 2.3f, 2.9f, 4.3f, 2.0f, 0.45f, 7000f,
            new Color(0.95f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.15f), new Color(0.95f, 0.95f, 0.92f), false, 1,
            "BAIRRO - CENTRO", new[] { "BAIRRO", "CENTRO", "ESCOLAR" }, true, "VIAGEM2900", 2900f, BusShape.Micro),
        new(3, "Intermunicipal", 42000f, 12.5f, 2.55f, 3.4f, 6.2f, 3.2f, 0.53f, 13000f,
            new Color(0.1f, 0.55f, 0.3f), new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.95f, 0.9f), true, 1,
            "EXPRESSO SUL", new[] { "EXPRESSO", "SUL", "DIRETO" }, false, "VIAGEM6800", 6800f, BusShape.Coach),
        new(4, "Rodoviario", 85000f, 14f, 2.6f, 3.7f, 7.0f, 3.4f, 0.54f, 15000f,
            new Color(0.75f, 0.1f, 0.12f), new Color(0.2f, 0.2f, 0.22f), new Color(0.85f, 0.85f, 0.88f), true, 1,
            "VIAGEM - LITORAL", new[] { "LITORAL", "CAPITAL", "SERRA" }, false, "VIAGEM9800", 9800f, BusShape.HighDeck),
    };
}
