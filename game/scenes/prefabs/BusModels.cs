using System.Numerics;
using Rodovia.Content;
using Rodovia.Platform.Maths;

namespace Rodovia.Scenes.Prefabs;

/// <summary>One bus of the garage, as its content file describes it: its body's proportions and colours, its price, its sign texts, how it is driven, and the money operation that pays its trip.</summary>
public sealed record BusModel(
    int Slot, string Name, float Price, float Length, float Width, float Height, float WheelBase, float RearOverhang,
    float WheelRadius, float Mass, Color Livery, Color Stripe, Color Roof, bool Coach, int Doors, string Route,
    string[] Itineraries, bool OwnDrivingModel, string FareOperation, float Fare)
{
    public float FrontOverhang => Length - WheelBase - RearOverhang;

    /// <summary>The route this bus drives (a file under content/routes).</summary>
    public string RouteName { get; init; } = "rodovia";

    /// <summary>Local to the bus's root (on the ground midway between the axles).</summary>
    public Vector3 CentreOfMass { get; init; } = new(0, 1.1f, -0.4f);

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

/// <summary>The buses of the garage, slot 1 to 4, from the content's buses file.</summary>
public static class BusModels
{
    public static BusModel[] All => GameContent.Default.Buses;
}
