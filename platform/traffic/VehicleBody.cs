using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// A traffic vehicle's scene object and its kinematic body: the simulation places it, the physics world carries
/// it, and its box collider lets trigger volumes (toll lanes, cameras) see it.
/// </summary>
public sealed class VehicleBody
{
    private VehicleBody(SceneObject obj, RigidBody body, BoxCollider box)
    {
        Object = obj;
        Body = body;
        Collider = box;
    }

    public SceneObject Object { get; }
    public RigidBody Body { get; }

    /// <summary>The simulation's vehicle the body stands for, while it is on the road.</summary>
    public TrafficVehicle? Vehicle { get; internal set; }
    public BoxCollider Collider { get; }

    /// <summary>Height of the collider's underside above the lane, metres.</summary>
    public const float GroundClearance = 0.2f;

    public static VehicleBody Attach(SceneObject obj, DriverProfile profile)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Interpolate = true; // steps and frames differ; drawn poses stay smooth
        var box = obj.AddComponent<BoxCollider>();
        var v = new VehicleBody(obj, body, box);
        v.Fit(profile);
        return v;
    }

    /// <summary>The driver profile the body is sized for.</summary>
    public DriverProfile Profile { get; private set; } = null!;

    /// <summary>Sizes the body for a profile (a pooled body whose kind was given another profile since it was built).</summary>
    public void Fit(DriverProfile profile)
    {
        Profile = profile;
        Body.Mass = profile.Length * profile.Width * 150f;
        // The box clears the road surface like a body on its wheels: no contact with the ground to solve.
        float h = MathF.Max(0.2f, profile.Height - GroundClearance);
        Collider.Size = new Vector3(profile.Width, h, profile.Length);
        Collider.Center = new Vector3(0f, GroundClearance + h * 0.5f, 0f);
    }

    /// <summary>Moves the body over the next step, so what it touches sees its speed.</summary>
    public void Move(Vector3 position, Quaternion rotation)
    {
        Body.MovePosition(position);
        Body.MoveRotation(rotation);
    }

    /// <summary>Puts the body somewhere at once (a vehicle appearing), without sweeping it there.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Object.Transform.SetPositionAndRotation(position, rotation);
        Body.Velocity = Vector3.Zero;
    }
}
