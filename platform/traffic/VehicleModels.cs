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

    /// <summary>A box of the given size standing on the ground, centred on its origin, with flat-shaded faces.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        var verts = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        // Each face: its normal and two axes spanning it.
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int b = f * 4;
            verts[b] = c - du - dv; verts[b + 1] = c + du - dv; verts[b + 2] = c + du + dv; verts[b + 3] = c - du + dv;
            for (int k = 0; k < 4; k++)
            {
                verts[b + k].Y += h.Y; // stands on the ground
                normals[b + k] = n;
            }
            uvs[b] = new(0, 0); uvs[b + 1] = new(1, 0); uvs[b + 2] = new(1, 1); uvs[b + 3] = new(0, 1);
            int t = f * 6;
            indices[t] = b; indices[t + 1] = b + 1; indices[t + 2] = b + 2;
            indices[t + 3] = b; indices[t + 4] = b + 2; indices[t + 5] = b + 3;
        }
        return new Mesh(verts, normals, uvs, indices, name);
    }

    /// <summary>The colour of a vehicle's body; cars come in a few colours, picked by the variant.</summary>
    public static Color ColourOf(VehicleKind kind, int variant) => kind switch
    {
        VehicleKind.Bus => new Color(0.95f, 0.75f, 0.1f),
        VehicleKind.Van => new Color(0.9f, 0.9f, 0.88f),
        _ => CarColours[(variant & int.MaxValue) % CarColours.Length],
    };

    public static int CarColourCount => CarColours.Length;
}
