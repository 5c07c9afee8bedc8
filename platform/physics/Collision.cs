using System.Numerics;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A body's contact with another beginning: told once, after the step it began in, to both bodies. The impact
/// is the closing speed along the contact normal when it began, and the impulse that stops that closing for the
/// pair's masses (a fixed or kinematic other counts as immovable).
/// </summary>
public readonly struct Collision
{
    /// <summary>The body being told.</summary>
    public RigidBody Body { get; init; }

    /// <summary>The body it met, when it met one; else the fixed collider in <see cref="OtherCollider"/>.</summary>
    public RigidBody? OtherBody { get; init; }

    public Collider? OtherCollider { get; init; }

    /// <summary>The contact normal, pointing from the other towards this body (world axes).</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Where they touched, world coordinates.</summary>
    public Vector3 Point { get; init; }

    /// <summary>How fast they closed along the normal when the contact began, m/s.</summary>
    public float Speed { get; init; }

    /// <summary>The impact's impulse, N·s.</summary>
    public float Impulse { get; init; }

    /// <summary>This body's velocity when the contact began, and the other's (zero for a fixed collider).</summary>
    public Vector3 Velocity { get; init; }
    public Vector3 OtherVelocity { get; init; }

    public override string ToString() => $"{Body.Owner?.Path} hit {(OtherBody?.Owner ?? OtherCollider?.Owner)?.Path} at {Speed:F1} m/s ({Impulse:F0} N·s)";
}
