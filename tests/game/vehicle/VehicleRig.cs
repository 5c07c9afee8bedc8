using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Tests.Game.Road;

namespace Rodovia.Tests.Game.Vehicle;

/// <summary>
/// A car body without gravity carrying <see cref="VehicleController"/> and four real wheel colliders, one fixed
/// step per frame. Ground pads (static boxes) can be put under chosen wheels so that exactly those touch the
/// ground; the springs are made very soft so the body barely moves while the controller's forces are read.
/// </summary>
internal sealed class VehicleRig
{
    public const float Radius = 0.4f;
    public const float Suspension = 0.3f;

    public readonly TestWorld W = new(frameDelta: 0.02f);
    public readonly HeldInput Input;
    public readonly RigidBody Body;
    public readonly VehicleController Controller;
    public readonly ForceProbe Probe;

    /// <summary>Right front, left front, right rear, left rear.</summary>
    public readonly WheelCollider[] Wheels = new WheelCollider[4];

    public readonly SceneObject[] Meshes = new SceneObject[4];

    public VehicleRig(float mass = 1500f, Quaternion? rotation = null, bool wheels = true, Action<SceneObject>? extra = null)
    {
        Input = HeldInput.On(W);
        var car = W.Create("Car");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0, 5f, 0);
        car.Transform.Rotation = rotation ?? Quaternion.Identity;
        using (W.Engine.DeferCreation())
        {
            Body = car.AddComponent<RigidBody>();
            Body.Mass = mass;
            Body.UseGravity = false;
            Body.AngularDrag = 0f;
            // A cube, so the body's inertia is the same about every axis and free spin keeps its axis.
            car.AddComponent<BoxCollider>().Size = Vector3.One;
            extra?.Invoke(car);
            Controller = car.AddComponent<VehicleController>();
            if (wheels)
            {
                var spots = new[] { new Vector3(1, -0.4f, 1.5f), new Vector3(-1, -0.4f, 1.5f), new Vector3(1, -0.4f, -1.5f), new Vector3(-1, -0.4f, -1.5f) };
                string[] names = ["RF", "LF", "RR", "LR"];
                for (int i = 0; i < 4; i++)
                {
                    var o = W.Create(names[i], car);
                    o.Transform.LocalPosition = spots[i];
                    var wc = o.AddComponent<WheelCollider>();
                    wc.Radius = Radius;
                    wc.SuspensionDistance = Suspension;
                    wc.Spring = 1f;
                    wc.Damper = 0f;
                    Wheels[i] = wc;
                    Meshes[i] = W.Create(names[i] + "Mesh");
                }
                Controller.rightFrontWheelCollider = Wheels[0];
                Controller.rightFrontWheelMesh = Meshes[0];
                Controller.leftFrontWheelCollider = Wheels[1];
                Controller.leftFrontWheelMesh = Meshes[1];
                Controller.rightRearWheelCollider = Wheels[2];
                Controller.rightRearWheelMesh = Meshes[2];
                Controller.leftRearWheelCollider = Wheels[3];
                Controller.leftRearWheelMesh = Meshes[3];
            }
            // Registered after the controller, so its physics tick sees what the controller added in this step.
            Probe = car.AddComponent<ForceProbe>();
            Probe.Wheels = Wheels;
        }
    }

    public float Mass => Body.Mass;

    /// <summary>A static pad whose face lies <paramref name="distance"/> below the wheel's mount, along the wheel's own down.</summary>
    public void Pad(int wheel, float distance = 0.6f)
    {
        var t = Wheels[wheel].Transform;
        var o = W.Create("Pad" + wheel);
        o.Transform.Rotation = t.Rotation;
        o.Transform.Position = t.Position - t.Up * (distance + 0.1f);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 0.6f);
    }

    /// <summary>Suspension travel as the ground hit gives it: 0 compressed, 1 extended.</summary>
    public static float Travel(WheelCollider w)
    {
        if (!w.GetGroundHit(out var hit)) return 1f;
        return (-w.Transform.InverseTransformPoint(hit.Point).Y - w.Radius) / w.SuspensionDistance;
    }
}

/// <summary>Records the forces and torque that code added to the body in the latest physics tick, before the world step uses them.</summary>
internal sealed class ForceProbe : Component
{
    public Vector3 Force, Torque;
    public Vector3 BodyUp, CenterOfMass;

    /// <summary>Suspension travel of each wheel (right front, left front, right rear, left rear) as the controller saw it.</summary>
    public readonly float[] Travel = new float[4];

    /// <summary>Where the wheel colliders stood at that moment.</summary>
    public readonly Vector3[] WheelPosition = new Vector3[4];

    public WheelCollider[]? Wheels;

    protected override void OnPhysicsStep()
    {
        var rb = GetComponent<RigidBody>()!;
        Force = rb.ForceAccum;
        Torque = rb.TorqueAccum;
        BodyUp = rb.Up;
        CenterOfMass = rb.WorldCenterOfMass;
        if (Wheels?[0] == null) return;
        for (int i = 0; i < 4; i++)
        {
            Travel[i] = VehicleRig.Travel(Wheels[i]);
            WheelPosition[i] = Wheels[i].Transform.Position;
        }
    }
}
