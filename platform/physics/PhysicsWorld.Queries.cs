using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rodovia.Platform.Physics;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly RigidBody? Body => Collider?.Body;
}

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPre _stepRayPre = null!;
    private JBodyRef _rayIgnore;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private readonly BoxShape _queryBox = new(1f);
    private readonly SphereShape _querySphere = new(1f);

    private struct JBodyRef { public Jitter2.Dynamics.RigidBody? Body; }

    private void InitQueries()
    {
        // PERF: the filter is made once; the body to skip is passed through a field.
        _rayPre = RayPre;
        _stepRayPre = StepRayPre;
    }

    // Inside a step everything in the simulation is live: the step's start took out what was switched off.
    private bool StepRayPre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && s.RigidBody != _rayIgnore.Body;

    /// <summary>
    /// A ray cast from inside a step (the wheels'): the colliders were brought in line with the scene at the step's
    /// start, so they are not checked again; <paramref name="direction"/> is not zero.
    /// </summary>
    internal bool StepRaycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Jitter2.Dynamics.RigidBody ignore)
    {
        hit = default;
        direction /= direction.Length();
        _rayIgnore.Body = ignore;
        bool found = World.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(direction), maxDistance, _stepRayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore.Body = null;
        if (!found) return false;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = JitterMath.V(normal);
        hit.Collider = proxy != null ? ColliderOf(proxy) : null;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayIgnore.Body != null && s.RigidBody == _rayIgnore.Body) return false;
        var c = ColliderOf(proxy);
        return c == null || c.IsActiveAndEnabled;
    }

    internal static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape cs => cs.Owner,
        MeshTriangleShape ms => ms.Owner,
        _ => null,
    };

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> metres, skipping the colliders of
    /// <paramref name="ignore"/>; trigger volumes count only when asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        if (CollidersChanged) SyncColliders();
        _rayIgnore.Body = ignore?.JBody;
        // The library gives the hit as a fraction of the ray's direction vector: with a unit direction it is the distance.
        bool found = World.DynamicTree.RayCast(JitterMath.J(origin), JitterMath.J(dir), maxDistance, _rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore.Body = null;
        if (found)
        {
            hit.Distance = lambda;
            hit.Point = origin + dir * lambda;
            hit.Normal = JitterMath.V(normal);
            hit.Collider = proxy != null ? ColliderOf(proxy) : null;
        }
        if (hitTriggers)
        {
            float best = found ? hit.Distance : maxDistance;
            for (int i = 0; i < _triggers.Count; i++)
            {
                var c = _triggers[i];
                if (c.QueryShape == null || !c.IsActiveAndEnabled || (ignore != null && c.Body == ignore)) continue;
                TriggerPose(c, out var rot, out var pos);
                var shape = c.QueryShape;
                if (!NarrowPhase.RayCast(shape, rot, pos, JitterMath.J(origin), JitterMath.J(dir), out float l, out JVector n)) continue;
                if (l >= best) continue;
                best = l;
                found = true;
                hit.Distance = l;
                hit.Point = origin + dir * l;
                hit.Normal = JitterMath.V(n);
                hit.Collider = c;
            }
        }
        return found;
    }

    /// <summary>Colliders overlapping a sphere, skipping <paramref name="ignore"/>'s; adds them to <paramref name="results"/> and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, RigidBody? ignore = null, bool hitTriggers = false)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "an overlap sphere needs a positive radius.");
        _querySphere.Radius = radius;
        return Overlap(_querySphere, center, Quaternion.Identity, results, ignore, hitTriggers);
    }

    /// <summary>Colliders overlapping a box of full <paramref name="size"/>, skipping <paramref name="ignore"/>'s; adds them to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 size, Quaternion rotation, List<Collider> results, RigidBody? ignore = null, bool hitTriggers = false)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(size), size, "an overlap box needs a positive size.");
        _queryBox.Size = JitterMath.J(size);
        return Overlap(_queryBox, center, rotation, results, ignore, hitTriggers);
    }

    private int Overlap(RigidBodyShape query, Vector3 center, Quaternion rotation, List<Collider> results, RigidBody? ignore, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (CollidersChanged) SyncColliders();
        int before = results.Count;
        var rot = JitterMath.J(Quaternion.Normalize(rotation));
        var pos = JitterMath.J(center);
        query.CalculateBoundingBox(rot, pos, out JBoundingBox box);
        _overlapCandidates.Clear();
        World.DynamicTree.Query(_overlapCandidates, box);
        var ignoreBody = ignore?.JBody;
        for (int i = 0; i < _overlapCandidates.Count; i++)
        {
            if (_overlapCandidates[i] is not RigidBodyShape s || s.RigidBody == null) continue;
            if (ignoreBody != null && s.RigidBody == ignoreBody) continue;
            var c = ColliderOf(s);
            if (c == null || !c.IsActiveAndEnabled) continue;
            var jb = s.RigidBody;
            if (!NarrowPhase.Overlap(query, s, rot, jb.Orientation, pos, jb.Position)) continue;
            if (c is MeshCollider && results.IndexOf(c, before) >= 0) continue; // many triangles, one collider
            results.Add(c);
        }
        if (hitTriggers)
        {
            for (int i = 0; i < _triggers.Count; i++)
            {
                var c = _triggers[i];
                if (c.QueryShape == null || !c.IsActiveAndEnabled || (ignore != null && c.Body == ignore)) continue;
                TriggerPose(c, out var trot, out var tpos);
                if (NarrowPhase.Overlap(query, c.QueryShape, rot, trot, pos, tpos)) results.Add(c);
            }
        }
        _overlapCandidates.Clear();
        return results.Count - before;
    }

    internal static void TriggerPose(Collider c, out JQuaternion rot, out JVector pos)
    {
        var t = c.Transform;
        var scale = LossyScale(t);
        rot = JitterMath.J(t.Rotation);
        pos = JitterMath.J(t.TransformPoint(c.LocalCenter(scale) / Safe(scale)));
    }
}
