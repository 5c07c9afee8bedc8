using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A plain physics-library world with no components around it, for measuring what the game's world adds: the
/// same bodies, the same ray wheels (spring, damper and bump stop, tyres gripping along and across the ground
/// by the same friction curves, drive, brakes and rolling resistance, as many wheel steps per solver sub-step)
/// and the same trigger volumes asked for their overlaps after each step, written as flat arrays of structs
/// stepped directly. Kinematic bodies are moved to a pose by setting their velocity, as traffic asks for.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private const float MinRollingSpeed = 0.5f;
    private const float RollingResistance = 0.012f;
    private const float BumpStopFactor = 20f;

    private readonly World _world;
    private Mover[] _moving = new Mover[16];
    private int _movingCount;
    private Wheel[] _wheels = new Wheel[8];
    private int _wheelCount;
    private WheelSet[] _sets = new WheelSet[2];
    private int _setCount;
    private Trigger[] _triggers = new Trigger[16];
    private int _triggerCount;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _skipOwn;
    private JBody? _rayOwner;
    private float _dt = 1f / 50f;

    /// <summary>Overlaps found by the last step's trigger queries.</summary>
    public int TriggerOverlaps { get; private set; }

    private BareWorld(int substeps, bool allowSleep)
    {
        _world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = substeps, AllowDeactivation = allowSleep };
        _skipOwn = p => p is RigidBodyShape s && s.RigidBody != _rayOwner;
        _world.PreSubStep += ts => SubStep(ts.SubstepDt);
    }

    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>The bodies that move (not fixed), in the order of the game world's.</summary>
    internal int MovingCount => _movingCount;

    internal JBody Moving(int i) => _moving[i].Body;

    /// <summary>The game's simulation body a moving body was copied from.</summary>
    internal JBody Source(int i) => _moving[i].Source;

    internal int WheelCount => _wheelCount;

    /// <summary>A wheel's spin, radians per second.</summary>
    internal float WheelSpin(int i) => _wheels[i].Spin;

    /// <summary>The game's wheel a wheel was copied from.</summary>
    internal WheelCollider SourceWheel(int i) => _wheels[i].Source;

    /// <summary>A wheel's drive and brake torques (N·m) and steering angle (degrees) from now on.</summary>
    internal void SetWheelInput(int i, float motorTorque, float brakeTorque, float steerDegrees)
    {
        ref var w = ref _wheels[i];
        w.Motor = motorTorque;
        w.Brake = brakeTorque;
        w.Steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerDegrees * (MathF.PI / 180f));
    }

    /// <summary>A force and torque at a moving body's centre of mass over the next step, and its drag from now on.</summary>
    internal void SetForces(int i, Vector3 force, Vector3 torque, float linearDrag, float angularDrag)
    {
        ref var m = ref _moving[i];
        m.Force = force;
        m.Torque = torque;
        m.LinearDrag = linearDrag;
        m.AngularDrag = angularDrag;
    }

    /// <summary>Where a kinematic body's centre of mass is to be at the end of the next step.</summary>
    internal void MoveTo(int i, in JVector position, in JQuaternion orientation)
    {
        ref var m = ref _moving[i];
        m.TargetPosition = position;
        m.TargetOrientation = orientation;
        m.HasTarget = true;
    }

    /// <summary>
    /// A copy of the game world's simulation as it stands: every body with shapes, its kind, pose, velocity,
    /// mass, drag and friction, its wheels with their spin, and every trigger volume's query shape; no components.
    /// </summary>
    public static BareWorld Mirror(PhysicsWorld game, float dt)
    {
        var gw = game.World;
        var bare = new BareWorld(gw.SubstepCount, gw.AllowDeactivation) { _dt = dt };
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
            var rb = gb.Tag as RigidBody;
            if (gb.MotionType != MotionType.Static)
            {
                // A kinematic body's velocity is zeroed after each step: it moves on as it did over the last one.
                b.Velocity = rb is { IsKinematic: true } k ? JitterMath.J((k.CurPos - k.PrevPos) / dt) : gb.Velocity;
                b.AngularVelocity = gb.AngularVelocity;
            }
            b.Friction = gb.Friction;
            b.Restitution = gb.Restitution;
            b.Damping = gb.Damping;
            b.AffectedByGravity = gb.AffectedByGravity;
            b.EnableCcd = gb.EnableCcd;
            if (gb.MotionType == MotionType.Static) continue;
            int index = bare.AddMoving(b, gb, rb?.LinearDrag ?? 0f, rb?.AngularDrag ?? 0f);
            if (rb == null || rb.Wheels.Count == 0) continue;
            bare.AddSet(index, rb.Wheels.Count, rb.WheelIterations);
            foreach (var w in rb.Wheels) bare.AddWheel(w);
        }
        foreach (var t in game.Triggers)
        {
            if (t.QueryShape == null || !t.IsActiveAndEnabled) continue;
            PhysicsWorld.TriggerPose(t, out var rot, out var pos);
            Grow(ref bare._triggers, bare._triggerCount);
            bare._triggers[bare._triggerCount++] = new Trigger { Shape = t.QueryShape, Position = pos, Orientation = rot };
        }
        return bare;
    }

    private int AddMoving(JBody b, JBody source, float linearDrag, float angularDrag)
    {
        Grow(ref _moving, _movingCount);
        _moving[_movingCount] = new Mover
        {
            Body = b, Source = source, Kinematic = b.MotionType == MotionType.Kinematic, LinearDrag = linearDrag, AngularDrag = angularDrag,
            StartPosition = b.Position, StartOrientation = b.Orientation, StartVelocity = b.Velocity, StartAngular = b.AngularVelocity,
        };
        return _movingCount++;
    }

    private void AddSet(int moving, int wheels, int steps)
    {
        Grow(ref _sets, _setCount);
        _sets[_setCount++] = new WheelSet { Moving = moving, First = _wheelCount, Count = wheels, Steps = Math.Max(1, steps) };
    }

    private void AddWheel(WheelCollider w)
    {
        Grow(ref _wheels, _wheelCount);
        _wheels[_wheelCount] = new Wheel
        {
            Source = w, MountLocal = w.MountLocal, MountRotation = w.MountRotLocal, Radius = w.Radius, Travel = w.SuspensionDistance,
            Spring = w.Spring, Damper = w.Damper, Rest = w.SuspensionDistance * w.TargetPosition, InvInertia = 1f / w.Inertia,
            SpinMass = w.Radius * w.Radius / w.Inertia,
            Along = w.ForwardFriction, Across = w.SidewaysFriction, Spin = w.AngularVelocity, StartSpin = w.AngularVelocity,
        };
        SetWheelInput(_wheelCount++, w.MotorTorque, w.BrakeTorque, w.SteerAngle);
    }

    private static void Grow<T>(ref T[] a, int count)
    {
        if (count == a.Length) Array.Resize(ref a, a.Length * 2);
    }

    /// <summary>Puts every moving body back where and as fast as it was mirrored, and the wheels' spin.</summary>
    public void Reset()
    {
        for (int i = 0; i < _movingCount; i++)
        {
            ref var m = ref _moving[i];
            m.Body.Position = m.StartPosition;
            m.Body.Orientation = m.StartOrientation;
            m.Body.Velocity = m.StartVelocity;
            m.Body.AngularVelocity = m.StartAngular;
            m.HasTarget = false;
        }
        for (int i = 0; i < _wheelCount; i++) _wheels[i].Spin = _wheels[i].StartSpin;
    }

    public void Step(float dt, bool multithreaded)
    {
        _dt = dt;
        for (int i = 0; i < _movingCount; i++)
        {
            ref var m = ref _moving[i];
            var b = m.Body;
            if (m.Kinematic)
            {
                if (m.HasTarget) Aim(b, m.TargetPosition, m.TargetOrientation, dt);
                m.HasTarget = false;
                continue;
            }
            if (m.LinearDrag != 0f) b.Velocity *= MathF.Max(0f, 1f - m.LinearDrag * dt);
            if (m.AngularDrag != 0f) b.AngularVelocity *= MathF.Max(0f, 1f - m.AngularDrag * dt);
        }
        _world.Step(dt, multithreaded);
        for (int i = 0; i < _movingCount; i++) _moving[i].Force = _moving[i].Torque = Vector3.Zero;
        int overlaps = 0;
        for (int i = 0; i < _triggerCount; i++)
        {
            ref var t = ref _triggers[i];
            t.Shape.CalculateBoundingBox(t.Orientation, t.Position, out JBoundingBox box);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape s || s.RigidBody is not { } body || body.MotionType == MotionType.Static) continue;
                if (NarrowPhase.Overlap(t.Shape, s, t.Orientation, body.Orientation, t.Position, body.Position)) overlaps++;
            }
        }
        TriggerOverlaps = overlaps;
    }

    /// <summary>A kinematic body's velocities set to reach a pose in one step (none when it stands there).</summary>
    private static void Aim(JBody b, in JVector position, in JQuaternion orientation, float dt)
    {
        var p = b.Position;
        var q = b.Orientation;
        bool moves = position.X != p.X || position.Y != p.Y || position.Z != p.Z;
        bool turns = orientation.X != q.X || orientation.Y != q.Y || orientation.Z != q.Z || orientation.W != q.W;
        if (!moves && !turns)
        {
            if (b.IsActive) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            return;
        }
        b.Velocity = (position - p) * (1f / dt);
        if (!turns) { b.AngularVelocity = JVector.Zero; return; }
        var delta = JitterMath.Q(orientation) * Quaternion.Inverse(JitterMath.Q(q));
        if (delta.W < 0f) delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        b.AngularVelocity = s > 1e-6f ? JitterMath.J(new Vector3(delta.X, delta.Y, delta.Z) * (angle / (s * dt))) : JVector.Zero;
    }

    private void SubStep(float h)
    {
        for (int i = 0; i < _movingCount; i++)
        {
            ref var m = ref _moving[i];
            if (m.Force == Vector3.Zero && m.Torque == Vector3.Zero) continue;
            ref var d = ref m.Body.Data;
            d.Velocity += JitterMath.J(m.Force * (h * d.InverseMassVector.X));
            d.AngularVelocity += JVector.Transform(JitterMath.J(m.Torque * h), d.InverseInertiaWorld);
        }
        for (int s = 0; s < _setCount; s++) Wheels(ref _sets[s], h);
    }

    /// <summary>One body's wheels through one solver sub-step: each casts its ray, then the wheel steps.</summary>
    private void Wheels(ref WheelSet set, float h)
    {
        var body = _moving[set.Moving].Body;
        ref var d = ref body.Data;
        var pos = JitterMath.V(d.Position);
        var rot = JitterMath.Q(d.Orientation);
        float invMass = d.InverseMassVector.X;
        var wheels = new Span<Wheel>(_wheels, set.First, set.Count);
        _rayOwner = body;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            var wheelRot = rot * w.MountRotation;
            var up = Vector3.Transform(Vector3.UnitY, wheelRot);
            var origin = pos + Vector3.Transform(w.MountLocal, rot) + up * w.Radius;
            w.Up = up;
            w.Grounded = _world.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(-up), w.Travel + 2f * w.Radius, _skipOwn, null,
                out var proxy, out JVector normal, out float lambda);
            if (!w.Grounded) { w.Force = 0f; w.Ground = null; continue; }
            w.Compression = w.Travel - (lambda - 2f * w.Radius);
            var n = JitterMath.V(normal);
            if (n.LengthSquared() < 0.5f) n = up;
            var steer = wheelRot * w.Steer;
            var fwd = Vector3.Transform(Vector3.UnitZ, steer);
            var f = fwd - n * Vector3.Dot(fwd, n);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, steer), n));
            w.Forward = f;
            w.Side = Vector3.Cross(n, f);
            w.Point = origin - up * lambda;
            w.Arm = w.Point - pos;
            var ground = (proxy as RigidBodyShape)?.RigidBody;
            w.Ground = ground != null && ground.MotionType != MotionType.Static ? ground : null;
            // The effective masses along (the wheel's spin included) and across the ground, for the sub-step.
            w.MassAlong = 1f / (JitterMath.InverseEffectiveMass(invMass, d.InverseInertiaWorld, w.Arm, f) + w.SpinMass);
            float kAcross = JitterMath.InverseEffectiveMass(invMass, d.InverseInertiaWorld, w.Arm, w.Side);
            w.MassAcross = kAcross > 0f ? 1f / kAcross : 0f;
        }
        _rayOwner = null;

        float hw = h / set.Steps;
        for (int k = 0; k < set.Steps; k++)
        {
            // All springs from the same state, then their pushes, then the tyres, then the brakes.
            for (int i = 0; i < wheels.Length; i++)
            {
                ref var w = ref wheels[i];
                w.Spin += w.Motor * w.InvInertia * hw;
                if (!w.Grounded) continue;
                float c = w.Compression;
                float over = MathF.Max(0f, c - w.Travel);
                c = MathF.Min(c, w.Travel);
                float speed = -Vector3.Dot(ContactVelocity(ref w, ref d), w.Up);
                w.Force = MathF.Max(0f, w.Spring * (c - w.Rest) + w.Damper * speed + over * w.Spring * BumpStopFactor);
            }
            for (int i = 0; i < wheels.Length; i++)
                if (wheels[i].Grounded) Push(ref wheels[i], ref d, invMass, wheels[i].Up * (wheels[i].Force * hw));
            for (int i = 0; i < wheels.Length; i++)
                if (wheels[i].Grounded) Tyre(ref wheels[i], ref d, invMass, hw);
            for (int i = 0; i < wheels.Length; i++)
            {
                ref var w = ref wheels[i];
                float dw = (w.Brake + (w.Grounded ? RollingResistance * w.Force * w.Radius : 0f)) * w.InvInertia * hw;
                w.Spin = dw < MathF.Abs(w.Spin) ? w.Spin - MathF.Sign(w.Spin) * dw : 0f;
            }
        }
    }

    private static Vector3 ContactVelocity(ref Wheel w, ref RigidBodyData d)
    {
        var v = JitterMath.V(d.Velocity) + Vector3.Cross(JitterMath.V(d.AngularVelocity), w.Arm);
        if (w.Ground != null)
            v -= JitterMath.V(w.Ground.Velocity) + Vector3.Cross(JitterMath.V(w.Ground.AngularVelocity), w.Point - JitterMath.V(w.Ground.Position));
        return v;
    }

    private static void Tyre(ref Wheel w, ref RigidBodyData d, float invMass, float hw)
    {
        var v = ContactVelocity(ref w, ref d);
        float vLong = Vector3.Dot(v, w.Forward);
        float vLat = Vector3.Dot(v, w.Side);
        float slip = w.Spin * w.Radius - vLong;
        float rolling = MathF.Max(MathF.Abs(vLong), MinRollingSpeed);
        float maxX = w.Along.GripLimit(slip / rolling) * w.Force * hw;
        float maxY = w.Across.GripLimit(MathF.Atan2(vLat, rolling)) * w.Force * hw;
        float jx = Math.Clamp(slip * w.MassAlong, -maxX, maxX);
        float jy = Math.Clamp(-vLat * w.MassAcross, -maxY, maxY);
        // Driving and cornering share the grip: an ellipse of the two limits.
        float ex = maxX > 0f ? jx / maxX : 0f, ey = maxY > 0f ? jy / maxY : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f) { float scale = 1f / MathF.Sqrt(e); jx *= scale; jy *= scale; }
        Push(ref w, ref d, invMass, w.Forward * jx + w.Side * jy);
        w.Spin -= jx * w.Radius * w.InvInertia;
    }

    private static void Push(ref Wheel w, ref RigidBodyData d, float invMass, Vector3 impulse)
    {
        d.Velocity += JitterMath.J(impulse * invMass);
        d.AngularVelocity += JitterMath.J(JitterMath.MulInverseInertia(d.InverseInertiaWorld, Vector3.Cross(w.Arm, impulse)));
        if (w.Ground is { MotionType: MotionType.Dynamic } g) g.ApplyImpulse(JitterMath.J(-impulse), JitterMath.J(w.Point), true);
    }

    private struct Mover
    {
        public JBody Body, Source;
        public bool Kinematic, HasTarget;
        public float LinearDrag, AngularDrag;
        public Vector3 Force, Torque;
        public JVector TargetPosition;
        public JQuaternion TargetOrientation;
        public JVector StartPosition, StartVelocity, StartAngular;
        public JQuaternion StartOrientation;
    }

    /// <summary>The wheels of one body: a run of the wheel array, and the wheel steps in each solver sub-step.</summary>
    private struct WheelSet
    {
        public int Moving, First, Count, Steps;
    }

    private struct Wheel
    {
        public WheelCollider Source;
        // Fixed: the mount from the centre of mass in body axes, the suspension, the tyre.
        public Vector3 MountLocal;
        public Quaternion MountRotation;
        public float Radius, Travel, Rest, Spring, Damper, InvInertia, SpinMass;
        public WheelFrictionCurve Along, Across;
        // Driven: torques and the steering turn about the suspension axis.
        public float Motor, Brake;
        public Quaternion Steer;
        public float Spin, StartSpin;
        // The contact found by the sub-step's ray, and the spring's force of the wheel step.
        public bool Grounded;
        public float Compression, MassAlong, MassAcross, Force;
        public Vector3 Up, Point, Arm, Forward, Side;
        public JBody? Ground;
    }

    private struct Trigger
    {
        public RigidBodyShape Shape;
        public JVector Position;
        public JQuaternion Orientation;
    }

    public void Dispose() => _world.Dispose();
}
