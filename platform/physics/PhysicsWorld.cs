using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rodovia.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>
/// The physics world of one engine: rigid bodies, colliders, trigger volumes and wheel colliders on the
/// physics library's world. It installs itself on <see cref="Engine.Physics"/> when the first body or
/// collider appears. Each step: code moves go to the bodies, forces and wheels act in every sub-step,
/// poses go back to the transforms, then trigger enter, stay and exit are dispatched.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<RigidBody> _wheeledBodies = new();
    private readonly World.WorldStep _preSubStep;
    private readonly TriggerTracker _triggerTracker;
    private bool _wheelsChanged;

    internal bool CollidersChanged = true;

    public PhysicsWorld(Engine engine)
    {
        Engine = engine;
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
            AllowDeactivation = true,
        };
        // PERF: the sub-step callback is made once, not per step.
        _preSubStep = OnPreSubStep;
        World.PreSubStep += _preSubStep;
        _triggerTracker = new TriggerTracker(this);
        InitQueries();
    }

    public Engine Engine { get; }

    internal World World { get; }

    /// <summary>Gravity in metres per second squared (world axes).</summary>
    public Vector3 Gravity
    {
        get => JitterMath.V(World.Gravity);
        set => World.Gravity = JitterMath.J(value);
    }

    /// <summary>Whether steps use the physics library's worker threads.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Whether resting bodies may sleep (bodies on wheels never do).</summary>
    public bool AllowSleep
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    /// <summary>Solver sub-steps per physics step (wheels run at least this many).</summary>
    public int Substeps
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Clamp(value, 1, 100);
    }

    /// <summary>Worker threads of the physics library when <see cref="Multithreaded"/> (the calling thread included).</summary>
    public static void SetThreadCount(int threads) => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, threads));

    public int BodyCount => _bodies.Count;

    /// <summary>The engine's physics world, made and installed the first time it is asked for.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        if (engine.Physics is PhysicsWorld w) return w;
        if (engine.Physics != null)
            throw new InvalidOperationException($"the engine already has another physics system ({engine.Physics.GetType().Name}).");
        w = new PhysicsWorld(engine);
        engine.Physics = w;
        return w;
    }

    // ---- registration --------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        _bodies.Add(rb);
        CreateJitterBody(rb);
        CollidersChanged = true;
        _wheelsChanged = true;
    }

    private void CreateJitterBody(RigidBody rb)
    {
        var b = World.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.Restitution = 0f;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.CollisionMode != CollisionMode.Discrete;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.JBody = b;
        rb.ShapesDirty = true;
        var t = rb.Transform;
        rb.CurPos = rb.PrevPos = t.Position;
        rb.CurRot = rb.PrevRot = t.Rotation;
        b.Position = JitterMath.J(t.Position);
        b.Orientation = JitterMath.J(t.Rotation);
        rb.TakePending(out var v, out var w);
        b.Velocity = JitterMath.J(v);
        b.AngularVelocity = JitterMath.J(w);
        rb.SyncedVersion = -1;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.JBody != null) { World.Remove(rb.JBody); rb.JBody = null; }
        _bodies.Remove(rb);
        rb.World = null;
        CollidersChanged = true;
        _wheelsChanged = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        CollidersChanged = true;
    }

    internal void RemoveCollider(Collider c)
    {
        TakeOut(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.World = null;
        CollidersChanged = true;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (w.World == this) return;
        w.World = this;
        _wheels.Add(w);
        _wheelsChanged = true;
    }

    internal void RemoveWheel(WheelCollider w)
    {
        _wheels.Remove(w);
        w.World = null;
        _wheelsChanged = true;
    }

    // ---- the step --------------------------------------------------------------------------

    public void Step(float dt)
    {
        SyncColliders();
        SyncWheels();
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        World.Step(dt, Multithreaded);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
        _triggerTracker.Update();
    }

    public void AfterSteps(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolate || rb.JBody == null || !rb.IsActiveAndEnabled) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue; // moved by code since the step: that pose wins
            t.Position = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            t.Rotation = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            rb.SyncedVersion = t.Version;
        }
    }

    private void BeforeStep(RigidBody rb, float dt)
    {
        bool live = rb.IsActiveAndEnabled;
        if (!live)
        {
            // A deactivated body leaves the simulation and comes back where its transform is.
            if (rb.JBody != null)
            {
                var v = rb.Velocity;
                var w = rb.AngularVelocity;
                World.Remove(rb.JBody);
                rb.JBody = null;
                rb.Velocity = v;
                rb.AngularVelocity = w;
                CollidersChanged = true;
            }
            return;
        }
        if (rb.JBody == null) { CreateJitterBody(rb); CollidersChanged = true; SyncColliders(); }
        var b = rb.JBody!;
        if (rb.ShapesDirty) RebuildBody(rb);

        var t = rb.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            // Moved by code (a tow, a reset): the body follows the transform.
            var com = Vector3.Transform(rb.CenterOfMass, t.Rotation);
            b.Position = JitterMath.J(t.Position + com);
            b.Orientation = JitterMath.J(t.Rotation);
            rb.CurPos = rb.PrevPos = t.Position;
            rb.CurRot = rb.PrevRot = t.Rotation;
            rb.SyncedVersion = t.Version;
            rb.Wake();
        }
        rb.PrevPos = rb.CurPos;
        rb.PrevRot = rb.CurRot;

        if (rb.IsKinematic)
        {
            if (rb.HasMoveTarget)
            {
                var comW = Vector3.Transform(rb.CenterOfMass, rb.HasRotateTarget ? rb.RotateTarget : rb.CurRot);
                b.Velocity = JitterMath.J((rb.MoveTarget + comW - JitterMath.V(b.Position)) / dt);
            }
            if (rb.HasRotateTarget)
            {
                var delta = rb.RotateTarget * Quaternion.Inverse(JitterMath.Q(b.Orientation));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                b.AngularVelocity = JitterMath.J(axis * (angle / dt));
            }
            return;
        }

        // Drag as the velocity scaled once per step.
        if (rb.LinearDrag != 0f) b.Velocity = JitterMath.J(JitterMath.V(b.Velocity) * MathF.Max(0f, 1f - rb.LinearDrag * dt));
        if (rb.AngularDrag != 0f) b.AngularVelocity = JitterMath.J(JitterMath.V(b.AngularVelocity) * MathF.Max(0f, 1f - rb.AngularDrag * dt));
        if (rb.Wheels.Count > 0 && !b.IsActive) b.SetActivationState(true);
    }

    private void AfterStep(RigidBody rb)
    {
        var b = rb.JBody;
        if (b == null) return;
        rb.ForceAccum = Vector3.Zero;
        rb.TorqueAccum = Vector3.Zero;
        var rot = JitterMath.Q(b.Orientation);
        var pos = JitterMath.V(b.Position) - Vector3.Transform(rb.CenterOfMass, rot);
        if (rb.IsKinematic)
        {
            // Land exactly on the asked pose, and stop unless asked again.
            if (rb.HasMoveTarget) { pos = rb.MoveTarget; b.Velocity = JVector.Zero; }
            if (rb.HasRotateTarget) { rot = rb.RotateTarget; b.AngularVelocity = JVector.Zero; }
            if (rb.HasMoveTarget || rb.HasRotateTarget)
            {
                b.Orientation = JitterMath.J(rot);
                b.Position = JitterMath.J(pos + Vector3.Transform(rb.CenterOfMass, rot));
            }
            rb.HasMoveTarget = rb.HasRotateTarget = false;
        }
        rb.CurPos = pos;
        rb.CurRot = rot;
        var t = rb.Transform;
        t.Position = pos;
        t.Rotation = rot;
        rb.SyncedVersion = t.Version;
    }

    private void OnPreSubStep(TimeStep ts) => SubStep(ts.SubstepDt);

    /// <summary>Forces added by code and the wheels act inside each sub-step as impulses, so they take effect in this step.</summary>
    private void SubStep(float h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.JBody;
            if (b == null || rb.IsKinematic || (rb.ForceAccum == Vector3.Zero && rb.TorqueAccum == Vector3.Zero)) continue;
            ref var d = ref b.Data;
            d.Velocity += JitterMath.J(rb.ForceAccum * (h / rb.Mass));
            d.AngularVelocity += JVector.Transform(JitterMath.J(rb.TorqueAccum * h), d.InverseInertiaWorld);
        }
        for (int i = 0; i < _wheeledBodies.Count; i++) WheelSolver.SubStep(this, _wheeledBodies[i], h);
    }

    private void SyncWheels()
    {
        if (_wheelsChanged)
        {
            _wheelsChanged = false;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Wheels.Clear();
            _wheeledBodies.Clear();
            for (int i = 0; i < _wheels.Count; i++)
            {
                var w = _wheels[i];
                w.Body = w.GetComponentInParent<RigidBody>();
                if (w.Body == null || w.Body.World != this) { w.Body = null; continue; }
                w.Body.Wheels.Add(w);
                if (!_wheeledBodies.Contains(w.Body)) _wheeledBodies.Add(w.Body);
            }
        }
        for (int i = 0; i < _wheeledBodies.Count; i++) WheelSolver.PrepareStep(_wheeledBodies[i]);
    }
}

public sealed partial class PhysicsWorld
{
    internal List<Collider> Triggers => _triggers;

    /// <summary>Trigger pairs inside each other after the last step.</summary>
    public int TriggerPairCount => _triggerTracker.PairCount;
}
