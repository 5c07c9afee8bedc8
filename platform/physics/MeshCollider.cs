using System.Numerics;
using Jitter2.Collision.Shapes;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A fixed triangle mesh for roads and ground. It never moves with a body: on an object with a rigid
/// body, or as a trigger, it is refused with an error when the world builds it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    internal TriangleMesh? Built;

    /// <summary>Uses the mesh's vertices and triangles, in the object's local space.</summary>
    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetTriangles(mesh.Vertices, mesh.Indices);
    }

    /// <summary>Uses raw vertices and triangle indices (three per triangle), in the object's local space.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{Owner?.Path}: mesh collider indices must come in threes, got {indices.Length}.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"{Owner?.Path}: mesh collider index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        Changed();
    }

    public int TriangleCount => _indices.Length / 3;

    internal Vector3[] Vertices => _vertices;
    internal int[] Indices => _indices;

    internal override RigidBodyShape? CreateLocalShape(Vector3 scale) => null;
    internal override float Volume(Vector3 scale) => 0f;
    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.Zero;
    internal override Vector3 LocalCenter(Vector3 scale) => Vector3.Zero;
}

/// <summary>A shape on a body that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, Collider owner, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, MeshCollider owner) : base(mesh, index) => Owner = owner;

    public MeshCollider Owner { get; }
}
