/*
 * Builds the ground meshes, boxes and world lookups that the physics tests share. Ground makes its
 * triangles with Grid and gives them to a fixed MeshCollider, while Box makes an object with a
 * RigidBody and a collider. The objects belong to the TestWorld passed in, and a test then runs
 * its frames.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

/// <summary>Small physics fixtures: a flat triangle-mesh ground, boxes, triggers.</summary>
internal static class PhysicsScene
{
    /// <summary>A flat square grid of <paramref name="cells"/>² cells, <paramref name="size"/> metres a side, at height 0.</summary>
    public static MeshCollider Ground(TestWorld w, float size = 200f, int cells = 20, string name = "Ground")
    {
        var o = w.Create(name);
        var mc = o.AddComponent<MeshCollider>();
        var (v, idx) = Grid(size, cells);
        mc.SetTriangles(v, idx);
        return mc;
    }

    /// <summary>
    /// Vertices run row by row along X, then Z, centred on the origin. Size 2 with 1 cell gives 4
    /// vertices at ±1 and 6 indices; cells must be above 0, as it divides the size.
    /// </summary>
    public static (Vector3[] vertices, int[] indices) Grid(float size, int cells)
    {
        var v = new Vector3[(cells + 1) * (cells + 1)];
        float step = size / cells, half = size / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v[z * (cells + 1) + x] = new Vector3(-half + x * step, 0f, -half + z * step);
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The corners of one cell: a and b on this row, c and d on the next. The order a,
                // c, b and b, c, d makes both triangles face up (+Y).
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return (v, idx);
    }

    public static RigidBody Box(TestWorld w, string name, Vector3 position, Vector3 size, float mass = 100f)
    {
        var o = w.Create(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    public static PhysicsWorld World(TestWorld w) => PhysicsWorld.For(w.Engine);
}
