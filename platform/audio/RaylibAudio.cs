using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Audio;

/// <summary>
/// The sound device: one audio stream that plays what the mixer made. Frames hand their samples over as the
/// game clock advances; the device's own thread takes them as it needs them, from a ring that it alone reads
/// and the frame alone writes. Playing starts (and starts again after the ring ran dry, as on a long frame)
/// once a head start is waiting; the samples come as fast as the device plays them, so the head start stays,
/// and a slow frame shorter than it goes unheard. A ring that grows past the most it may hold is caught up,
/// so sound never falls further and further behind the picture.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioSink
{
    /// <summary>Samples the device asks for at a time, about 12 ms.</summary>
    private const int PeriodFrames = 512;

    /// <summary>The head start: about 90 ms, longer than a slow frame on a busy machine.</summary>
    private const int HeadStart = Mixer.SampleRate * 9 / 100;

    /// <summary>The most kept waiting, a quarter of a second; beyond it the oldest are skipped.</summary>
    private const int MostWaiting = Mixer.SampleRate / 4;

    private const int RingSize = 1 << 15; // a power of two above MostWaiting plus the longest frame (1/3 s)
    private const int RingMask = RingSize - 1;

    // The device's thread calls a static function; it reaches the one open device through this.
    private static RaylibAudio? _open;

    private readonly short[] _ring = new short[RingSize];
    private long _written; // only the frame thread writes it
    private long _read;    // only the device's thread writes it
    private bool _playing; // the device's thread's own
    private int _dry;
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
    public int DryRuns => Volatile.Read(ref _dry);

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

    /// <summary>On the frame thread: puts the samples in the ring; a ring the device has stopped emptying keeps what it has.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        long room = RingSize - (w - Volatile.Read(ref _read));
        int n = (int)Math.Min(samples.Length, room);
        for (int i = 0; i < n; i++) _ring[(w + i) & RingMask] = WavWriter.ToPcm(samples[i]);
        Volatile.Write(ref _written, w + n);
    }

    /// <summary>On the device's thread: the next samples, silence while the head start builds up.</summary>
    private void Fill(short* into, int frames)
    {
        long r = _read;
        long waiting = Volatile.Read(ref _written) - r;
        if (waiting > MostWaiting) { r += waiting - HeadStart; waiting = HeadStart; } // caught up with the picture
        if (!_playing && waiting >= HeadStart) _playing = true;
        int n = _playing ? (int)Math.Min(frames, waiting) : 0;
        for (int i = 0; i < n; i++) into[i] = _ring[(r + i) & RingMask];
        for (int i = n; i < frames; i++) into[i] = 0;
        if (_playing && n < frames)
        {
            _playing = false;
            Interlocked.Increment(ref _dry);
        }
        Volatile.Write(ref _read, r + n);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* data, uint frames)
    {
        var device = _open;
        if (device == null) { new Span<short>(data, (int)frames).Clear(); return; }
        device.Fill((short*)data, (int)frames);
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
