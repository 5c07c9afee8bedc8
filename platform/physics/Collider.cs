using Rodovia.Platform.Core;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on an object with a rigid body, or on its children,
/// belong to that body. A trigger collider does not collide; it reports what overlaps it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>The rigid body this collider belongs to, if any (on its own object or an ancestor).</summary>
    public virtual RigidBody? AttachedBody => GetComponentInParent<RigidBody>();
}
