using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;

namespace Rodovia.Platform.Vehicles;

/// <summary>
/// Drives a vehicle on its wheel colliders: a diesel engine with a torque curve and idle, an automatic
/// gearbox with reverse, a driven rear axle, brakes, a hand brake and speed-sensitive steering, from the
/// "Horizontal"/"Vertical" axes and the Space key. It reports the speed and keeps the fuel tank; the
/// engine burns fuel in proportion to its power and stops when the tank is empty.
/// </summary>
public sealed class VehiclePhysicsController : Component
{
    private float _capacity = 200f;
    private float _level = 200f;
    private float _steerInput;
    private float _shiftTimer;
    private float _throttle;
    private RigidBody? _body;

    /// <summary>The wheel colliders; found among the children at start when left empty.</summary>
    public readonly List<WheelCollider> Wheels = new();

    public TorqueCurve Torque = new((600f, 700f), (1100f, 1000f), (1700f, 1000f), (2200f, 780f), (2400f, 0f));
    public float IdleRpm = 600f;

    /// <summary>Gear ratios, first gear first; the final drive multiplies them all.</summary>
    public float[] GearRatios = { 3.4f, 2.0f, 1.35f, 1.0f };
    public float ReverseRatio = 3.4f;
    public float FinalDrive = 4.6f;
    public float Efficiency = 0.88f;
    public float UpshiftRpm = 2050f;

    /// <summary>How far above idle the slipping clutch lets the engine rev at full throttle when pulling away.</summary>
    public float LaunchRpmGain = 700f;
    public float DownshiftRpm = 1050f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftTime = 0.35f;

    /// <summary>Brake torque on each wheel at full brake, N·m.</summary>
    public float MaxBrakeTorque = 6500f;

    /// <summary>Brake torque on each rear wheel while the hand brake is held, N·m.</summary>
    public float HandBrakeTorque = 40000f;

    /// <summary>Steering lock at walking pace and at <see cref="SteerFadeSpeedKmh"/> and above, degrees.</summary>
    public float MaxSteerAngle = 30f;
    public float HighSpeedSteerAngle = 8f;
    public float SteerFadeSpeedKmh = 90f;

    /// <summary>How fast the steering follows the input, in full locks per second.</summary>
    public float SteerRate = 1.5f;

    /// <summary>Air drag force per (m/s)², newtons.</summary>
    public float AirDrag = 3.4f;

    /// <summary>Litres burnt per kilowatt-hour of engine power, and the engine's own draw at idle in kilowatts.</summary>
    public float LitresPerKilowattHour = 0.25f;
    public float IdlePowerKw = 6f;

    /// <summary>False: another component drives the wheels; the controller still reports speed and fuel.</summary>
    public bool DriveEnabled = true;

    /// <summary>Current gear: −1 reverse, 1 and up forward.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    public bool EngineRunning => _level > 0f;

    /// <summary>Drive torque the engine gives at its crank now, N·m (0 when it has stopped).</summary>
    public float EngineTorque { get; private set; }

    /// <summary>The body's speed in km/h.</summary>
    public float SpeedKmh => (_body ?? GetComponent<RigidBody>())?.Velocity.Length() * 3.6f ?? 0f;

    /// <summary>Tank capacity in litres; never negative, and the level never above it.</summary>
    public float FuelCapacity
    {
        get => _capacity;
        set
        {
            if (float.IsNaN(value)) return;
            _capacity = Math.Clamp(value, 0f, float.MaxValue);
            _level = Math.Min(_level, _capacity);
        }
    }

