using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A plain physics-library world with no components around it, for measuring what the game's world adds:
/// a fixed triangle mesh and boxes, stepped with the same sub-steps.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;

    public BareWorld(int substeps, bool allowSleep)
    {
        _world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = substeps, AllowDeactivation = allowSleep };
    }

    public void AddMesh(Vector3[] vertices, int[] indices)
    {
        var jv = new JVector[vertices.Length];
        for (int i = 0; i < jv.Length; i++) jv[i] = JitterMath.J(vertices[i]);
        var mesh = new TriangleMesh(jv, indices, true);
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        var tris = new List<RigidBodyShape>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++) tris.Add(new TriangleShape(mesh, i));
        ground.AddShapes(tris, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A dynamic box; <paramref name="offset"/> moves the box off the body's centre.</summary>
    public void AddBox(Vector3 position, Vector3 size, float mass, Vector3 offset = default)
    {
        var b = _world.CreateRigidBody();
        RigidBodyShape shape = new BoxShape(JitterMath.J(size));
        if (offset != Vector3.Zero) shape = new TransformedShape(shape, JitterMath.J(offset));
        b.AddShape(shape);
        b.Position = JitterMath.J(position);
        b.SetMassInertia(mass);
    }

    public void Step(float dt, bool multithreaded) => _world.Step(dt, multithreaded);

    public void Dispose() => _world.Dispose();
}
