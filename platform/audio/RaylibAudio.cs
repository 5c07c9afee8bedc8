using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Audio;

/// <summary>
/// The sound device: one audio stream that plays what the mixer made. Frames put their samples in a ring as
/// the game clock advances; the device's own thread takes them from it as it needs them.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioSink
{
    /// <summary>Samples the device asks for at a time, about 12 ms.</summary>
    private const int PeriodFrames = 512;

    /// <summary>The head start, about 90 ms, longer than a slow frame on a busy machine; at most a quarter of a second waits.</summary>
    private readonly SampleRing _ring = new(headStart: Mixer.SampleRate * 9 / 100, mostWaiting: Mixer.SampleRate / 4);

    // The device's thread calls a static function; it reaches the one open device through this.
    private static RaylibAudio? _open;

    private AudioStream _stream;
    private bool _disposed;

    private readonly Log _log;

    private RaylibAudio(Log log)
    {
        _log = log;
        Raylib.SetAudioStreamBufferSizeDefault(PeriodFrames);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 16, 1);
        _open = this;
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Times the device found the ring empty after it had started playing.</summary>
    public int DryRuns => _ring.DryRuns;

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
        return new RaylibAudio(log);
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

    /// <summary>On the frame thread.</summary>
    public void Write(ReadOnlySpan<float> samples) => _ring.Write(samples);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* data, uint frames)
    {
        var device = _open;
        if (device == null) { new Span<short>(data, (int)frames).Clear(); return; }
        device._ring.Read(new Span<short>(data, (int)frames));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _open = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        if (DryRuns > 0) _log.Info("audio", $"the sound device ran dry {DryRuns} times (frames slower than the head start)");
    }
}
