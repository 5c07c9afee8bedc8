using System.Numerics;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Physics;

/// <summary>A simulated body; its pose goes to the transform after each physics step.</summary>
public class RigidBody : Component
{
    public float Mass = 1f;

    /// <summary>Velocity in world axes, metres per second.</summary>
    public virtual Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public virtual Vector3 AngularVelocity { get; set; }
}
