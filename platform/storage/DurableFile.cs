using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Writes that survive a crash or a power cut: data flushed to disk before a rename, and the folder flushed
/// after it so the rename itself is on disk.
/// </summary>
internal static class DurableFile
{
    /// <summary>A temporary name beside <paramref name="path"/> that no other writer uses.</summary>
    public static string TempName(string path) =>
        $"{path}.tmp-{Environment.ProcessId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}";

    /// <summary>Whether a name in the folder is a temporary file of <paramref name="fileName"/> (a stale one after a crash).</summary>
    public static bool IsTempOf(string name, string fileName) =>
        name.StartsWith(fileName + ".tmp", StringComparison.Ordinal);

    /// <summary>
    /// Creates <paramref name="path"/>, which must not exist yet, with the bytes and flushes them to disk. A link
    /// at the path is never followed (O_CREAT | O_EXCL | O_NOFOLLOW), so the write cannot land anywhere else.
    /// </summary>
    public static void WriteNewAndSync(string path, byte[] bytes)
    {
        using var fs = OpenNew(path);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    private static FileStream OpenNew(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        int fd = Posix.Open(path, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_EXCL | Posix.O_NOFOLLOW | Posix.O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw new IOException($"cannot create {Path.GetFileName(path)}: {Posix.Describe(Posix.Errno)}");
        // Unbuffered: a failed write (a full disk) is not tried again when the stream is closed.
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step (rename(2) on Unix).</summary>
    public static void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>
    /// Flushes a folder's entries (renames, new names) to disk. .NET has no call for it; on Linux it takes
    /// open(O_DIRECTORY) and fsync. Elsewhere the rename is left to the file system.
    /// </summary>
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Posix.Open(dir, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, 0);
        if (fd < 0) throw new IOException($"cannot open folder '{dir}' to flush it (errno {Posix.Errno})");
        try
        {
            // Some file systems cannot flush a folder (EINVAL); there is nothing more to do then.
            if (Posix.Fsync(fd) != 0 && Posix.Errno is int err && err != Posix.EINVAL)
                throw new IOException($"cannot flush folder '{dir}' (errno {err})");
        }
        finally
        {
            Posix.Close(fd);
        }
    }
}
