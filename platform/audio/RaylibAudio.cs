using Raylib_cs;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Audio;

/// <summary>
/// Plays audio sources on the sound device: each clip becomes one sound, and each source plays it through
/// its own alias, so volumes are per source and a one-shot plays over what the source already plays.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Sound;
    }

    private sealed class SourceState
    {
        public Voice? Main;
        public bool Stopped;
        public readonly List<Voice> Shots = new();
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();

    private RaylibAudio() { }

    /// <summary>Opens the sound device; without one the game runs silently, which the log says once.</summary>
    public static RaylibAudio? Open(Log log)
    {
        if (!SoundDeviceLikely())
        {
            log.Info("audio", "no sound device; the game runs silently");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("audio", "no sound device; the game runs silently");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>
    /// Whether a sound server or card is there; asking the device layer without one fills the terminal with
    /// its own complaints.
    /// </summary>
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        if (clip.Samples.Length == 0) return;
        var state = State(source);
        state.Stopped = false;
        Voice voice;
        if (oneShot)
        {
            voice = FreeShot(state, clip);
        }
        else
        {
            if (state.Main != null && state.Main.Clip != clip) { Raylib.StopSound(state.Main.Sound); Raylib.UnloadSoundAlias(state.Main.Sound); state.Main = null; }
            voice = state.Main ??= new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(SoundOf(clip)) };
        }
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        Raylib.PlaySound(voice.Sound);
    }

    private Voice FreeShot(SourceState state, AudioClip clip)
    {
        for (int i = 0; i < state.Shots.Count; i++)
        {
            var v = state.Shots[i];
            if (v.Clip == clip && !Raylib.IsSoundPlaying(v.Sound)) return v;
        }
        var voice = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(SoundOf(clip)) };
        state.Shots.Add(voice);
        return voice;
    }

    public void Stop(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var state)) return;
        state.Stopped = true;
        if (state.Main != null) Raylib.StopSound(state.Main.Sound);
        foreach (var v in state.Shots) Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var state)) return false;
        if (state.Main != null && Raylib.IsSoundPlaying(state.Main.Sound)) return true;
        foreach (var v in state.Shots) if (Raylib.IsSoundPlaying(v.Sound)) return true;
        return false;
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var state)) return;
        if (state.Main != null) Raylib.SetSoundVolume(state.Main.Sound, source.Volume);
        foreach (var v in state.Shots) Raylib.SetSoundVolume(v.Sound, source.Volume);
    }

    /// <summary>Once a frame: loops what should loop, and lets go of the sources that are gone.</summary>
    public void Update()
    {
        _gone.Clear();
        foreach (var (source, state) in _sources)
        {
            if (source.IsDestroyed) { _gone.Add(source); continue; }
            if (state.Main != null && source.Loop && !state.Stopped && !Raylib.IsSoundPlaying(state.Main.Sound))
                Raylib.PlaySound(state.Main.Sound);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            var state = _sources[_gone[i]];
            if (state.Main != null) Raylib.UnloadSoundAlias(state.Main.Sound);
            foreach (var v in state.Shots) Raylib.UnloadSoundAlias(v.Sound);
            _sources.Remove(_gone[i]);
        }
    }

    private SourceState State(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var s))
        {
            s = new SourceState();
            _sources.Add(source, s);
        }
        return s;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds.Add(clip, sound);
        return sound;
    }

    public void Dispose()
    {
        foreach (var state in _sources.Values)
        {
            if (state.Main != null) Raylib.UnloadSoundAlias(state.Main.Sound);
            foreach (var v in state.Shots) Raylib.UnloadSoundAlias(v.Sound);
        }
        _sources.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
