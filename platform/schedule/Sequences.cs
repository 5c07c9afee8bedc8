using Rodovia.Platform.Core;

namespace Rodovia.Platform.Schedule;

/// <summary>Something a timed sequence can wait for, such as a download.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Operation,
}

/// <summary>What a timed sequence waits for. A struct, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, IPendingOperation? op)
    {
        Kind = kind;
        Duration = seconds;
        Operation = op;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public IPendingOperation? Operation { get; }

    /// <summary>Resumes in the first frame whose game clock is at least the wait's start plus s; s ≤ 0 resumes next frame.</summary>
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s, null);

    public static Wait NextFrame => default;

    public static Wait For(IPendingOperation op) => new(WaitKind.Operation, 0f, op ?? throw new ArgumentNullException(nameof(op)));
}

/// <summary>A running timed sequence of a component.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current;
    internal double WaitStart;
    internal long WaitFrame;

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs timed sequences on the engine's clock. None is cancelled, except that the sequences of a destroyed
/// or deactivated object stop.
/// </summary>
public sealed class SequenceRunner
{
    // Game clock comparisons allow for the rounding of a sum of frame deltas (240 × 1/60 is not exactly 4).
    private const double Tolerance = 1e-5;

    private readonly Clock _clock;
    private readonly Log _log;
    private readonly List<Sequence> _running = new();
    private bool _needsCompaction;
    private static readonly Predicate<Sequence> NotRunning = s => !s.IsRunning;

    internal SequenceRunner(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine);
        if (!Advance(seq)) return seq;
        _running.Add(seq);
        return seq;
    }

    /// <summary>Resumes every sequence whose wait is over; called once per frame.</summary>
    internal void ResumeDue()
    {
        double now = _clock.GameTimeExact;
        long frame = _clock.FrameCount;
        // Sequences started while resuming are appended and wait at least until the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (!seq.IsRunning) continue;
            if (seq.Owner.IsDestroyed || !seq.Owner.Owner.ActiveInHierarchy) { Stop(seq); continue; }
            if (seq.WaitFrame >= frame) continue;
            var w = seq.Current;
            bool due = w.Kind switch
            {
                WaitKind.Seconds => now + Tolerance >= seq.WaitStart + w.Duration,
                WaitKind.Operation => w.Operation!.IsDone,
                _ => true,
            };
            if (!due) continue;
            if (!Advance(seq)) Stop(seq);
        }
        if (_needsCompaction)
        {
            _running.RemoveAll(NotRunning);
            _needsCompaction = false;
        }
    }

    /// <summary>Stops the sequences of every component of the object and its descendants.</summary>
    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            for (var o = s.Owner.Owner; o != null; o = o.Parent)
                if (o == obj) { Stop(s); break; }
        }
    }

    private void Stop(Sequence seq)
    {
        seq.IsRunning = false;
        _needsCompaction = true;
    }

    private bool Advance(Sequence seq)
    {
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _log.Error($"{seq.Owner}: timed sequence failed: {e}");
            seq.IsRunning = false;
            return false;
        }
        if (!more) { seq.IsRunning = false; return false; }
        seq.Current = seq.Routine.Current;
        seq.WaitStart = _clock.GameTimeExact;
        seq.WaitFrame = _clock.FrameCount;
        return true;
    }
}
