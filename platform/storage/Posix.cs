/*
 * Binds the libc calls used for durable writes and the folder lock, with Linux flag and error
 * values. Open yields a raw descriptor that the caller must close or hand to a SafeFileHandle;
 * Fsync, Flock and KindOf work on it. On failure the caller reads Errno and can turn it into text
 * with Describe.
 */
using System.Runtime.InteropServices;

namespace Rodovia.Platform.Storage;

/// <summary>The few libc calls the data folder needs that .NET does not offer (Linux only; callers check).</summary>
internal static partial class Posix
{
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int O_CREAT = 0x40;
    public const int O_EXCL = 0x80;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;

    public const int EINTR = 4;
    public const int EINVAL = 22;
    public const int EWOULDBLOCK = 11;
    public const int ELOOP = 40;
    public const int EEXIST = 17;

    /// <summary>
    /// A property, not a field, so the two flags below can use it whatever the order of static
    /// initialisation.
    /// </summary>
    private static bool ArmLike => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;

    // These two differ between the Linux ABIs.
    public static readonly int O_DIRECTORY = ArmLike ? 0x4000 : 0x10000;
    public static readonly int O_NOFOLLOW = ArmLike ? 0x8000 : 0x20000;

    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;

    /// <summary>
    /// The errno saved for this thread by the last import with SetLastError; read it before another
    /// such call replaces it.
    /// </summary>
    public static int Errno => Marshal.GetLastPInvokeError();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    public const int W_OK = 2;
    public const int X_OK = 1;

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "strerror")]
    private static partial IntPtr StrError(int errno);

    /// <summary>
    /// StrError is imported without SetLastError, so describing an error leaves Errno as it was.
    /// The text is copied out of libc's memory, which must not be freed here.
    /// </summary>
    public static string Describe(int errno) => Marshal.PtrToStringUTF8(StrError(errno)) ?? $"errno {errno}";

    /// <summary>What kind of file an open descriptor is; null when the system cannot say.</summary>
    public static FileKind? KindOf(int fd)
    {
        // statx has the same layout on every Linux ABI, unlike struct stat.
        Span<byte> buf = stackalloc byte[256];
        unsafe
        {
            // The empty path with AtEmptyPath makes statx examine fd itself, so no name is looked
            // up again.
            fixed (byte* p = buf)
                if (Statx(fd, "", AtEmptyPath, StatxType, p) != 0) return null;
        }
        // stx_mode lies 28 bytes in; the mask drops the permission bits, so 0x81A4 (a regular
        // file, 0644) gives 0x8000 and Regular.
        int mode = BitConverter.ToUInt16(buf.Slice(28, 2)) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}

/// <summary>The kinds of file a path can name.</summary>
public enum FileKind
{
    Regular,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}
