using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>A run of triangles drawn with one material: <see cref="IndexCount"/> indices from <see cref="IndexStart"/>.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles with normals, texture coordinates and optional vertex colours, made in code. A triangle faces
/// the side its normal points to when Cross(b − a, c − a) points there (the builders keep to this).
/// Sub-meshes are drawn with the renderer's materials in order.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "")
        : this(vertices, normals, uvs, indices, null, null, name)
    {
    }

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors, SubMesh[]? subMeshes, string name = "")
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals and texture coordinates must match the vertices");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("colours must match the vertices");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices");
        subMeshes ??= new[] { new SubMesh(0, indices.Length) };
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                throw new ArgumentException($"sub-mesh {s} does not cover whole triangles of the {indices.Length} indices");
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        SubMeshes = subMeshes;
        Name = name;
        ComputeBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>Per-vertex colours multiplied into the material's colour; null for white.</summary>
    public Color[]? Colors { get; }

    public SubMesh[] SubMeshes { get; }
    public int SubMeshCount => SubMeshes.Length;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    private void ComputeBounds()
    {
        if (Vertices.Length == 0) return;
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
