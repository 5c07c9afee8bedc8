using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>One mesh placed into a merged mesh: its transform, a colour multiplied into its vertices, and the sub-mesh (material) it goes to.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color, int SubMesh = 0)
{
    public static MeshPart At(Mesh mesh, Vector3 position, Color? color = null, int subMesh = 0) =>
        new(mesh, Matrix4x4.CreateTranslation(position), color ?? Color.White, subMesh);

    /// <summary>Scaled, then rotated by Euler angles in degrees (Z, then X, then Y), then moved.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color? color = null, int subMesh = 0) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToRotation(eulerDegrees)) * Matrix4x4.CreateTranslation(position),
            color ?? Color.White, subMesh);
}

/// <summary>
/// Meshes made in code: boxes, cylinders, spheres, planes, strips along a path, and merged static meshes.
/// Every builder takes a colour that goes into the vertex colours (so merged parts keep theirs) and texture
/// coordinates in metres times <c>uvScale</c> where a texture would repeat.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box centred on the origin; each face carries its own UVs 0..1 (times uvScale).</summary>
    public static Mesh Box(Vector3 size, Color? color = null, Vector2? uvScale = null, string name = "box")
    {
        var d = new MeshData();
        var h = size / 2;
        var uv = uvScale ?? Vector2.One;
        var c = color ?? Color.White;
        // Each face: its normal and the direction that is up in its picture (forward on the top face).
        Face(d, new Vector3(0, 0, 1), Vector3.UnitY, h, uv, c);
        Face(d, new Vector3(0, 0, -1), Vector3.UnitY, h, uv, c);
        Face(d, new Vector3(1, 0, 0), Vector3.UnitY, h, uv, c);
        Face(d, new Vector3(-1, 0, 0), Vector3.UnitY, h, uv, c);
        Face(d, new Vector3(0, 1, 0), Vector3.UnitZ, h, uv, c);
        Face(d, new Vector3(0, -1, 0), -Vector3.UnitZ, h, uv, c);
        return d.ToMesh(name);
    }

    private static void Face(MeshData d, Vector3 n, Vector3 up, Vector3 half, Vector2 uvScale, Color c)
    {
        // U runs to the right of someone facing the face from outside, V down from its top edge: pictures read upright.
        var right = Vector3.Cross(n, up);
        var centre = n * half;
        var hu = right * half;
        var hv = up * half;
        int b = d.Count;
        d.Add(centre - hu - hv, n, new Vector2(0, uvScale.Y), c);
        d.Add(centre + hu - hv, n, new Vector2(uvScale.X, uvScale.Y), c);
        d.Add(centre + hu + hv, n, new Vector2(uvScale.X, 0), c);
        d.Add(centre - hu + hv, n, new Vector2(0, 0), c);
        d.Quad(b, b + 1, b + 2, b + 3);
    }

    /// <summary>An upright cylinder (axis Y) centred on the origin, with caps unless open; U goes round, V up.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true, Color? color = null, string name = "cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a cylinder needs at least 3 segments");
        var d = new MeshData();
        var c = color ?? Color.White;
        float hy = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            // Clockwise seen from above, so U grows to the right of someone looking at the side.
            float a = -MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            d.Add(n * radius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 1), c);
            d.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2(i / (float)segments, 0), c);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = i * 2;
            d.Quad(b, b + 2, b + 3, b + 1);
        }
        if (caps)
        {
            Cap(d, radius, hy, segments, Vector3.UnitY, c);
            Cap(d, radius, -hy, segments, -Vector3.UnitY, c);
        }
        return d.ToMesh(name);
    }

    private static void Cap(MeshData d, float radius, float y, int segments, Vector3 n, Color c)
    {
        int centre = d.Count;
        d.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), c);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var p = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            d.Add(p * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + p.X / 2, 0.5f - p.Z / 2), c);
        }
        for (int i = 0; i < segments; i++) d.Triangle(centre, centre + 1 + i, centre + 2 + i, n);
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, Color? color = null, string name = "sphere")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments");
        var d = new MeshData();
        var c = color ?? Color.White;
        int rings = Math.Max(2, segments / 2);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = -MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                d.Add(n * radius, n, new Vector2(s / (float)segments, r / (float)rings), c);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                d.Quad(a + row, a + row + 1, a + 1, a);
            }
        return d.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, centred on the origin, in cells; UVs in metres × uvScale.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Vector2? uvScale = null, Color? color = null, string name = "plane")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "a plane needs at least one cell each way");
        var d = new MeshData();
        var c = color ?? Color.White;
        var uv = uvScale ?? new Vector2(1 / width, 1 / depth);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                var p = new Vector3(-width / 2 + width * x / cellsX, 0, -depth / 2 + depth * z / cellsZ);
                d.Add(p, Vector3.UnitY, new Vector2((p.X + width / 2) * uv.X, (depth / 2 - p.Z) * uv.Y), c); // upright seen from above, +Z up
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * row + x;
                d.Quad(a, a + row, a + row + 1, a + 1);
            }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A flat strip along a path (roads, lane marks, kerbs): <paramref name="width"/> wide, lifted by
    /// <paramref name="lift"/>, facing up. U runs across (0 at the left edge to 1 at the right), V along in
    /// metres × <paramref name="vPerMetre"/>.
    /// </summary>
    public static Mesh Strip(IReadOnlyList<Vector3> path, float width, float vPerMetre = 0.1f, float lift = 0f, Color? color = null, string name = "strip")
    {
        if (path.Count < 2) throw new ArgumentException("a strip needs at least two points", nameof(path));
        var d = new MeshData();
        var c = color ?? Color.White;
        float along = 0;
        for (int i = 0; i < path.Count; i++)
        {
            var prev = path[Math.Max(0, i - 1)];
            var next = path[Math.Min(path.Count - 1, i + 1)];
            var dir = next - prev;
            dir.Y = 0;
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            dir = Vector3.Normalize(dir);
            var right = new Vector3(dir.Z, 0, -dir.X); // +X when heading +Z
            if (i > 0) along += Vector3.Distance(path[i], path[i - 1]);
            var centre = path[i] + new Vector3(0, lift, 0);
            d.Add(centre - right * (width / 2), Vector3.UnitY, new Vector2(0, along * vPerMetre), c);
            d.Add(centre + right * (width / 2), Vector3.UnitY, new Vector2(1, along * vPerMetre), c);
        }
        for (int i = 0; i < path.Count - 1; i++)
        {
            int b = i * 2;
            d.Quad(b, b + 2, b + 3, b + 1);
        }
        return d.ToMesh(name);
    }

    /// <summary>
    /// Merges meshes into one static mesh: each part moved by its transform, its colour multiplied into its
    /// vertex colours, and its triangles put into the sub-mesh it names (so one renderer draws it with one
    /// material per sub-mesh).
    /// </summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "merged")
    {
        if (parts.Count == 0) throw new ArgumentException("nothing to merge", nameof(parts));
        int subCount = 0;
        foreach (var p in parts)
        {
            if (p.SubMesh < 0) throw new ArgumentException($"part '{p.Mesh.Name}' names sub-mesh {p.SubMesh}", nameof(parts));
            subCount = Math.Max(subCount, p.SubMesh + 1);
        }
        var d = new MeshData();
        var subMeshes = new SubMesh[subCount];
        var indices = new List<int>();
        for (int s = 0; s < subCount; s++)
        {
            int start = indices.Count;
            foreach (var p in parts)
            {
                if (p.SubMesh != s) continue;
                var m = p.Mesh;
                Matrix4x4.Invert(p.Transform, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                bool mirrored = p.Transform.GetDeterminant() < 0;
                int b = d.Count;
                for (int i = 0; i < m.Vertices.Length; i++)
                {
                    var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                    n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
                    var vc = m.Colors?[i] ?? Color.White;
                    d.Add(Vector3.Transform(m.Vertices[i], p.Transform), n, m.Uvs[i],
                        new Color(vc.R * p.Color.R, vc.G * p.Color.G, vc.B * p.Color.B, vc.A * p.Color.A));
                }
                for (int i = 0; i < m.Indices.Length; i += 3)
                {
                    // A mirroring transform turns triangles inside out; swap two corners to keep them facing out.
                    indices.Add(b + m.Indices[i]);
                    indices.Add(b + m.Indices[mirrored ? i + 2 : i + 1]);
                    indices.Add(b + m.Indices[mirrored ? i + 1 : i + 2]);
                }
            }
            subMeshes[s] = new SubMesh(start, indices.Count - start);
        }
        return new Mesh(d.Positions.ToArray(), d.Normals.ToArray(), d.Uvs.ToArray(), indices.ToArray(), d.Colors.ToArray(), subMeshes, name);
    }

    /// <summary>Growing vertex lists of a mesh being built.</summary>
    private sealed class MeshData
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();

        public int Count => Positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            Colors.Add(c);
        }

        /// <summary>Two triangles a-b-c and a-c-d (corners in order round the quad), turned to face along a's normal.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            var n = Normals[a];
            Triangle(a, b, c, n);
            Triangle(a, c, d, n);
        }

        /// <summary>A triangle turned to face along the normal.</summary>
        public void Triangle(int a, int b, int c, Vector3 n)
        {
            var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
            Indices.Add(a); Indices.Add(b); Indices.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            bool allWhite = true;
            foreach (var c in Colors) if (c != Color.White) { allWhite = false; break; }
            return new Mesh(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray(), allWhite ? null : Colors.ToArray(), null, name);
        }
    }
}
