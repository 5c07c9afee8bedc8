namespace Rodovia.Platform.Audio;

/// <summary>
/// The samples between the frame thread, which writes them as the game clock advances, and a sound device's
/// thread, which reads them as it plays: one writer and one reader, no lock. Reading starts (and starts again
/// after the ring ran dry, as on a long frame) once a head start is waiting; the samples come as fast as they
/// are played, so the head start stays, and a slow frame shorter than it goes unheard. More waiting than
/// <see cref="MostWaiting"/> is caught up by skipping the oldest, so sound never falls further and further
/// behind the picture.
/// </summary>
public sealed class SampleRing
{
    private readonly short[] _ring;
    private readonly int _mask;
    private long _written; // only the writer moves it
    private long _read;    // only the reader moves it
    private bool _playing; // the reader's own
    private int _dry;

    public SampleRing(int headStart, int mostWaiting)
    {
        if (headStart <= 0 || mostWaiting < headStart) throw new ArgumentOutOfRangeException(nameof(mostWaiting), "the most waiting must be at least the head start, and that above 0");
        HeadStart = headStart;
        MostWaiting = mostWaiting;
        int size = 1;
        while (size < mostWaiting + Mixer.SampleRate / 2) size <<= 1; // room for the longest frame (1/3 s) on top
        _ring = new short[size];
        _mask = size - 1;
    }

    public int HeadStart { get; }
    public int MostWaiting { get; }

    /// <summary>Times the reader found the ring empty after it had started.</summary>
    public int DryRuns => Volatile.Read(ref _dry);

    /// <summary>Samples written and not yet read.</summary>
    public long Waiting => Volatile.Read(ref _written) - Volatile.Read(ref _read);

    /// <summary>The writer's side: adds samples; a ring the reader has stopped emptying keeps what it has.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        long room = _ring.Length - (w - Volatile.Read(ref _read));
        int n = (int)Math.Min(samples.Length, room);
        for (int i = 0; i < n; i++) _ring[(w + i) & _mask] = WavWriter.ToPcm(samples[i]);
        Volatile.Write(ref _written, w + n);
    }

    /// <summary>The reader's side: fills the span with the next samples, silence while the head start builds up.</summary>
    public void Read(Span<short> into)
    {
        long r = _read;
        long waiting = Volatile.Read(ref _written) - r;
        if (waiting > MostWaiting) { r += waiting - HeadStart; waiting = HeadStart; }
        if (!_playing && waiting >= HeadStart) _playing = true;
        int n = _playing ? (int)Math.Min(into.Length, waiting) : 0;
        for (int i = 0; i < n; i++) into[i] = _ring[(r + i) & _mask];
        into[n..].Clear();
        if (_playing && n < into.Length)
        {
            _playing = false;
            Interlocked.Increment(ref _dry);
        }
        Volatile.Write(ref _read, r + n);
    }
}
