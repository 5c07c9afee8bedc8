using System.Numerics;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// What the bus's body and wheels are heard doing: the brakes let out their air when the bus comes to a stop,
/// the tyres squeal in hard corners, the hand brake ratchets, and a collision is heard as loud as its impact.
/// An impact comes from the physics world's collision event through <see cref="Impact"/>; where nothing
/// tells of collisions, it is a change of the body's velocity within one physics step far beyond what its
/// brakes and engine can do (a tow that moves the bus in one go is not one).
/// </summary>
public sealed class ChassisSounds : Component
{
    public RigidBody Body = null!;

    public AudioSource Effects = null!;
    public AudioClip? AirRelease;
    public AudioClip? HandBrake;
    public AudioClip? ImpactClip;

    /// <summary>A looping source with the tyres' squeal, its volume and pitch following the cornering.</summary>
    public AudioSource? Tyres;

    /// <summary>The bus has been moving above this speed, then stops below <see cref="StopKmh"/>: the air lets out.</summary>
    public float MovingKmh = 8f;
    public float StopKmh = 1f;

    /// <summary>Sideways acceleration (m/s²) at which the tyres start to squeal, and at which they squeal fully.</summary>
    public float SquealFrom = 3.2f;
    public float SquealFull = 6f;

    /// <summary>Whether impacts are found from the body's change of velocity; off where a collision event calls <see cref="Impact"/>.</summary>
    public bool FromVelocity = true;

    /// <summary>Change of speed within one step (m/s) that counts as an impact, and the one heard at full volume.</summary>
    public float ImpactFrom = 1.2f;
    public float ImpactFull = 8f;

    /// <summary>Seconds after an impact before another one is heard, so one crash is one sound.</summary>
    public float ImpactGap = 0.3f;

    /// <summary>Impacts heard so far.</summary>
    public int Impacts;

    private Vector3 _lastVelocity, _lastPosition;
    private bool _hasLast, _moving;
    private double _lastImpact = double.NegativeInfinity;

    protected override void OnStart()
    {
        if (Tyres != null) { Tyres.Loop = true; Tyres.Volume = 0f; Tyres.Play(); }
    }

    protected override void OnPhysicsStep()
    {
        var v = Body.Velocity;
        var p = Body.Position;
        float dt = Engine.Clock.StepDelta;
        if (_hasLast)
        {
            float dv = (v - _lastVelocity).Length();
            // A move far beyond what the speed covers in a step is a tow or a reset, not a crash.
            float moved = (p - _lastPosition).Length();
            bool teleported = moved > MathF.Max(v.Length(), _lastVelocity.Length()) * dt * 3f + 0.5f;
            if (FromVelocity && !teleported && dv >= ImpactFrom) Impact(dv);
        }
        _lastVelocity = v;
        _lastPosition = p;
        _hasLast = true;
    }

    /// <summary>Plays a collision as loud as its impact speed (m/s); a collision event can call it directly.</summary>
    public void Impact(float speed)
    {
        double now = Engine.Clock.GameTimeExact;
        if (now - _lastImpact < ImpactGap || ImpactClip == null) return;
        _lastImpact = now;
        Impacts++;
        float k = Math.Clamp((speed - ImpactFrom * 0.5f) / (ImpactFull - ImpactFrom * 0.5f), 0.15f, 1f);
        Effects.PlayOneShot(ImpactClip, k);
    }

    protected override void OnFrame()
    {
        float kmh = Body.Velocity.Length() * 3.6f;
        if (kmh > MovingKmh) _moving = true;
        else if (_moving && kmh < StopKmh)
        {
            _moving = false;
            Play(AirRelease, 0.8f);
        }
        if (Engine.Input.ActionDown(GameAction.HandBrake)) Play(HandBrake, 0.7f);

        if (Tyres != null)
        {
            var v = Body.Velocity;
            float flat = new Vector2(v.X, v.Z).Length();
            float lateral = MathF.Abs(Body.AngularVelocity.Y) * flat;
            float k = Math.Clamp((lateral - SquealFrom) / (SquealFull - SquealFrom), 0f, 1f);
            Tyres.Volume = k * 0.6f;
            Tyres.Pitch = 0.9f + 0.25f * k;
        }
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        Effects.PlayOneShot(clip, volume);
    }
}
