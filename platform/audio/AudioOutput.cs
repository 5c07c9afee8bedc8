namespace Rodovia.Platform.Audio;

/// <summary>Where mixed samples go: a sound device's stream or a WAV file.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Takes the next mixed samples (mono, −1..1, at <see cref="Mixer.SampleRate"/>).</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// Mixes the game's sound at game-clock time: after each frame the samples from the last pump up to the
/// game clock are mixed and handed to the sink, so a run with a fixed frame delta always gives the same
/// file, and a frame of 1/60 s gives 735 samples.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly IAudioSink _sink;
    private readonly float[] _block = new float[2048];
    private long _rendered;

    public AudioOutput(Mixer mixer, IAudioSink sink)
    {
        Mixer = mixer;
        _sink = sink;
    }

    public Mixer Mixer { get; }

    /// <summary>A mixer with the engine's volumes, playing the engine's sources into the sink.</summary>
    public static AudioOutput Attach(Core.Engine engine, IAudioSink sink)
    {
        var output = new AudioOutput(new Mixer(engine.Volumes), sink);
        engine.Audio = output.Mixer;
        return output;
    }

    /// <summary>Samples handed to the sink so far.</summary>
    public long SamplesWritten => _rendered;

    /// <summary>Mixes up to the given game-clock time.</summary>
    public void Pump(double gameTime)
    {
        long due = (long)Math.Floor(gameTime * Mixer.SampleRate);
        while (_rendered < due)
        {
            int n = (int)Math.Min(_block.Length, due - _rendered);
            var span = _block.AsSpan(0, n);
            Mixer.Render(span);
            _sink.Write(span);
            _rendered += n;
        }
    }

    public void Dispose() => _sink.Dispose();
}
