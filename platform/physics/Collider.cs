using System.Numerics;
using Jitter2.Collision.Shapes;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on an object with a rigid body, or on its children,
/// belong to that body; a collider without one is fixed in place. A trigger collider does not collide;
/// it reports what overlaps it. A collider carries its object's tag.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    // The rigid body on the object or a parent, found once per change of bodies or colliders (Body is it
    // while it is in the simulation).
    internal RigidBody? ParentBody;
    internal Transform? ResolvedParent;
    internal bool BodyResolved;
    internal bool Dirty = true;
    internal bool InSimulation;
    internal RigidBody? BuiltOn;
    internal int ChainVersion = -1;
    internal bool ReportedError;

    // A collider without a body: its own fixed body in the simulation, and the pose it was built at.
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation;
    internal Vector3 BuiltScale;

    // A trigger's unattached copy of its shape, for overlap tests at its own pose, and what it was made for; the
    // pose and box it was last tested at, and for which state of its transforms and which shape.
    internal RigidBodyShape? QueryShape;
    internal int QueryShapeVersion = -1;
    internal Vector3 QueryShapeScale;
    internal Jitter2.LinearMath.JVector QueryPosition;
    internal Jitter2.LinearMath.JQuaternion QueryRotation;
    internal Jitter2.LinearMath.JBoundingBox QueryBox;
    internal long QueryPoseKey;
    internal RigidBodyShape? QueryPoseShape;

    // PERF: the shape last built on a body, reused when the body's shapes are rebuilt with nothing about this
    // collider changed (its body switched off and on again).
    internal ColliderShape? BodyShape;
    internal int ShapeVersion;
    internal int BodyShapeVersion = -1;
    internal Vector3 BodyShapeScale;
    internal Vector3 BodyShapeOffset;
    internal Quaternion BodyShapeRotation;

    /// <summary>A trigger volume reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>The rigid body this collider belongs to, if any (on its own object or an ancestor).</summary>
    public virtual RigidBody? AttachedBody => BodyResolved ? Body : GetComponentInParent<RigidBody>();

    /// <summary>The shape in the collider object's own space, unscaled; null when the collider cannot be a convex shape.</summary>
    internal abstract RigidBodyShape? CreateLocalShape(Vector3 scale);

    /// <summary>The shape's volume, for the centre of mass and the inertia of a body.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The inertia of the shape about its own centre, in its own axes, for unit mass.</summary>
    internal abstract Vector3 UnitInertia(Vector3 scale);

    /// <summary>The offset of the shape's centre in the collider object's space.</summary>
    internal abstract Vector3 LocalCenter(Vector3 scale);

    /// <summary>Settings changed: the shape is rebuilt at the next step.</summary>
    protected void Changed()
    {
        Dirty = true;
        ShapeVersion++;
        if (World != null) World.CollidersChanged = true;
    }

    protected override void OnCreate() => PhysicsWorld.For(Engine).AddCollider(this);

    protected override void OnDestroyed() => World?.RemoveCollider(this);

    // Switched on or off: looked at again at the next step, but its shape is the same one.
    protected override void EnabledChanged()
    {
        Dirty = true;
        if (World != null) World.CollidersChanged = true;
    }
}

/// <summary>A box, <see cref="Size"/> metres along the object's axes, centred on <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a box collider needs a positive size on every axis.");
            // The same size again is no change: a pooled car fitted anew keeps the shape it was built with.
            if (_size == value) return;
            _size = value; Changed();
        }
    }

    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Changed(); } }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale) => new BoxShape(JitterMath.J(_size * Vector3.Abs(scale)));
    internal override float Volume(Vector3 scale) { var s = _size * Vector3.Abs(scale); return s.X * s.Y * s.Z; }
    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        return new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
    }
    internal override Vector3 LocalCenter(Vector3 scale) => _center * scale;
}

/// <summary>A sphere of <see cref="Radius"/> metres around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a sphere collider needs a positive radius.");
            _radius = value; Changed();
        }
    }

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    private float R(Vector3 scale) => _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    internal override RigidBodyShape CreateLocalShape(Vector3 scale) => new SphereShape(R(scale));
    internal override float Volume(Vector3 scale) { var r = R(scale); return 4f / 3f * MathF.PI * r * r * r; }
    internal override Vector3 UnitInertia(Vector3 scale) { var r = R(scale); return new Vector3(0.4f * r * r); }
    internal override Vector3 LocalCenter(Vector3 scale) => _center * scale;
}

/// <summary>A capsule along the object's Y axis: <see cref="Height"/> end to end, including the two half-spheres.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a capsule collider needs a positive radius.");
            _radius = value; Changed();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a capsule collider needs a positive height.");
            _height = value; Changed();
        }
    }

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    private (float r, float len) Dims(Vector3 scale)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float h = _height * MathF.Abs(scale.Y);
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale)
    {
        var (r, len) = Dims(scale);
        return len > 0f ? new CapsuleShape(r, len) : new SphereShape(r);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, len) = Dims(scale);
        return MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        // A cylinder of the whole height is close enough for how the body turns.
        var (r, len) = Dims(scale);
        float h = len + 2f * r;
        float side = (3f * r * r + h * h) / 12f;
        return new Vector3(side, 0.5f * r * r, side);
    }

    internal override Vector3 LocalCenter(Vector3 scale) => _center * scale;
}
