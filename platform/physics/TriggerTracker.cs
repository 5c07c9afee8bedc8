using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Physics;

/// <summary>
/// Trigger volumes: after each step, each live trigger's overlaps with live colliders of rigid bodies are
/// compared with the last step's. New pairs get enter, remaining pairs stay, ended pairs exit (a collider
/// disabled, deactivated or destroyed inside has ended its pair). Both sides are told.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    // PERF: room for a busy toll plaza from the start, so more pairs than ever before (cars queueing in its lanes)
    // do not grow the lists and sets while driving.
    private const int Room = 256;
    private readonly List<IDynamicTreeProxy> _candidates = new(Room);
    private List<TriggerPair> _current = new(Room);
    private List<TriggerPair> _previous = new(Room);
    private HashSet<TriggerPair> _currentSet = new(Room);
    private HashSet<TriggerPair> _previousSet = new(Room);

    public TriggerTracker(PhysicsWorld world) => _world = world;

    public int PairCount => _current.Count;

    public void Update()
    {
        (_previous, _current) = (_current, _previous);
        (_previousSet, _currentSet) = (_currentSet, _previousSet);
        _current.Clear();
        _currentSet.Clear();

        var triggers = _world.Triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsActiveAndEnabled || trigger.QueryShape == null) continue;
            FindOverlaps(trigger);
        }

        var engine = _world.Engine;
        // Enter and stay in the order the pairs were found; then the pairs that ended. A collider switched off
        // by an earlier call of this step (a zone that fires once) no longer overlaps anything: its remaining
        // pairs get no enter or stay, and those that were inside before end with an exit below.
        int kept = 0;
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (!p.Trigger.IsActiveAndEnabled || !p.Other.IsActiveAndEnabled)
            {
                _currentSet.Remove(p);
                continue;
            }
            _current[kept++] = p;
            Dispatch(engine, p, _previousSet.Contains(p) ? TriggerPhase.Stay : TriggerPhase.Enter);
        }
        _current.RemoveRange(kept, _current.Count - kept);
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!_currentSet.Contains(p)) Dispatch(engine, p, TriggerPhase.Exit);
        }
    }

    private static void Dispatch(Engine engine, in TriggerPair p, TriggerPhase phase)
    {
        if (!p.Trigger.Owner.IsDestroyed) engine.DispatchTrigger(p.Trigger.Owner, p.Other, phase);
        var body = p.OtherBody;
        if (body != null && !body.Owner.IsDestroyed) engine.DispatchTrigger(body.Owner, p.Trigger, phase);
    }

    private void FindOverlaps(Collider trigger)
    {
        var shape = trigger.QueryShape!;
        var t = trigger.Transform;
        // PERF: most triggers stand still (tolls, cameras, stops): their pose and box are worked out again only
        // when their transform or an ancestor's has changed, or their shape was made again.
        long key = PoseKey(t);
        if (key != trigger.QueryPoseKey || trigger.QueryPoseShape != shape)
        {
            var scale = PhysicsWorld.LossyScale(t);
            trigger.QueryRotation = JitterMath.J(t.Rotation);
            trigger.QueryPosition = JitterMath.J(t.TransformPoint(trigger.LocalCenter(scale) / Nz(scale)));
            shape.CalculateBoundingBox(trigger.QueryRotation, trigger.QueryPosition, out trigger.QueryBox);
            trigger.QueryPoseKey = key;
            trigger.QueryPoseShape = shape;
        }
        var rot = trigger.QueryRotation;
        var pos = trigger.QueryPosition;
        ref readonly var box = ref trigger.QueryBox;
        var ownBody = trigger.Body;
        _candidates.Clear();
        _world.World.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape cs) continue;
            var other = cs.Owner;
            var body = other.Body;
            if (body == null || body == ownBody || !other.IsActiveAndEnabled) continue;
            var jb = cs.RigidBody;
            if (jb == null) continue;
            var ori = jb.Orientation;
            var bpos = jb.Position;
            if (!NarrowPhase.Overlap(shape, cs, rot, ori, pos, bpos)) continue;
            var pair = new TriggerPair(trigger, other, body);
            if (_currentSet.Add(pair)) _current.Add(pair);
        }
    }

    /// <summary>
    /// Tells apart every state of a transform chain: each member's change count mixed with which transform it is,
    /// from the collider's up to the root, so a change of values or of parents anywhere in it gives another key.
    /// </summary>
    private static long PoseKey(Transform t)
    {
        long key = 17;
        for (var p = t; p != null; p = p.Parent)
            key = key * 1_000_003 + ((long)RuntimeHelpers.GetHashCode(p) << 32 ^ (uint)p.Version);
        return key;
    }

    private static Vector3 Nz(Vector3 s) => new(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y, s.Z == 0f ? 1f : s.Z);
}

internal readonly struct TriggerPair(Collider trigger, Collider other, RigidBody? otherBody) : IEquatable<TriggerPair>
{
    public readonly Collider Trigger = trigger;
    public readonly Collider Other = other;
    public readonly RigidBody? OtherBody = otherBody;

    public bool Equals(TriggerPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(Trigger) * 31 + RuntimeHelpers.GetHashCode(Other);
}
