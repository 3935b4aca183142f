using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Timberline.Engine;

/// <summary>
/// The few libc calls the storage needs that .NET does not offer: a folder's fsync, an open that does not wait
/// for a FIFO's writer, and the type of what was opened. The flag values are Linux's; elsewhere only the folder's
/// fsync is used, with flags every system shares.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "A folder's fsync and a file's type after an open that does not wait: .NET offers neither")]
internal static partial class Posix
{
    public const int TYPE_MASK = 0xF000;
    public const int TYPE_REGULAR = 0x8000;
    public const int TYPE_FOLDER = 0x4000;
    public const int TYPE_FIFO = 0x1000;
    public const int TYPE_CHARACTER_DEVICE = 0x2000;
    public const int TYPE_BLOCK_DEVICE = 0x6000;
    public const int TYPE_SOCKET = 0xC000;

    public const int ENOENT = 2;
    public const int ENOTDIR = 20;
    public const int EINVAL = 22;
    public const int ENOSYS = 38;

    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;

    // struct statx is the same on every Linux architecture: 256 bytes, the mode at 28, the size at 40.
    private const int STATX_BYTES = 256;
    private const int STATX_MODE_AT = 28;
    private const int STATX_SIZE_AT = 40;

    public static bool IsLinux => OperatingSystem.IsLinux();

    /// <summary>Opens for reading without waiting (a FIFO without a writer opens at once); -1 and errno on failure.</summary>
    public static int OpenForReading(string path, out int errno)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>The type bits and the size of an open file; false with errno when the call failed.</summary>
    public static unsafe bool TryGetTypeAndSize(int fd, out int type, out long size, out int errno)
    {
        byte* buffer = stackalloc byte[STATX_BYTES];
        if (Statx(fd, string.Empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            type = 0;
            size = 0;
            return false;
        }

        errno = 0;
        type = *(ushort*)(buffer + STATX_MODE_AT) & TYPE_MASK;
        size = *(long*)(buffer + STATX_SIZE_AT);
        return true;
    }

    /// <summary>fsync of a folder, so that a rename in it survives a power cut; errno when it failed, 0 when done.</summary>
    public static int SyncFolder(string directory)
    {
        int fd = Open(directory, IsLinux ? O_RDONLY | O_CLOEXEC : O_RDONLY);
        if (fd < 0)
        {
            return Marshal.GetLastPInvokeError();
        }

        int result = FSync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        _ = Close(fd);
        return result;
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    public static string DescribeType(int type) => type switch
    {
        TYPE_FOLDER => "a folder",
        TYPE_FIFO => "a FIFO",
        TYPE_CHARACTER_DEVICE => "a character device",
        TYPE_BLOCK_DEVICE => "a block device",
        TYPE_SOCKET => "a socket",
        _ => "not a regular file",
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
