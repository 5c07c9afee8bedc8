using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// The bus's engine heard: the starter turns it over at the start of a drive, then the engine's sound follows
/// the revolutions and load of the vehicle controller through every gear change, at idle and against the
/// governor, and falls silent when the tank runs dry.
/// </summary>
public sealed class EngineSound : Component
{
    public VehiclePhysicsController Vehicle = null!;

    /// <summary>The engine's own source: looping its generator, on the engine's volume channel.</summary>
    public AudioSource Source = null!;

    /// <summary>The starter's source and clip; no starter when left empty.</summary>
    public AudioSource? Starter;
    public AudioClip? StarterClip;

    /// <summary>How far through the starter's clip the engine catches.</summary>
    public float CatchAt = 0.8f;

    /// <summary>How far above idle the engine flares as it catches, and for how long, in seconds.</summary>
    public float CatchFlareRpm = 350f;
    public float CatchFlareSeconds = 1.2f;

    /// <summary>Revolutions per minute per second at which the heard engine follows the controller's: a gear change is a quick sweep.</summary>
    public float RevRate = 4000f;

    /// <summary>How far past the governor's revolutions the engine is heard to run at most.</summary>
    public float GovernorOverrun = 100f;

    /// <summary>The revolutions and load heard now, for the dump and tests.</summary>
    public float Rpm;
    public float Load;

    private readonly EngineSynth _synth = new();
    private double _startedAt;
    private float _catchAfter;

    public EngineSynth Synth => _synth;

    protected override void OnStart()
    {
        _synth.IdleRpm = Vehicle.IdleRpm;
        _synth.MaxRpm = Vehicle.Torque.MaxRpm;
        Source.Generator = _synth;
        Source.Channel = AudioChannel.Engine;
        Source.Loop = true;
        _startedAt = Engine.Clock.GameTimeExact;
        _catchAfter = 0f;
        if (Starter != null && StarterClip != null)
        {
            Starter.PlayOneShot(StarterClip);
            _catchAfter = StarterClip.Length * CatchAt;
        }
        Update();
        Source.Play();
    }

    protected override void OnLateFrame() => Update();

    private void Update()
    {
        float since = (float)(Engine.Clock.GameTimeExact - _startedAt);
        // Wheels turning in the air (a bus on its side) drag nothing: the engine runs against its governor.
        float rpm = Vehicle.EngineRunning ? MathF.Min(Vehicle.EngineRpm, Vehicle.Torque.MaxRpm + GovernorOverrun) : 0f;
        if (since < _catchAfter) rpm = 0f; // still on the starter
        else if (rpm > 0f && since - _catchAfter < CatchFlareSeconds)
        {
            float k = 1f - (since - _catchAfter) / CatchFlareSeconds;
            rpm += CatchFlareRpm * k * k;
        }
        Rpm = Platform.Maths.MathX.MoveTowards(Rpm, rpm, RevRate * Engine.Clock.FrameDelta);
        Load = CurrentLoad();
        _synth.Rpm = Rpm;
        _synth.Load = Load;
    }

    /// <summary>The share of the engine's torque in use; a bus driven by another model reads its pedal instead.</summary>
    private float CurrentLoad()
    {
        if (!Vehicle.EngineRunning) return 0f;
        if (!Vehicle.DriveEnabled) return Math.Clamp(Engine.Input.GetAxis("Vertical"), 0f, 1f);
        float peak = Vehicle.Torque.Evaluate(Vehicle.EngineRpm);
        return peak > 1f ? Math.Clamp(Vehicle.EngineTorque / peak, 0f, 1f) : 0f;
    }
}
