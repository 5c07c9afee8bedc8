using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapeScratch = new();
    // The colliders looked at in each step between full passes (see TellsItsChanges).
    private readonly List<Collider> _polled = new();

    /// <summary>Brings the simulation's shapes in line with the colliders: enabled flags, settings, moves of fixed colliders.</summary>
    private void SyncColliders()
    {
        bool resolve = CollidersChanged;
        bool lookUp = HierarchyChanged;
        CollidersChanged = HierarchyChanged = false;
        if (!resolve)
        {
            // PERF: with no change told since the last full pass, only the colliders that can move or switch off
            // unnoticed are looked at.
            for (int i = 0; i < _polled.Count; i++) SyncCollider(_polled[i]);
            return;
        }
        _triggers.Clear();
        _polled.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Pooled traffic parks and comes back all the time: its colliders keep their body at hand.
            if (lookUp || !c.BodyResolved || c.ResolvedParent != c.Transform.Parent)
            {
                c.ParentBody = c.GetComponentInParent<RigidBody>();
                c.ResolvedParent = c.Transform.Parent;
            }
            var rb = c.ParentBody;
            c.Body = rb != null && rb.World == this && rb.JBody != null ? rb : null;
            c.BodyResolved = true;
            if (c.IsTrigger) _triggers.Add(c);
            SyncCollider(c);
            if (!TellsItsChanges(c)) _polled.Add(c);
            if (c.BodyShape == null && rb is { JBody: null, ParkedBody: not null } && rb.World == this && !c.IsTrigger && c is not MeshCollider)
                PrepareParked(rb);
        }
        // All at once, after all are in: the broad phase has then made room for every one of them in play together,
        // and keeps it for when they come back.
        for (int i = 0; i < _prepared.Count; i++) RemoveShapes(_prepared[i].ParkedBody!);
        _prepared.Clear();
    }

    // Bodies whose shapes were made hidden in this pass, to be taken out of the broad phase together.
    private readonly List<RigidBody> _prepared = new();

    /// <summary>
    /// Makes the shapes of a body switched off before it ever stepped (pooled traffic is built hidden), as they will
    /// be when it comes back where it stands, so its first coming back finds them made and allocates nothing.
    /// </summary>
    private void PrepareParked(RigidBody rb)
    {
        var b = rb.ParkedBody!;
        RebuildBody(rb, b, preparing: true);
        rb.ShapesDirty = true;
        _prepared.Add(rb);
    }

    /// <summary>
    /// Whether every change to a collider that matters to the simulation is told (and starts a full pass): a
    /// trigger's settings; a collider on its enabled body's own object, which switches on and off with the body
    /// (whose coming and going is told) and moves with it.
    /// </summary>
    private bool TellsItsChanges(Collider c) =>
        c.IsTrigger || c.ParentBody is { } rb && rb.World == this && rb.Owner == c.Owner && rb.Enabled;

    private void SyncCollider(Collider c)
    {
        bool live = c.IsActiveAndEnabled;
        if (c.IsTrigger)
        {
            if (c.InSimulation || c.StaticBody != null) TakeOut(c);
            if (c.Dirty || c.QueryShape == null)
            {
                // PERF: switched on or off again (a stop's notice zone) is no new shape: the one made before is kept.
                var scale = LossyScale(c.Transform);
                if (c.QueryShape == null || c.QueryShapeVersion != c.ShapeVersion || c.QueryShapeScale != scale)
                {
                    c.QueryShape = c.CreateLocalShape(scale);
                    c.QueryShapeVersion = c.ShapeVersion;
                    c.QueryShapeScale = scale;
                }
                c.Dirty = false;
                if (c.QueryShape == null && !c.ReportedError)
                {
                    c.ReportedError = true;
                    Engine.Log.Error($"physics: {c.Owner.Path}: a mesh collider cannot be a trigger volume.");
                }
            }
            return;
        }
        if (c.Body != null)
        {
            if (c.StaticBody != null) TakeOut(c);
            int chain = ChainVersion(c.Transform, c.Body.Transform);
            if (live != c.InSimulation || c.Dirty || c.BuiltOn != c.Body || chain != c.ChainVersion)
            {
                if (c.BuiltOn != null && c.BuiltOn != c.Body) c.BuiltOn.ShapesDirty = true;
                c.Body.ShapesDirty = true;
                c.ChainVersion = chain;
            }
            return;
        }
        if (c.BuiltOn != null) { c.BuiltOn.ShapesDirty = true; c.BuiltOn = null; c.InSimulation = false; }
        if (live != c.InSimulation || c.Dirty) { BuildFixed(c, live); return; }
        if (!live) return;
        var t = c.Transform;
        if (t.Position != c.BuiltPosition || t.Rotation != c.BuiltRotation)
        {
            if (c is MeshCollider) BuildFixed(c, true);
            else
            {
                c.StaticBody!.Position = JitterMath.J(t.Position);
                c.StaticBody.Orientation = JitterMath.J(t.Rotation);
                c.BuiltPosition = t.Position;
                c.BuiltRotation = t.Rotation;
            }
        }
    }

    /// <summary>Sum of the versions from a collider's transform up to (not including) its body's, so a moved child is seen.</summary>
    private static int ChainVersion(Transform t, Transform bodyTransform)
    {
        int sum = 0;
        for (var p = t; p != null && p != bodyTransform; p = p.Parent) sum += p.Version;
        return sum;
    }

    internal static Vector3 LossyScale(Transform t)
    {
        var s = Vector3.One;
        for (var p = t; p != null; p = p.Parent) s *= p.LocalScale;
        return s;
    }

    /// <summary>Removes a collider's own part of the simulation.</summary>
    private void TakeOut(Collider c)
    {
        if (c.StaticBody != null) { World.Remove(c.StaticBody); c.StaticBody = null; }
        if (c.BuiltOn != null) { c.BuiltOn.ShapesDirty = true; c.BuiltOn = null; }
        c.InSimulation = false;
    }

    /// <summary>A collider with no body: its own fixed body at its pose; a mesh is baked in world space.</summary>
    private void BuildFixed(Collider c, bool live)
    {
        TakeOut(c);
        c.Dirty = false;
        if (!live) return;
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Friction = 0.8f;
        body.Restitution = 0f;
        if (c is MeshCollider mc)
        {
            if (mc.Indices.Length == 0) { World.Remove(body); c.BuiltPosition = t.Position; c.BuiltRotation = t.Rotation; c.InSimulation = true; return; }
            var m = t.LocalToWorld;
            var verts = new JVector[mc.Vertices.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = JitterMath.J(Vector3.Transform(mc.Vertices[i], m));
            var mesh = new TriangleMesh(verts, mc.Indices, true);
            mc.Built = mesh;
            _shapeScratch.Clear();
            for (int i = 0; i < mesh.Indices.Length; i++) _shapeScratch.Add(new MeshTriangleShape(mesh, i, mc));
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
            _shapeScratch.Clear();
        }
        else
        {
            var scale = LossyScale(t);
            var inner = c.CreateLocalShape(scale)!;
            var shape = new ColliderShape(inner, c, JitterMath.J(c.LocalCenter(scale)), JMatrix.Identity);
            body.Position = JitterMath.J(t.Position);
            body.Orientation = JitterMath.J(t.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.StaticBody = body;
        c.BuiltPosition = t.Position;
        c.BuiltRotation = t.Rotation;
        c.InSimulation = true;
    }

    /// <summary>Rebuilds a body's shapes from its live colliders, then its centre of mass and inertia.</summary>
    /// <param name="preparing">The body is parked: its enabled colliders are made as if live, and no flag of theirs changes.</param>
    private void RebuildBody(RigidBody rb, Jitter2.Dynamics.RigidBody b, bool preparing = false)
    {
        rb.ShapesDirty = false;
        RemoveShapes(b);
        var bt = rb.Transform;
        var invRot = Quaternion.Inverse(bt.Rotation);
        var bodyPos = bt.Position;

        // First pass: volumes and the centre of the volume.
        float totalVolume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((preparing ? c.ParentBody : c.Body) != rb || c.IsTrigger) continue;
            if (preparing ? !c.Enabled : !c.IsActiveAndEnabled)
            {
                if (preparing) continue;
                // Switched off (its object too): out of the body's shape, and back in when it is switched on again.
                // Its settings count when it comes back (its shape is made again if they changed).
                c.BuiltOn = rb;
                c.InSimulation = false;
                c.Dirty = false;
                continue;
            }
            if (c is MeshCollider)
            {
                if (!c.ReportedError) { c.ReportedError = true; Engine.Log.Error($"physics: {c.Owner.Path}: a mesh collider cannot move with a rigid body; use boxes, spheres or capsules."); }
                continue;
            }
            var scale = LossyScale(c.Transform);
            var centre = Vector3.Transform(c.Transform.TransformPoint(c.LocalCenter(scale) / Safe(scale)) - bodyPos, invRot);
            float v = c.Volume(scale);
            totalVolume += v;
            weighted += centre * v;
        }
        rb.AutoCenterOfMass = totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;
        var com = rb.CenterOfMass;

        // Second pass: the shapes about the centre of mass, and the inertia they add up to.
        Matrix4x4 inertia = default;
        int count = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((preparing ? c.ParentBody : c.Body) != rb || c.IsTrigger || !(preparing ? c.Enabled : c.IsActiveAndEnabled) || c is MeshCollider) continue;
            var scale = LossyScale(c.Transform);
            var relRot = invRot * c.Transform.Rotation;
            var centre = Vector3.Transform(c.Transform.TransformPoint(c.LocalCenter(scale) / Safe(scale)) - bodyPos, invRot);
            var d = centre - com;
            b.AddShape(BodyShapeOf(c, scale, d, relRot), MassInertiaUpdateMode.Preserve);
            count++;
            if (!preparing)
            {
                c.BuiltOn = rb;
                c.InSimulation = true;
                c.Dirty = false;
            }
            float m = totalVolume > 0f ? rb.Mass * c.Volume(scale) / totalVolume : 0f;
            var r = Matrix4x4.CreateFromQuaternion(relRot);
            var u = c.UnitInertia(scale) * m;
            var local = new Matrix4x4(u.X, 0, 0, 0, 0, u.Y, 0, 0, 0, 0, u.Z, 0, 0, 0, 0, 1);
            var rotated = Matrix4x4.Transpose(r) * local * r;
            inertia += rotated;
            // Parallel axes: m (|d|² E − d dᵀ).
            float dd = d.LengthSquared();
            inertia.M11 += m * (dd - d.X * d.X); inertia.M22 += m * (dd - d.Y * d.Y); inertia.M33 += m * (dd - d.Z * d.Z);
            inertia.M12 -= m * d.X * d.Y; inertia.M21 -= m * d.X * d.Y;
            inertia.M13 -= m * d.X * d.Z; inertia.M31 -= m * d.X * d.Z;
            inertia.M23 -= m * d.Y * d.Z; inertia.M32 -= m * d.Y * d.Z;
        }
        if (preparing) return; // made again in full when it comes back
        if (count == 0)
        {
            float s = 0.1f * rb.Mass; // a solid ball of 0.5 m
            inertia = new Matrix4x4(s, 0, 0, 0, 0, s, 0, 0, 0, 0, s, 0, 0, 0, 0, 1);
        }
        var j = new JSymmetricMatrix
        {
            M11 = inertia.M11, M12 = inertia.M12, M13 = inertia.M13,
            M22 = inertia.M22, M23 = inertia.M23, M33 = inertia.M33,
        };
        if (!rb.IsKinematic) b.SetMassInertia(j, rb.Mass);
        b.Position = JitterMath.J(rb.CurPos + Vector3.Transform(com, rb.CurRot));
    }

    /// <summary>The collider's shape on its body: the last one built when nothing about it has changed, else a new one.</summary>
    private static ColliderShape BodyShapeOf(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = c.BodyShape;
        // The pose comes from world transforms, so a body back from the pool elsewhere (traffic) sees it a rounding
        // apart (a dot of the turns a few float steps under one): that is the same shape, not a new one each time.
        if (s != null && s.RigidBody == null && c.BodyShapeVersion == c.ShapeVersion && c.BodyShapeScale == scale
            && Vector3.DistanceSquared(c.BodyShapeOffset, offset) < 1e-10f && MathF.Abs(Quaternion.Dot(c.BodyShapeRotation, rotation)) > 1f - 3e-7f)
            return s;
        s = new ColliderShape(c.CreateLocalShape(scale)!, c, JitterMath.J(offset), JitterMath.Rotation(rotation));
        c.BodyShape = s;
        c.BodyShapeVersion = c.ShapeVersion;
        c.BodyShapeScale = scale;
        c.BodyShapeOffset = offset;
        c.BodyShapeRotation = rotation;
        return s;
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y, s.Z == 0f ? 1f : s.Z);
}
