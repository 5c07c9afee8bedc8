using Rodovia.Platform.Core;

namespace Rodovia.Platform.Audio;

/// <summary>A sound: mono samples in −1..1 at a sample rate. The game makes its clips in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Makes samples as they are played (the engine's sound), rather than reading a stored clip.</summary>
public interface IAudioGenerator
{
    /// <summary>Writes the next samples (−1..1) into the buffer at the sample rate; called on the frame thread.</summary>
    void Generate(Span<float> into, int sampleRate);
}

/// <summary>Plays sounds where a sound device exists; without one, the calls only keep their state.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip; a null clip with <paramref name="oneShot"/> false plays the source's generator.</summary>
    void Play(AudioSource source, AudioClip? clip, bool oneShot, float volumeScale = 1f);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void VolumeChanged(AudioSource source);
}

/// <summary>A source of sound on a scene object: a clip, a volume, looping, play and play-once.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnStart;

    /// <summary>Playback speed of the clip: 2 plays an octave up in half the time.</summary>
    public float Pitch = 1f;

    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>Played instead of <see cref="Clip"/> when set: samples made as they are heard.</summary>
    public IAudioGenerator? Generator;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Engine.Audio?.VolumeChanged(this);
        }
    }

    /// <summary>How many times a clip was started here, for tests and the headless host.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LastPlayed { get; private set; }

    public bool IsPlaying => Engine.Audio?.IsPlaying(this) ?? false;

    public void Play()
    {
        if (Clip == null && Generator == null) return;
        PlayCount++;
        LastPlayed = Clip;
        Engine.Audio?.Play(this, Clip, oneShot: false);
    }

    /// <summary>Plays the clip once, over whatever this source is playing, at a share of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        PlayCount++;
        LastPlayed = clip;
        Engine.Audio?.Play(this, clip, oneShot: true, Math.Clamp(volumeScale, 0f, 1f));
    }

    public void Stop() => Engine.Audio?.Stop(this);

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDestroyed() => Engine.Audio?.Stop(this);
}
