using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// A money notice's sound: rising notes when money comes in, falling when it goes out. <see cref="Tocar"/>
/// is the hook for whatever shows the notice; with <see cref="Automatic"/> on, a change of the record's
/// money between frames plays it too (at most once a frame), except in a frame whose fine has its own alert.
/// </summary>
public sealed class MoneySounds : Component
{
    public AudioSource Source = null!;
    public AudioClip? GainClip;
    public AudioClip? LossClip;
    public bool Automatic = true;

    /// <summary>Gives way to the fine's alert in the frame it starts.</summary>
    public RoadSounds? Road;

    /// <summary>Changes smaller than this (the fuel pump's running charge) make no sound.</summary>
    public float Smallest = 1f;

    private float _last;
    private float _pending;

    protected override void OnStart() => _last = DataGame.Result;

    /// <summary>Plays the cue for a change of money; a positive amount came in.</summary>
    public void Tocar(float amount)
    {
        var clip = amount >= 0f ? GainClip : LossClip;
        if (clip != null) Source.PlayOneShot(clip);
    }

    protected override void OnLateFrame()
    {
        float now = DataGame.Result;
        float change = now - _last;
        _last = now;
        if (!Automatic || change == 0f || float.IsNaN(change)) return;
        // Small steps add up until they are worth a sound.
        _pending += change;
        if (MathF.Abs(_pending) < Smallest) return;
        bool fine = Road != null && Road.FineFrame == Engine.Clock.FrameCount;
        if (!fine) Tocar(_pending);
        _pending = 0f;
    }
}
