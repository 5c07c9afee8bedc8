using Microsoft.Win32.SafeHandles;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Reads a file the player may have replaced with anything: only a regular file is read, it is opened without
/// blocking (a named pipe never hangs the game), and at most a bounded number of bytes is taken.
/// </summary>
public static class RegularFile
{
    /// <summary>How a kind of file is named in a message.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// The whole file, or null: <paramref name="missing"/> when nothing is at the path, otherwise
    /// <paramref name="problem"/> says what the path is or why it cannot be read.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        if (!OperatingSystem.IsLinux()) return TryReadPortable(path, maxBytes, out problem, out missing);
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC, 0);
        if (fd < 0)
        {
            int err = Posix.Errno;
            missing = err == 2; // ENOENT
            problem = Posix.Describe(err);
            return null;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Posix.KindOf(fd);
        if (kind != FileKind.Regular)
        {
            problem = kind == null ? "it is of a kind that cannot be told" : "it is " + Describe(kind.Value) + ", not a regular file";
            return null;
        }
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) { problem = $"{length} bytes, over the limit of {maxBytes}"; return null; }
            // The file may grow while it is read; one byte past the limit is enough to tell.
            var buffer = new byte[length + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) { problem = $"more than {maxBytes} bytes, over the limit"; return null; }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { problem = $"more than {maxBytes} bytes, over the limit"; return null; }
            return total == buffer.Length ? buffer : buffer[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static byte[]? TryReadPortable(string path, long maxBytes, out string problem, out bool missing)
    {
        problem = "";
        missing = false;
        if (Directory.Exists(path)) { problem = "it is a folder, not a regular file"; return null; }
        if (!File.Exists(path)) { missing = true; problem = "no such file"; return null; }
        try
        {
            long length = new FileInfo(path).Length;
            if (length > maxBytes) { problem = $"{length} bytes, over the limit of {maxBytes}"; return null; }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}

/// <summary>Checks on folders the game is asked to write into.</summary>
public static class Folders
{
    /// <summary>Whether new files can be made in the folder; false with the reason.</summary>
    public static bool CanWriteIn(string dir, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (Posix.Access(dir, Posix.W_OK | Posix.X_OK) == 0) return true;
        reason = Posix.Describe(Posix.Errno);
        return false;
    }
}
