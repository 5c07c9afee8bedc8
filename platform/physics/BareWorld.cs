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
/// fixed triangle meshes and boxes, bodies on plain ray wheels (spring, damper, a tyre gripping along and across the
/// ground up to a fixed share of its load), trigger volumes asked for their overlaps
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

    /// <summary>The mirrored bodies that move (not fixed), in the order of the game world's.</summary>
    internal JBody Moving(int i) => _start[i].body;

    internal int WheelCount => _wheels.Count;

    /// <summary>A wheel's spin, radians per second.</summary>
    internal float WheelSpin(int i) => _wheels[i].Spin;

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
    /// A wheel: a ray down from <paramref name="mountLocal"/> (body space, from the centre of mass) once per solver
    /// sub-step, then <paramref name="steps"/> wheel steps in it, each a spring (resting at <paramref name="rest"/>
    /// metres of compression) and damper and the tyre's grip along the ground (against the wheel's spin) and across
    /// it, as impulses at the contact.
    /// </summary>
    public void AddRayWheel(JBody body, Vector3 mountLocal, float radius, float travel, float rest, float spring, float damper,
        float gripAlong, float gripAcross, float inertia, int steps, float spin = 0f) =>
        _wheels.Add(new RayWheel
        {
            Body = body, MountLocal = mountLocal, Radius = radius, Travel = travel, Rest = rest, Spring = spring, Damper = damper,
            GripAlong = gripAlong, GripAcross = gripAcross, Inertia = inertia, Steps = Math.Max(1, steps), Spin = spin, StartSpin = spin,
        });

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
                // The tyres hold as the game's do before they slide; as many wheel steps as the game's wheels take.
                foreach (var w in rb.Wheels)
                    bare.AddRayWheel(b, w.MountLocal, w.Radius, w.SuspensionDistance, w.SuspensionDistance * w.TargetPosition, w.Spring, w.Damper,
                        w.ForwardFriction.GripLimit(0f), w.SidewaysFriction.GripLimit(0f), w.Inertia, rb.WheelIterations, w.AngularVelocity);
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
        foreach (var w in _wheels) w.Spin = w.StartSpin;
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
            w.Grounded = _world.DynamicTree.RayCast(JitterMath.J(mount + up * w.Radius), JitterMath.J(-up), w.Travel + 2f * w.Radius,
                _skipOwn, null, out _, out JVector normal, out float lambda);
            _rayOwner = null;
            if (!w.Grounded) continue;
            var n = JitterMath.V(normal);
            if (n.LengthSquared() < 0.5f) n = up;
            w.Up = up;
            w.Arm = mount + up * w.Radius - up * lambda - JitterMath.V(d.Position);
            w.Compression = w.Travel - (lambda - 2f * w.Radius);
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            fwd -= n * Vector3.Dot(fwd, n);
            w.Along = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            w.Across = Vector3.Cross(n, w.Along);
            float invMass = d.InverseMassVector.X;
            w.KAlong = JitterMath.InverseEffectiveMass(invMass, d.InverseInertiaWorld, w.Arm, w.Along) + w.Radius * w.Radius / w.Inertia;
            w.KAcross = JitterMath.InverseEffectiveMass(invMass, d.InverseInertiaWorld, w.Arm, w.Across);
        }
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w.Grounded) continue;
            ref var d = ref w.Body.Data;
            float invMass = d.InverseMassVector.X;
            float hw = h / w.Steps;
            for (int k = 0; k < w.Steps; k++)
            {
                var v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), w.Arm);
                float force = MathF.Max(0f, w.Spring * (w.Compression - w.Rest) - w.Damper * Vector3.Dot(v, w.Up));
                Push(ref d, invMass, w.Arm, w.Up * (force * hw));
                v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), w.Arm);
                float slip = w.Spin * w.Radius - Vector3.Dot(v, w.Along);
                float limitAlong = w.GripAlong * force * hw, limitAcross = w.GripAcross * force * hw;
                float along = Math.Clamp(slip / w.KAlong, -limitAlong, limitAlong);
                float across = w.KAcross > 0f ? Math.Clamp(-Vector3.Dot(v, w.Across) / w.KAcross, -limitAcross, limitAcross) : 0f;
                Push(ref d, invMass, w.Arm, w.Along * along + w.Across * across);
                w.Spin -= along * w.Radius / w.Inertia;
            }
        }
    }

    private static void Push(ref RigidBodyData d, float invMass, Vector3 arm, Vector3 impulse)
    {
        d.Velocity += JitterMath.J(impulse * invMass);
        d.AngularVelocity += JitterMath.J(JitterMath.MulInverseInertia(d.InverseInertiaWorld, Vector3.Cross(arm, impulse)));
    }

    private sealed class RayWheel
    {
        public required JBody Body;
        public Vector3 MountLocal;
        public float Radius, Travel, Rest, Spring, Damper, GripAlong, GripAcross, Inertia;
        public int Steps;
        public float Spin, StartSpin;
        // The contact found by the sub-step's ray.
        public bool Grounded;
        public float Compression, KAlong, KAcross;
        public Vector3 Up, Arm, Along, Across;
    }

    public void Dispose() => _world.Dispose();
}
