using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// A body on the road that the simulation does not drive (the player's bus): drivers behind it keep their
/// gap and stop, and a change of lane in front of it must leave it room. Its owner updates the pose.
/// </summary>
public sealed class TrafficObstacle
{
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitZ;
    public Vector3 Velocity;
    public float Length = 12f;
    public float Width = 2.6f;

    /// <summary>Only active obstacles are seen.</summary>
    public bool Active = true;

    /// <summary>The player's bus (as opposed to a parked vehicle or the like).</summary>
    public bool IsPlayer = true;
}
