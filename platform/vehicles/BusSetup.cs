using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Platform.Vehicles;

/// <summary>
/// A city bus's physical build, tuned once and shared by every scene that has one: a 12-tonne body on four
/// wheels 6 m apart, its box collider and its centre of mass, the wheel colliders, and the controller.
/// The object's origin is on the ground between the wheels, at the body's rest height.
/// </summary>
public static class BusSetup
{
    public const float Mass = 12000f;
    public const float Wheelbase = 6.0f;
    public const float Track = 2.1f;
    public const float WheelRadius = 0.5f;
    public const float SuspensionDistance = 0.35f;
    public const float Spring = 350000f;
    public const float Damper = 30000f;
    public const float TargetPosition = 0.5f;
    public const float WheelMass = 120f;

    /// <summary>Height of the suspension tops above the origin; the wheel centres hang below them.</summary>
    public const float MountHeight = 0.6f;

    /// <summary>The body's box: 2.5 m wide, 3.1 m tall from 0.4 m above the ground, 12 m long.</summary>
    public static readonly Vector3 BodySize = new(2.5f, 3.1f, 12f);
    public static readonly Vector3 BodyCenter = new(0f, 1.95f, 0f);

    /// <summary>Low and a little behind the middle, as the engine sits at the back.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 1.1f, -0.4f);

    /// <summary>Front axle ahead of the origin, rear axle behind.</summary>
    public const float FrontAxleZ = 2.9f;
    public const float RearAxleZ = FrontAxleZ - Wheelbase;

    public static readonly string[] WheelNames = { "WheelFrontLeft", "WheelFrontRight", "WheelRearLeft", "WheelRearRight" };

    /// <summary>Adds the body, collider, wheels (child objects named in <see cref="WheelNames"/>) and controller to an object.</summary>
    public static VehiclePhysicsController Build(SceneObject bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        var engine = bus.Engine;
        using (engine.DeferCreation())
        {
            var rb = bus.AddComponent<RigidBody>();
            rb.Mass = Mass;
            rb.CenterOfMass = CenterOfMass;
            rb.Interpolate = true;
            rb.CollisionMode = CollisionMode.ContinuousDynamic;
            rb.AngularDrag = 0.05f;
            var box = bus.AddComponent<BoxCollider>();
            box.Size = BodySize;
            box.Center = BodyCenter;
            var controller = bus.AddComponent<VehiclePhysicsController>();
            for (int i = 0; i < 4; i++)
            {
                var o = engine.CreateObject(WheelNames[i], bus);
                float x = i % 2 == 0 ? -Track / 2f : Track / 2f;
                float z = i < 2 ? FrontAxleZ : RearAxleZ;
                o.Transform.LocalPosition = new Vector3(x, MountHeight, z);
                var w = o.AddComponent<WheelCollider>();
                Configure(w);
                controller.Wheels.Add(w);
            }
            controller.Wheels[0].ConfigureVehicleSubsteps(1000f, 20, 20);
            return controller;
        }
    }

    /// <summary>The bus's wheel settings, for scenes that place their own wheel objects.</summary>
    public static void Configure(WheelCollider w)
    {
        w.Radius = WheelRadius;
        w.SuspensionDistance = SuspensionDistance;
        w.Spring = Spring;
        w.Damper = Damper;
        w.TargetPosition = TargetPosition;
        w.WheelMass = WheelMass;
        w.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.3f, ExtremumValue = 1.0f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.7f, Stiffness = 1f };
        w.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 1.0f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
    }

    /// <summary>Where the origin rests on level ground: the wheel centres one radius up, the springs holding the weight.</summary>
    public static float RestHeight(float gravity = 9.81f)
    {
        float compression = SuspensionDistance * TargetPosition + Mass * gravity / 4f / Spring;
        return WheelRadius + (SuspensionDistance - compression) - MountHeight;
    }
}
