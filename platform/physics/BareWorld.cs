using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A plain physics-library world with no components around it, for measuring what the game's world adds:
/// fixed triangle meshes and boxes, bodies on plain ray wheels, trigger volumes asked for their overlaps
/// after each step, stepped with the same sub-steps, friction and damping as the game's.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;
    private readonly List<RayWheel> _wheels = new();
    private readonly List<(RigidBodyShape shape, JVector pos, JQuaternion rot)> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(JBody body, JVector pos, JQuaternion rot, JVector v, JVector w)> _start = new();
    private readonly List<(JBody body, float linear, float angular)> _drag = new();
    private readonly DynamicTree.RayCastFilterPre _skipOwn;
    private JBody? _rayOwner;

    /// <summary>Overlaps found by the last step's trigger queries.</summary>
    public int TriggerOverlaps { get; private set; }

    public BareWorld(int substeps, bool allowSleep)
    {
        _world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = substeps, AllowDeactivation = allowSleep };
        _skipOwn = p => p is not RigidBodyShape s || s.RigidBody != _rayOwner;
        _world.PreSubStep += ts => SubStep(ts.SubstepDt);
    }

    public int BodyCount => _world.RigidBodies.Count;

    public void AddMesh(Vector3[] vertices, int[] indices)
    {
        var jv = new JVector[vertices.Length];
        for (int i = 0; i < jv.Length; i++) jv[i] = JitterMath.J(vertices[i]);
        var mesh = new TriangleMesh(jv, indices, true);
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.8f; // as the game's fixed colliders
        ground.Restitution = 0f;
        var tris = new List<RigidBodyShape>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++) tris.Add(new TriangleShape(mesh, i));
        ground.AddShapes(tris, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A dynamic box; <paramref name="offset"/> moves the box off the body's centre.</summary>
    public JBody AddBox(Vector3 position, Vector3 size, float mass, Vector3 offset = default)
    {
        var b = _world.CreateRigidBody();
        RigidBodyShape shape = new BoxShape(JitterMath.J(size));
        if (offset != Vector3.Zero) shape = new TransformedShape(shape, JitterMath.J(offset));
        b.AddShape(shape);
        b.Position = JitterMath.J(position);
        b.SetMassInertia(mass);
        // The game's bodies: no library damping (drag is the game's own, below), the same friction.
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.Restitution = 0f;
        return b;
    }

    /// <summary>Drag as the game applies it: the velocities scaled once per step.</summary>
    public void AddDrag(JBody body, float linear, float angular) => _drag.Add((body, linear, angular));

    /// <summary>
    /// A wheel: a ray down from <paramref name="mountLocal"/> (body space, from the centre of mass), a spring and
    /// damper, and tyre grip across and along the ground as impulses at the contact, once per solver sub-step.
    /// </summary>
    public void AddRayWheel(JBody body, Vector3 mountLocal, float radius, float travel, float spring, float damper, float grip) =>
        _wheels.Add(new RayWheel(body, mountLocal, radius, travel, spring, damper, grip));

    /// <summary>A trigger volume: the step ends with an overlap query of its shape, as the game's do.</summary>
    public void AddTrigger(RigidBodyShape shape, Vector3 position, Quaternion rotation) =>
        _triggers.Add((shape, JitterMath.J(position), JitterMath.J(rotation)));

    /// <summary>
    /// A copy of the game world's simulation as it stands: every body with shapes, its kind, pose, velocity,
    /// mass and friction, and every trigger volume's query shape; no components.
    /// </summary>
    public static BareWorld Mirror(PhysicsWorld game, float dt)
    {
        var gw = game.World;
        var bare = new BareWorld(gw.SubstepCount, gw.AllowDeactivation);
        foreach (var gb in gw.RigidBodies)
        {
            if (gb == gw.NullBody || gb.Shapes.Count == 0) continue;
            var b = bare._world.CreateRigidBody();
            var shapes = new List<RigidBodyShape>(gb.Shapes.Count);
            foreach (var s in gb.Shapes)
            {
                if (s is TransformedShape ts) shapes.Add(new TransformedShape(ts.OriginalShape, ts.Translation, ts.Transformation));
                else if (s is TriangleShape tri) shapes.Add(new TriangleShape(tri.Mesh, tri.Index));
            }
            b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            b.MotionType = gb.MotionType;
            var ii = gb.InverseInertia;
            var inv = new JSymmetricMatrix { M11 = ii.M11, M12 = ii.M12, M13 = ii.M13, M22 = ii.M22, M23 = ii.M23, M33 = ii.M33 };
            if (gb.MotionType == MotionType.Dynamic) b.SetMassInertia(inv, 1f / gb.Mass, setAsInverse: true);
            b.Position = gb.Position;
            b.Orientation = gb.Orientation;
            if (gb.MotionType != MotionType.Static)
            {
                // A kinematic body's velocity is zeroed after each step: it moves as it did over the last one.
                b.Velocity = gb.Tag is RigidBody { IsKinematic: true } k ? JitterMath.J((k.CurPos - k.PrevPos) / dt) : gb.Velocity;
                b.AngularVelocity = gb.AngularVelocity;
            }
            b.Friction = gb.Friction;
            b.Restitution = gb.Restitution;
            b.Damping = gb.Damping;
            b.AffectedByGravity = gb.AffectedByGravity;
            b.EnableCcd = gb.EnableCcd;
            if (gb.Tag is RigidBody rb)
            {
                if (rb.LinearDrag != 0f || rb.AngularDrag != 0f) bare.AddDrag(b, rb.LinearDrag, rb.AngularDrag);
                foreach (var w in rb.Wheels)
                    bare.AddRayWheel(b, w.MountLocal, w.Radius, w.SuspensionDistance, w.Spring, w.Damper, 1f);
            }
            if (gb.MotionType != MotionType.Static) bare._start.Add((b, b.Position, b.Orientation, b.Velocity, b.AngularVelocity));
        }
        foreach (var t in game.Triggers)
        {
            if (t.QueryShape == null || !t.IsActiveAndEnabled) continue;
            PhysicsWorld.TriggerPose(t, out var rot, out var pos);
            bare._triggers.Add((t.QueryShape, pos, rot));
        }
        return bare;
    }

    /// <summary>Puts every mirrored body back where and as fast as it was mirrored.</summary>
    public void Reset()
    {
        foreach (var (b, p, r, v, w) in _start)
        {
            b.Position = p;
            b.Orientation = r;
            b.Velocity = v;
            b.AngularVelocity = w;
        }
    }

    public void Step(float dt, bool multithreaded)
    {
        for (int i = 0; i < _drag.Count; i++)
        {
            var (b, l, a) = _drag[i];
            b.Velocity *= MathF.Max(0f, 1f - l * dt);
            b.AngularVelocity *= MathF.Max(0f, 1f - a * dt);
        }
        _world.Step(dt, multithreaded);
        int overlaps = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var (shape, pos, rot) = _triggers[i];
            shape.CalculateBoundingBox(rot, pos, out JBoundingBox box);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape s || s.RigidBody == null || s.RigidBody.MotionType == MotionType.Static) continue;
                var body = s.RigidBody;
                if (NarrowPhase.Overlap(shape, s, rot, body.Orientation, pos, body.Position)) overlaps++;
            }
        }
        TriggerOverlaps = overlaps;
    }

    private void SubStep(float h)
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            ref var d = ref w.Body.Data;
            var rot = JitterMath.Q(d.Orientation);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var mount = JitterMath.V(d.Position) + Vector3.Transform(w.MountLocal, rot);
            _rayOwner = w.Body;
            bool hit = _world.DynamicTree.RayCast(JitterMath.J(mount + up * w.Radius), JitterMath.J(-up), w.Travel + 2f * w.Radius,
                _skipOwn, null, out _, out JVector normal, out float lambda);
            _rayOwner = null;
            if (!hit) continue;
            var contact = mount + up * w.Radius - up * lambda;
            var arm = contact - JitterMath.V(d.Position);
            var v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), arm);
            float compression = w.Travel - (lambda - 2f * w.Radius);
            float force = MathF.Max(0f, w.Spring * compression - w.Damper * Vector3.Dot(v, up));
            var n = JitterMath.V(normal);
            if (n.LengthSquared() < 0.5f) n = up;
            var side = Vector3.Transform(Vector3.UnitX, rot);
            side -= n * Vector3.Dot(side, n);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            float invMass = d.InverseMassVector.X;
            float k = JitterMath.InverseEffectiveMass(invMass, d.InverseInertiaWorld, arm, side);
            float limit = w.Grip * force * h;
            float lateral = k > 0f ? Math.Clamp(-Vector3.Dot(v, side) / k, -limit, limit) : 0f;
            var impulse = up * (force * h) + side * lateral;
            d.Velocity += JitterMath.J(impulse * invMass);
            d.AngularVelocity += JitterMath.J(JitterMath.MulInverseInertia(d.InverseInertiaWorld, Vector3.Cross(arm, impulse)));
        }
    }

    private sealed record RayWheel(JBody Body, Vector3 MountLocal, float Radius, float Travel, float Spring, float Damper, float Grip);

    public void Dispose() => _world.Dispose();
}
