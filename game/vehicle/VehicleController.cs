using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// The game's own driving model for a four-wheeled vehicle: the frame tick turns the steering, throttle and
/// hand-brake into one motor and one brake torque for all four wheels; the physics tick adds down-force,
/// anti-roll on each axle and yaw damping, steers the front wheels and puts the wheel meshes on their wheels.
/// </summary>
public class VehicleController : Component
{
    public WheelCollider? rightFrontWheelCollider;
    public SceneObject? rightFrontWheelMesh;
    public WheelCollider? leftFrontWheelCollider;
    public SceneObject? leftFrontWheelMesh;
    public WheelCollider? rightRearWheelCollider;
    public SceneObject? rightRearWheelMesh;
    public WheelCollider? leftRearWheelCollider;
    public SceneObject? leftRearWheelMesh;

    /// <summary>Motor torque per unit of throttle per kilogram of vehicle.</summary>
    public float torqueForceWheel = 1f;

    public SceneObject? centerOfMass;

    private RigidBody rb = null!;
    private float motorTorque;
    private float brakeTorque;
    private float KMh;
    private float angle;
    private float direction;
    private bool handBrake;

    private const float PisoDeMassa = 1000f;
    private const float AnguloMaximo = 30f;

    private bool Completo =>
        rightFrontWheelCollider != null && leftFrontWheelCollider != null &&
        rightRearWheelCollider != null && leftRearWheelCollider != null;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>()!;
        if (rb == null)
        {
            Engine.Log.Error($"{Owner.Path}: VehicleController needs a rigid body on its object; the vehicle will not drive.");
            return;
        }
        if (rb.Mass < PisoDeMassa) rb.Mass = PisoDeMassa;
        rb.Interpolate = true;
        rb.CollisionMode = CollisionMode.ContinuousDynamic;
        rb.CenterOfMass = centerOfMass != null
            ? Transform.InverseTransformPoint(centerOfMass.Transform.Position)
            : Vector3.Zero;
        if (Completo) GetComponentInChildren<WheelCollider>()?.ConfigureVehicleSubsteps(1000f, 20, 20);

