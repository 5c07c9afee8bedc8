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
    // The bodies in the simulation now (not parked), in the order of _bodies; rebuilt when one comes or goes.
    private readonly List<RigidBody> _live = new();
    // Of those, the ones the solver moves (not kinematic): only they take forces in the sub-steps.
    private readonly List<RigidBody> _dynamic = new();
    private bool _liveDirty = true;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<RigidBody> _wheeledBodies = new();
    private readonly World.WorldStep _preSubStep;
    private readonly TriggerTracker _triggerTracker;
    private bool _wheelsChanged;

    internal bool CollidersChanged = true;

    // Bodies or colliders were added or removed: each collider looks up its body among its parents again.
    internal bool HierarchyChanged = true;

    public PhysicsWorld(Engine engine)
    {
        Engine = engine;
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
            AllowDeactivation = true,
        };
        // Before any body or callback of the game's is in it.
        if (PhysicsWarmUp.Prime(World) is double warm) engine.Log.Info("physics", FormattableString.Invariant($"contact code compiled in {warm:F0} ms"));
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
    public static PhysicsWorld For(Engine engine) =>
        engine.Service(static e =>
        {
            if (e.Physics != null)
                throw new InvalidOperationException($"the engine already has another physics system ({e.Physics.GetType().Name}).");
            var w = new PhysicsWorld(e);
            // The frame loop steps the engine's physics system.
            e.Physics = w;
            return w;
        });

    // ---- registration --------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        _bodies.Add(rb);
        // PERF: room for every body to be in the simulation at once, made as bodies are added (at load), so the
        // most traffic ever in play does not grow these while driving.
        _live.EnsureCapacity(_bodies.Count);
        _dynamic.EnsureCapacity(_bodies.Count);
        CreateJitterBody(rb);
        CollidersChanged = HierarchyChanged = _liveDirty = true;
        _wheelsChanged = true;
    }

    private void CreateJitterBody(RigidBody rb)
    {
        // A body switched off earlier comes back in its kept simulation body.
        var parked = rb.ParkedBody;
        var b = parked ?? World.CreateRigidBody();
        rb.ParkedBody = null;
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.Restitution = 0f;
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.CollisionMode != CollisionMode.Discrete;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (parked != null) b.SetActivationState(true); // asleep while it was static
        rb.JBody = b;
        HookCollisions(rb, b);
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
        if (rb.ParkedBody != null) { World.Remove(rb.ParkedBody); rb.ParkedBody = null; }
        _bodies.RemoveSame(rb);
        rb.World = null;
        CollidersChanged = HierarchyChanged = _liveDirty = true;
        _wheelsChanged = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        CollidersChanged = HierarchyChanged = true;
    }

    internal void RemoveCollider(Collider c)
    {
        TakeOut(c);
        _colliders.RemoveSame(c);
        _triggers.RemoveSame(c);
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
        _wheels.RemoveSame(w);
        w.World = null;
        _wheelsChanged = true;
    }

    // ---- the step --------------------------------------------------------------------------

    /// <summary>Stopwatch ticks spent in <see cref="Step"/> so far, for the benchmarks.</summary>
    internal long StepTicks;

    public void Step(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Bodies come and go (pooled traffic is switched off and on) before colliders are matched to them, so a
        // collider whose body has just come back is not first built as a fixed body of its own.
        for (int i = 0; i < _bodies.Count; i++) SyncPresence(_bodies[i]);
        if (_liveDirty) RebuildLive();
        SyncColliders();
        SyncWheels();
        // Parked bodies (pooled traffic) are not visited: only those in the simulation.
        for (int i = 0; i < _live.Count; i++) BeforeStep(_live[i], dt);
        World.Step(dt, Multithreaded);
        for (int i = 0; i < _live.Count; i++) AfterStep(_live[i]);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
        _triggerTracker.Update();
        DispatchCollisions();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private void RebuildLive()
    {
        _liveDirty = false;
        _live.Clear();
        _dynamic.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.JBody == null) continue;
            _live.Add(rb);
            if (!rb.IsKinematic) _dynamic.Add(rb);
        }
    }

    /// <summary>A body turned kinematic or back: the list of bodies that take forces is rebuilt at the next step.</summary>
    internal void KindChanged() => _liveDirty = true;

    /// <summary>Bodies in the simulation after the last step (switched-off ones are parked outside it).</summary>
    public int LiveBodyCount => _live.Count;

    public void AfterSteps(float alpha)
    {
        if (_liveDirty) RebuildLive();
        for (int i = 0; i < _live.Count; i++)
        {
            var rb = _live[i];
            if (!rb.Interpolate || rb.JBody == null || (rb.Still && rb.ShowsCurrent) || !rb.IsActiveAndEnabled) continue;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue; // moved by code since the step: that pose wins
            t.Position = Vector3.Lerp(rb.PrevPos, rb.CurPos, alpha);
            t.Rotation = Quaternion.Slerp(rb.PrevRot, rb.CurRot, alpha);
            rb.SyncedVersion = t.Version;
            rb.ShowsCurrent = false;
        }
    }

    /// <summary>A deactivated body leaves the simulation and comes back where its transform is.</summary>
    private void SyncPresence(RigidBody rb)
    {
        bool live = rb.IsActiveAndEnabled;
        if (!live && rb.JBody != null)
        {
            var v = rb.Velocity;
            var w = rb.AngularVelocity;
            Park(rb.JBody);
            rb.ParkedBody = rb.JBody;
            rb.JBody = null;
            rb.Velocity = v;
            rb.AngularVelocity = w;
            CollidersChanged = _liveDirty = true;
        }
        else if (live && rb.JBody == null)
        {
            CreateJitterBody(rb);
            CollidersChanged = _liveDirty = true;
        }
    }

    /// <summary>Out of the simulation but kept: no shapes (so nothing touches it), static, asleep.</summary>
    private static void Park(JBody b)
    {
        RemoveShapes(b);
        b.MotionType = MotionType.Static;
        b.ClearContactCache();
    }

    // PERF: one by one; the library's clear-all allocates.
    internal static void RemoveShapes(JBody b)
    {
        for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void BeforeStep(RigidBody rb, float dt)
    {
        // Only bodies in the simulation are visited: the presence pass of this step has taken out those switched off.
        var b = rb.JBody;
        if (b == null) return;
        if (rb.ShapesDirty) RebuildBody(rb, b);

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
            rb.ShowsCurrent = true;
            rb.Wake();
        }
        rb.PrevPos = rb.CurPos;
        rb.PrevRot = rb.CurRot;

        if (rb.IsKinematic)
        {
            // A target it already stands on (a car waiting at a light) asks for no motion at all.
            if (rb.HasMoveTarget && rb.MoveTarget == rb.CurPos && (!rb.HasRotateTarget || rb.RotateTarget == rb.CurRot)
                || rb.HasRotateTarget && !rb.HasMoveTarget && rb.RotateTarget == rb.CurRot)
            {
                rb.HasMoveTarget = rb.HasRotateTarget = false;
                Stop(b);
            }
            if (rb.HasMoveTarget)
            {
                var comW = Vector3.Transform(rb.CenterOfMass, rb.HasRotateTarget ? rb.RotateTarget : rb.CurRot);
                b.Velocity = JitterMath.J((rb.MoveTarget + comW - JitterMath.V(b.Position)) / dt);
            }
            if (rb.HasRotateTarget && rb.RotateTarget == rb.CurRot)
            {
                // PERF: moving on without turning (a straight lane) needs no spin worked out.
                b.Data.AngularVelocity = JVector.Zero;
            }
            else if (rb.HasRotateTarget)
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

    /// <summary>
    /// PERF: a kinematic body stopped in its data: the library's velocity setters check whether to wake the body,
    /// which only a motion needs, and they were most of the cost of a moving car's landing after its step.
    /// </summary>
    private static void Stop(JBody b)
    {
        ref var d = ref b.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
    }

    private void AfterStep(RigidBody rb)
    {
        var b = rb.JBody;
        if (b == null) return;
        rb.ForceAccum = Vector3.Zero;
        rb.TorqueAccum = Vector3.Zero;
        rb.Still = rb.IsKinematic && !rb.HasMoveTarget && !rb.HasRotateTarget && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero
            && rb.Transform.Version == rb.SyncedVersion;
        // PERF: a kinematic body that was not moved, and whose transform shows the pose it stands at: nothing to write.
        if (rb.Still && rb.ShowsCurrent) return;
        Vector3 pos;
        Quaternion rot;
        if (rb.Still) { pos = rb.CurPos; rot = rb.CurRot; } // where it was put, not the simulation's rounding of it
        else if (rb.IsKinematic && rb.HasMoveTarget && rb.HasRotateTarget)
        {
            // PERF: a moving kinematic body (traffic) lands exactly on the asked pose, so the simulation's is not read.
            pos = rb.MoveTarget;
            rot = rb.RotateTarget;
            Stop(b);
            rb.HasMoveTarget = rb.HasRotateTarget = false;
        }
        else
        {
            rot = JitterMath.Q(b.Orientation);
            pos = JitterMath.V(b.Position) - Vector3.Transform(rb.CenterOfMass, rot);
            if (rb.IsKinematic)
            {
                // Land exactly on the asked pose, and stop unless asked again.
                if (rb.HasMoveTarget) { pos = rb.MoveTarget; b.Data.Velocity = JVector.Zero; }
                if (rb.HasRotateTarget) { rot = rb.RotateTarget; b.Data.AngularVelocity = JVector.Zero; }
                // PERF: the simulation body is left where the step brought it, a rounding error from the target (its
                // next move starts from there): placing it would move its shapes in the broad phase a second time.
                rb.HasMoveTarget = rb.HasRotateTarget = false;
            }
        }
        rb.CurPos = pos;
        rb.CurRot = rot;
        // PERF: a moving kinematic body drawn between steps (traffic) gets its transform once a frame, placed between
        // its last two poses after the frame's steps; nothing reads it in between, as its mover gives the poses.
        if (rb.IsKinematic && rb.Interpolate && !rb.Still)
        {
            rb.ShowsCurrent = false;
            return;
        }
        var t = rb.Transform;
        t.Position = pos;
        t.Rotation = rot;
        rb.SyncedVersion = t.Version;
        rb.ShowsCurrent = true;
    }

    private void OnPreSubStep(TimeStep ts) => SubStep(ts.SubstepDt);

    /// <summary>Forces added by code and the wheels act inside each sub-step as impulses, so they take effect in this step.</summary>
    private void SubStep(float h)
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var rb = _dynamic[i];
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
