using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Traffic;

/// <summary>The plain boxes traffic is drawn with until a scene gives better models.</summary>
public static class VehicleModels
{
    private static readonly Color[] CarColours =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.7f), new(0.85f, 0.85f, 0.85f), new(0.15f, 0.15f, 0.15f),
        new(0.55f, 0.55f, 0.6f), new(0.1f, 0.45f, 0.2f),
    };

    /// <summary>A box of the given size standing on the ground, centred on its origin.</summary>
    public static Mesh Box(Vector3 size, string name = "box") =>
        MeshBuilder.Merge(new[] { MeshPart.At(MeshBuilder.Box(size), new Vector3(0, size.Y / 2, 0)) }, name);

    /// <summary>The colour of a vehicle's body; cars come in a few colours, picked by the variant.</summary>
    public static Color ColourOf(VehicleKind kind, int variant) => kind switch
    {
        VehicleKind.Bus => new Color(0.95f, 0.75f, 0.1f),
        VehicleKind.Van => new Color(0.9f, 0.9f, 0.88f),
        _ => CarColours[(variant & int.MaxValue) % CarColours.Length],
    };

    public static int CarColourCount => CarColours.Length;
}