        // This component drives the wheels; the package's controller stays on the vehicle only to report
        // speed and fuel to the cameras and the fuel stations.
        var pacote = GetComponent<VehiclePhysicsController>();
        if (pacote != null) pacote.DriveEnabled = false;
    }

    protected override void OnFrame()
    {
        if (rb == null) return;
        float dt = Engine.Clock.FrameDelta;
        float massa = rb.Mass;
        KMh = rb.Velocity.Length() * 3.6f;
        rb.LinearDrag = MathX.Clamp(KMh / 250f * 0.075f, 0.001f, 0.075f);

        float h = Engine.Input.GetAxis("Horizontal");
        direction = h;
        // A hard input turns the wheels twice as fast as a light one.
        angle = MathX.Lerp(angle, h, MathF.Abs(h) > 0.7f ? 4f * dt : 2f * dt);

        float v = Engine.Input.GetAxis("Vertical");
        if (MathF.Abs(v) < 0.1f)
        {
            // Letting go of the throttle brakes, settling at a torque equal to the mass.
            motorTorque = 0f;
            brakeTorque = MathX.Lerp(brakeTorque, massa, 2f * dt);
        }
        else
        {
            motorTorque = MathX.Lerp(motorTorque, v * massa * torqueForceWheel, dt);
            brakeTorque = 0f;
        }

        handBrake = Engine.Input.ActionDown(GameAction.HandBrake);
        if (handBrake)
        {
            motorTorque = 0f;
            brakeTorque = float.MaxValue;
        }

        if (Completo)
        {
            ApplyTorque(motorTorque);
            ApplyBrakes(brakeTorque);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        if (Completo)
        {
            DownForce();
            StabilizeVehicle();
            MeshUpdate();
        }
        // Yaw damping, unless the wheel is near full lock.
        if (MathF.Abs(direction) < 0.9f)
        {
            var w = rb.AngularVelocity;
            rb.AngularVelocity = MathX.Lerp(w, new Vector3(w.X, 0f, w.Z), 2f * Engine.Clock.StepDelta);
        }
    }

    private void ApplyTorque(float torqueForce)
    {
        rightFrontWheelCollider!.MotorTorque = torqueForce;
        leftFrontWheelCollider!.MotorTorque = torqueForce;
        rightRearWheelCollider!.MotorTorque = torqueForce;
        leftRearWheelCollider!.MotorTorque = torqueForce;
    }

    private void ApplyBrakes(float brakeForce)
    {
        rightFrontWheelCollider!.BrakeTorque = brakeForce;
        leftFrontWheelCollider!.BrakeTorque = brakeForce;
        rightRearWheelCollider!.BrakeTorque = brakeForce;
        leftRearWheelCollider!.BrakeTorque = brakeForce;
    }

    /// <summary>1 when level, falling with the tilt to 0.3, and 1 again upside down.</summary>
    private float Aprumo() => MathX.Clamp(MathF.Abs(Vector3.Dot(Vector3.UnitY, rb.Up)), 0.3f, 1f);

    private void DownForce()
    {
        bool frente = rightFrontWheelCollider!.IsGrounded && leftFrontWheelCollider!.IsGrounded;
        bool tras = rightRearWheelCollider!.IsGrounded && leftRearWheelCollider!.IsGrounded;
        if (!frente && !tras) return;
        float u = Aprumo();
        float massa = rb.Mass;
        float f = u * (2f * massa) + u * 0.8f * MathF.Abs(3f * KMh) * (massa / 125f);
        rb.AddForce(rb.Down * f);
    }

    private void StabilizeVehicle()
    {
        bool noChaoLR = Curso(leftRearWheelCollider!, out float cursoLR);
        bool noChaoRR = Curso(rightRearWheelCollider!, out float cursoRR);
        bool noChaoLF = Curso(leftFrontWheelCollider!, out float cursoLF);
        bool noChaoRF = Curso(rightFrontWheelCollider!, out float cursoRF);
        float u = Aprumo();
        float massa = rb.Mass;
        float traseira = u * (cursoLR - cursoRR) * massa;
        float dianteira = u * (cursoLF - cursoRF) * massa;
        if (noChaoLR) Empurra(leftRearWheelCollider!, -traseira);
        if (noChaoRR) Empurra(rightRearWheelCollider!, traseira);
        if (noChaoLF) Empurra(leftFrontWheelCollider!, -dianteira);
        if (noChaoRF) Empurra(rightFrontWheelCollider!, dianteira);
    }

    /// <summary>Suspension travel: 0 fully compressed, 1 fully extended (also in the air).</summary>
    private static bool Curso(WheelCollider roda, out float curso)
    {
        curso = 1f;
        if (!roda.GetGroundHit(out var hit)) return false;
        float y = roda.Transform.InverseTransformPoint(hit.Point).Y;
        // A wheel without travel has nothing to measure; treat it as resting at the end of its travel.
        curso = roda.SuspensionDistance > 0f ? (-y - roda.Radius) / roda.SuspensionDistance : 0f;
        return true;
    }

    private void Empurra(WheelCollider roda, float forca)
    {
        var t = roda.Transform;
        rb.AddForceAtPosition(t.Up * forca, t.Position);
    }

    private void MeshUpdate()
    {
        rightFrontWheelCollider!.SteerAngle = angle * AnguloMaximo;
        leftFrontWheelCollider!.SteerAngle = angle * AnguloMaximo;
        WheelMeshUpdate(rightFrontWheelCollider, rightFrontWheelMesh);
        WheelMeshUpdate(leftFrontWheelCollider, leftFrontWheelMesh);
        WheelMeshUpdate(rightRearWheelCollider!, rightRearWheelMesh);
        WheelMeshUpdate(leftRearWheelCollider!, leftRearWheelMesh);
    }

    private static void WheelMeshUpdate(WheelCollider collider, SceneObject? wheelMesh)
    {
        if (wheelMesh == null) return;
        collider.GetWorldPose(out var pos, out var rot);
        wheelMesh.Transform.Position = pos;
        wheelMesh.Transform.Rotation = rot;
    }
}