    /// <summary>Fuel in the tank in litres; whatever is written, it stays within 0 and the capacity.</summary>
    public float FuelLevel
    {
        get => _level;
        set
        {
            if (float.IsNaN(value)) return;
            _level = Math.Clamp(value, 0f, _capacity);
        }
    }

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"{Owner.Path}: the vehicle physics controller needs a rigid body on its object.");
        if (Wheels.Count == 0) Owner.GetComponentsInChildren(Wheels);
        EngineRpm = IdleRpm;
    }

    protected override void OnFrame()
    {
        // Smooth steering follows the input at a fixed rate, so a tap does not snap the wheels.
        float h = Engine.Input.GetAxis("Horizontal");
        float step = SteerRate * Engine.Clock.FrameDelta;
        _steerInput += Math.Clamp(h - _steerInput, -step, step);
    }

    protected override void OnPhysicsStep()
    {
        if (_body == null) return;
        float dt = Engine.Clock.StepDelta;
        var velocity = _body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, _body.Forward);
        float speedKmh = velocity.Length() * 3.6f;
        if (AirDrag > 0f && velocity.LengthSquared() > 1e-4f) _body.AddForce(-velocity * velocity.Length() * AirDrag);

        float drivenRpm = DrivenWheelRpm(out int drivenCount);
        if (DriveEnabled) Drive(dt, forwardSpeed, speedKmh, drivenRpm, drivenCount);
        else
        {
            // Another component drives: the gearbox still follows the wheels, so the gear it reports (and the
            // driving screen shows) is the one the engine turns through.
            if (forwardSpeed < -0.5f) Gear = -1;
            else if (forwardSpeed > 0.5f && Gear < 0) Gear = 1;
            _throttle = MathF.Max(0f, Engine.Input.GetAxis("Vertical"));
            if (_shiftTimer > 0f) _shiftTimer -= dt;
            else if (Gear > 0) AutoShift(drivenRpm);
            EngineRpm = MathF.Max(IdleRpm, MathF.Abs(drivenRpm) * CurrentRatio());
            EngineTorque = 0f;
        }
        BurnFuel(dt);
        if (!EngineRunning)
        {
            EngineRpm = 0f;
            EngineTorque = 0f;
            for (int i = 0; i < Wheels.Count; i++) Wheels[i].MotorTorque = 0f;
        }
    }

    private void Drive(float dt, float forwardSpeed, float speedKmh, float drivenRpm, int drivenCount)
    {
        float v = Engine.Input.GetAxis("Vertical");
        bool handBrake = Engine.Input.ActionHeld(GameAction.HandBrake);
        bool stopped = MathF.Abs(forwardSpeed) < 0.5f;

        // Reverse is chosen when stopped and the stick is held back; forward again the same way.
        if (stopped && v < -0.1f && Gear > 0) Gear = -1;
        else if (stopped && v > 0.1f && Gear < 0) Gear = 1;

        bool reverse = Gear < 0;
        float throttle = reverse ? MathF.Max(0f, -v) : MathF.Max(0f, v);
        float brake = reverse ? MathF.Max(0f, v) : MathF.Max(0f, -v);
        if (handBrake) throttle = 0f;
        _throttle = throttle;

        if (_shiftTimer > 0f) _shiftTimer -= dt;
        else if (!reverse) AutoShift(drivenRpm);
        float ratio = CurrentRatio();
        float wheelRpm = MathF.Abs(drivenRpm) * ratio;
        // Below the clutch's bite the engine slips, revving up to a launch speed with the throttle.
        EngineRpm = EngineRunning ? MathF.Max(wheelRpm, IdleRpm + throttle * LaunchRpmGain) : 0f;

        float crank = EngineRunning && _shiftTimer <= 0f ? Torque.Evaluate(EngineRpm) * throttle : 0f;
        if (wheelRpm >= Torque.MaxRpm) crank = 0f; // the governor
        EngineTorque = crank;
        float perWheel = drivenCount > 0 ? crank * ratio * Efficiency / drivenCount : 0f;
        if (reverse) perWheel = -perWheel;

        float lockDeg = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(speedKmh / SteerFadeSpeedKmh, 0f, 1f);
        float steer = _steerInput * lockDeg;
        float wheelbase = Wheelbase(out float track);

        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            bool front = IsFront(w);
            w.MotorTorque = front ? 0f : perWheel;
            float b = brake * MaxBrakeTorque;
            if (handBrake && !front) b = MathF.Max(b, HandBrakeTorque);
            w.BrakeTorque = b;
            w.SteerAngle = front ? Ackermann(steer, wheelbase, track, w) : 0f;
        }
    }

    private void AutoShift(float drivenRpm)
    {
        float rpm = MathF.Abs(drivenRpm) * GearRatios[Gear - 1] * FinalDrive;
        if (rpm > UpshiftRpm && Gear < GearRatios.Length && _throttle > 0f) { Gear++; _shiftTimer = ShiftTime; }
        else if (rpm < DownshiftRpm && Gear > 1) { Gear--; _shiftTimer = ShiftTime * 0.5f; }
    }

    private float CurrentRatio() => (Gear < 0 ? ReverseRatio : GearRatios[Math.Clamp(Gear, 1, GearRatios.Length) - 1]) * FinalDrive;

    private void BurnFuel(float dt)
    {
        if (!EngineRunning) return;
        // Power at the driven wheels, back through the drivetrain's losses, plus the engine's own draw.
        float wheelPower = 0f;
        for (int i = 0; i < Wheels.Count; i++)
            wheelPower += MathF.Max(0f, Wheels[i].MotorTorque * Wheels[i].AngularVelocity);
        float kw = wheelPower / Efficiency / 1000f + IdlePowerKw;
        FuelLevel = _level - kw * LitresPerKilowattHour * dt / 3600f;
    }

    private float DrivenWheelRpm(out int count)
    {
        float sum = 0f;
        count = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (IsFront(Wheels[i])) continue;
            sum += Wheels[i].Rpm;
            count++;
        }
        return count > 0 ? sum / count : 0f;
    }

    private bool IsFront(WheelCollider w) => _body != null && LocalZ(w) > _body.CenterOfMass.Z;

    private float LocalZ(WheelCollider w) => Vector3.Transform(w.Transform.Position - _body!.Transform.Position, Quaternion.Inverse(_body.Transform.Rotation)).Z;

    private float LocalX(WheelCollider w) => Vector3.Transform(w.Transform.Position - _body!.Transform.Position, Quaternion.Inverse(_body.Transform.Rotation)).X;

    private float Wheelbase(out float track)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < Wheels.Count; i++)
        {
            float z = LocalZ(Wheels[i]), x = LocalX(Wheels[i]);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
        }
        track = Wheels.Count > 1 ? maxX - minX : 0f;
        return Wheels.Count > 1 ? maxZ - minZ : 0f;
    }

    /// <summary>The inner front wheel turns more than the outer, so both roll about one centre.</summary>
    private float Ackermann(float steerDeg, float wheelbase, float track, WheelCollider w)
    {
        if (MathF.Abs(steerDeg) < 0.01f || wheelbase <= 0f) return steerDeg;
        float radius = wheelbase / MathF.Tan(MathF.Abs(steerDeg) * MathF.PI / 180f);
        float inner = LocalX(w) * MathF.Sign(steerDeg); // > 0: the wheel on the inside of the turn
        float angle = MathF.Atan(wheelbase / MathF.Max(0.1f, radius - inner)) * 180f / MathF.PI;
        return MathF.Sign(steerDeg) * angle;
    }
}
