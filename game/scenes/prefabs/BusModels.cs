using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Maths;
using Rodovia.Shell;

namespace Rodovia.Scenes.Prefabs;

/// <summary>One bus of the garage, as the content's buses file describes it: its body's proportions and colours, its sign texts (keys of the language tables) and how it is driven; its price and pay are its <see cref="Figures"/>.</summary>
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

    /// <summary>The route this bus drives (a file under content/routes).</summary>
    public string RouteName { get; init; } = "rodovia";

    /// <summary>Local to the bus's root (on the ground midway between the axles).</summary>
    public Vector3 CentreOfMass { get; init; } = new(0, 1.1f, -0.4f);

    /// <summary>How the body is drawn.</summary>
    public BusShape Shape { get; init; } = BusShape.City;

    public float TankLitres { get; init; } = 200f;
    public float StartLitres { get; init; } = 120f;

    /// <summary>The driving scene of this bus.</summary>
    public string Scene => "Highway" + Slot;

    /// <summary>The wheels' centres local to the root, in the one order every part uses: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelCentres()
    {
        float x = Width / 2f - 0.32f, z = WheelBase / 2f;
        return new[] { new Vector3(-x, WheelRadius, z), new Vector3(x, WheelRadius, z), new Vector3(-x, WheelRadius, -z), new Vector3(x, WheelRadius, -z) };
    }
}

/// <summary>How a bus's body is drawn: the city bus's flat front and two doors, the minibus's bonnet, the coach's raked windscreen, the high-deck's tall body.</summary>
public enum BusShape { City, Micro, Coach, HighDeck }

/// <summary>The buses of the garage, slot 1 to 4, from the content's buses file.</summary>
public static class BusModels
{
    public static BusModel[] All => GameContent.Default.Buses;
}
