namespace Rodovia.Platform.Web;

/// <summary>
/// Bounds the decoded pixels that downloads hold at once (decoded, not yet taken by a texture), so quick presses
/// of large skins cannot pile up gigabytes of pixels. Thread-safe: downloads decode on the thread pool.
/// </summary>
public sealed class PixelBudget
{
    private long _free;

    public PixelBudget(long bytes)
    {
        Capacity = bytes;
        _free = bytes;
    }

    public long Capacity { get; }

    /// <summary>Bytes held now.</summary>
    public long Held => Capacity - Volatile.Read(ref _free);

    public bool TryTake(long bytes)
    {
        while (true)
        {
            long free = Volatile.Read(ref _free);
            if (free < bytes) return false;
            if (Interlocked.CompareExchange(ref _free, free - bytes, free) == free) return true;
        }
    }

    public void Give(long bytes) => Interlocked.Add(ref _free, bytes);
}
