using Microsoft.Win32.SafeHandles;

namespace Rodovia.Platform.Storage;

/// <summary>
/// One game at a time on a data folder: an advisory lock (flock) on rodovia.lock, held for the life of the
/// process. The kernel lets it go when the process ends however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rodovia.lock";

    /// <summary>Refusals taken before the folder counts as in use (about half a second in all).</summary>
    public const int BusyTries = 8;

    private readonly SafeFileHandle? _handle;

    private DataFolderLock(SafeFileHandle? handle) => _handle = handle;

    /// <summary>
    /// Takes the folder's lock (creating the folder when absent). Null when another process holds it. When the lock
    /// cannot be taken for another reason (a read-only folder), the game goes on without it and
    /// <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dir, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return new DataFolderLock(null);
        var path = Path.Combine(Path.GetFullPath(dir), FileName);
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot create {Path.GetDirectoryName(path)} ({e.Message})";
            return new DataFolderLock(null);
        }
        // Never through a link: the lock file is the folder's own. Opening an existing one changes nothing in it.
        int fd = Posix.Open(path, Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            problem = $"cannot open {path} ({Posix.Describe(Posix.Errno)})";
            return new DataFolderLock(null);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // A process that forked just before its last game on this folder ended holds a copy of the lock until its
        // child starts its program (the descriptor closes on exec): a refusal is tried again for a moment.
        for (int busy = 0; Posix.Flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) != 0;)
        {
            int err = Posix.Errno;
            if (err == Posix.EINTR) continue;
            if (err == Posix.EWOULDBLOCK && ++busy < BusyTries)
            {
                Thread.Sleep(20 * busy);
                continue;
            }
            handle.Dispose();
            if (err == Posix.EWOULDBLOCK) return null;
            problem = $"cannot lock {path} ({Posix.Describe(err)})";
            return new DataFolderLock(null);
        }
        return new DataFolderLock(handle);
    }

    /// <summary>Whether the lock is really held (false where the system gave no lock).</summary>
    public bool IsHeld => _handle is { IsInvalid: false, IsClosed: false };

    public void Dispose() => _handle?.Dispose();
}
