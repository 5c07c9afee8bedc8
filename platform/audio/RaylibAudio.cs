using Raylib_cs;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Audio;

/// <summary>
/// The sound device: one audio stream that plays what the mixer made. Frames hand their samples over as the
/// game clock advances; the stream takes them as its buffers empty. The queue is kept short, so a slow
/// frame is heard as a gap rather than as sound that falls further and further behind.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioSink
{
    /// <summary>Samples in each of the stream's two buffers: about 46 ms, longer than a slow frame.</summary>
    private const int BufferFrames = 2048;

    /// <summary>Most samples kept waiting for the device, about a quarter of a second.</summary>
    private const int MaxQueued = Mixer.SampleRate / 4;

    private readonly short[] _queue = new short[MaxQueued];
    private readonly short[] _buffer = new short[BufferFrames];
    private int _head;
    private int _count;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudio()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 16, 1);
        Raylib.PlayAudioStream(_stream);
    }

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

    public void Write(ReadOnlySpan<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (_count == MaxQueued) { _head = (_head + 1) % MaxQueued; _count--; } // drop the oldest
            _queue[(_head + _count) % MaxQueued] = WavWriter.ToPcm(samples[i]);
            _count++;
        }
        Feed();
    }

    /// <summary>
    /// Fills each buffer the stream has finished with, once a whole buffer's samples are waiting: a part
    /// filled buffer would play its rest as a gap, while the other buffer still plays for longer than a frame.
    /// </summary>
    private void Feed()
    {
        while (_count >= BufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < BufferFrames; i++)
            {
                _buffer[i] = _queue[_head];
                _head = (_head + 1) % MaxQueued;
            }
            _count -= BufferFrames;
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
