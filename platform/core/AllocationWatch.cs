namespace Rodovia.Platform.Core;

/// <summary>
/// Where the frame thread allocates, for the benchmarks: the bytes of each handler call (by component type and
/// handler), of the physics world's step, the timed sequences, the interface's events, destruction, and of what a
/// host adds (its drawing). While the engine has one, each call reads the thread's allocation counter twice;
/// without one, nothing is measured. The watch's own bookkeeping allocates nothing once made, so it never shows
/// in a step that holds another (the physics step holds the trigger calls).
/// </summary>
public sealed class AllocationWatch
{
    private readonly Dictionary<(Type Where, string What), (long Bytes, int Times)> _seen = new(512);

    public AllocationWatch() => _seen.TryGetValue((typeof(object), ""), out _); // its comparer made now, not at a first find

    /// <summary>The frame thread's bytes so far, to measure a step from.</summary>
    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Counts the bytes a step allocated since <paramref name="since"/> (<see cref="Now"/> before it); a step that allocated nothing is not kept.</summary>
    public void Add(Type where, string what, long since)
    {
        long bytes = Now - since;
        if (bytes == 0) return;
        var key = (where, what);
        _seen.TryGetValue(key, out var seen);
        _seen[key] = (seen.Bytes + bytes, seen.Times + 1);
    }

    /// <summary>The steps that allocated, most bytes first: "Type what", bytes in all, and the calls that allocated.</summary>
    public List<(string Where, long Bytes, int Times)> Largest(int most) =>
        _seen.OrderByDescending(kv => kv.Value.Bytes).Take(most)
            .Select(kv => ($"{kv.Key.Where.Name} {kv.Key.What}", kv.Value.Bytes, kv.Value.Times)).ToList();

    public void Clear() => _seen.Clear();
}
