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

/// <summary>
/// A timed sequence started by a component: a handle that tells whether it still runs. The runner reuses what
/// it keeps for a sequence once that has ended, so a handle only speaks for the sequence it was given for.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceState? _state;
    private readonly int _generation;

    internal Sequence(SequenceState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    public Component? Owner => _state != null && _state.Generation == _generation ? _state.Owner : null;

    public bool IsRunning => _state != null && _state.Generation == _generation && _state.IsRunning;
}

/// <summary>What the runner keeps for one running sequence; reused for another once it has ended.</summary>
internal sealed class SequenceState
{
    public Component Owner = null!;
    // An iterator's segments, or one wait then one call (no iterator to allocate).
    public IEnumerator<Wait>? Routine;
    public Action<Component>? Then;
    public Wait Current;
    public double WaitStart;
    public long WaitFrame;
    public bool IsRunning;
    public int Generation;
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
    // PERF: room for more sequences side by side than a scene runs, and the states of ended ones for the next to
    // start: starting, ending and putting one away while driving allocates nothing.
    private const int Room = 32;
    private readonly List<SequenceState> _running = new(Room);
    private readonly Stack<SequenceState> _free = new(Room);
    private bool _needsCompaction;

    internal SequenceRunner(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var seq = Take(owner);
        seq.Routine = routine;
        var handle = new Sequence(seq);
        if (!Advance(seq)) { Release(seq); return handle; }
        _running.Add(seq);
        return handle;
    }

    /// <summary>A sequence of one wait then one call, as an iterator that waits once and then calls would be.</summary>
    internal Sequence Start(Component owner, Wait wait, Action<Component> then)
    {
        var seq = Take(owner);
        seq.Then = then;
        var handle = new Sequence(seq);
        Waits(seq, wait);
        _running.Add(seq);
        return handle;
    }

    private SequenceState Take(Component owner)
    {
        var seq = _free.Count > 0 ? _free.Pop() : new SequenceState();
        seq.Owner = owner;
        seq.IsRunning = true;
        return seq;
    }

    // An ended sequence's state goes back for reuse; its handles no longer speak for it.
    private void Release(SequenceState seq)
    {
        seq.IsRunning = false;
        seq.Generation++;
        seq.Owner = null!;
        seq.Routine = null;
        seq.Then = null;
        seq.Current = default;
        _free.Push(seq);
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
        if (_needsCompaction) Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var seq = _running[i];
            if (seq.IsRunning) _running[kept++] = seq;
            else Release(seq);
        }
        _running.RemoveRange(kept, _running.Count - kept);
        _needsCompaction = false;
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

    private void Stop(SequenceState seq)
    {
        seq.IsRunning = false;
        _needsCompaction = true;
    }

    private bool Advance(SequenceState seq)
    {
        if (seq.Then is { } then)
        {
            // The one wait is over: the call, and the sequence ends.
            try { then(seq.Owner); }
            catch (Exception e) { _log.Error($"{seq.Owner}: timed sequence failed: {e}"); }
            seq.IsRunning = false;
            return false;
        }
        bool more;
        try
        {
            more = seq.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            _log.Error($"{seq.Owner}: timed sequence failed: {e}");
            seq.IsRunning = false;
            return false;
        }
        if (!more) { seq.IsRunning = false; return false; }
        Waits(seq, seq.Routine.Current);
        return true;
    }

    private void Waits(SequenceState seq, Wait wait)
    {
        seq.Current = wait;
        seq.WaitStart = _clock.GameTimeExact;
        seq.WaitFrame = _clock.FrameCount;
    }
}
