using System.Runtime.InteropServices;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Writes that survive a crash or a power cut: data flushed to disk before a rename, and the folder flushed
/// after it so the rename itself is on disk.
/// </summary>
internal static partial class DurableFile
{
    /// <summary>Creates or replaces <paramref name="path"/> with the bytes and flushes them to disk.</summary>
    public static void WriteAndSync(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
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
        int fd = open(dir, O_RDONLY | ODirectory);
        if (fd < 0) throw new IOException($"cannot open folder '{dir}' to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            // Some file systems cannot flush a folder (EINVAL); there is nothing more to do then.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int err && err != EINVAL)
                throw new IOException($"cannot flush folder '{dir}' (errno {err})");
        }
        finally
        {
            close(fd);
        }
    }

    private const int O_RDONLY = 0;
    private const int EINVAL = 22;

    // O_DIRECTORY differs between the Linux ABIs.
    private static readonly int ODirectory = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le
        ? 0x4000
        : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
