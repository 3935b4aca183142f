using Microsoft.Win32.SafeHandles;

namespace Timberline.Engine;

/// <summary>
/// Reads a stored file whole, but only a regular file (not a FIFO, a device, a socket or a link to one) and only up
/// to a cap that fits its kind: a file in the data folder is outside input, and a FIFO would hold start-up forever,
/// a link to /dev/zero or a file of a gigabyte would take all memory. On Linux the file is opened without waiting
/// and its type and size are read from the open file itself, so nothing can be swapped in between.
/// </summary>
public static class BoundedFile
{
    private const int CHUNK = 64 * 1024;

    /// <summary>
    /// The whole file in <paramref name="bytes"/> when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise why not in <paramref name="problem"/>.
    /// </summary>
    public static FileReadStatus TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        try
        {
            return Posix.IsLinux ? ReadOnLinux(path, maxBytes, read: true, out bytes, out problem) : ReadElsewhere(path, maxBytes, read: true, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return FileReadStatus.Failed;
        }
    }

    /// <summary>True when something that is not a regular file (or a link to one) sits at <paramref name="path"/>.</summary>
    public static bool IsOdd(string path)
    {
        try
        {
            return (Posix.IsLinux ? ReadOnLinux(path, int.MaxValue, read: false, out _, out _) : ReadElsewhere(path, int.MaxValue, read: false, out _, out _)) == FileReadStatus.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static FileReadStatus ReadOnLinux(string path, int maxBytes, bool read, out byte[] bytes, out string problem)
    {
        bytes = [];
        int fd = Posix.OpenForReading(path, out int errno);
        if (fd < 0)
        {
            problem = Posix.Describe(errno);
            return errno is Posix.ENOENT or Posix.ENOTDIR ? FileReadStatus.Missing : FileReadStatus.Failed;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Posix.TryGetTypeAndSize(fd, out int type, out long size, out errno))
        {
            if (type != Posix.TYPE_REGULAR)
            {
                problem = Posix.DescribeType(type);
                return FileReadStatus.Refused;
            }

            if (size > maxBytes)
            {
                problem = TooLarge(size, maxBytes);
                return FileReadStatus.Refused;
            }
        }
        else if (errno != Posix.ENOSYS)
        {
            problem = Posix.Describe(errno);
            return FileReadStatus.Failed;
        }

        if (!read)
        {
            problem = string.Empty;
            return FileReadStatus.Read;
        }

        // Without statx (an old kernel) the cap and the open that does not wait still hold.
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadCapped(stream, maxBytes, out bytes, out problem);
    }

    // Windows has no FIFOs or devices among ordinary paths; a link is followed to what it names.
    private static FileReadStatus ReadElsewhere(string path, int maxBytes, bool read, out byte[] bytes, out string problem)
    {
        bytes = [];
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
            {
                problem = "a link to no regular file";
                return FileReadStatus.Refused;
            }

            info = target;
        }

        if (!info.Exists)
        {
            problem = "no such file";
            return Directory.Exists(path) ? FileReadStatus.Refused : FileReadStatus.Missing;
        }

        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            problem = "a device";
            return FileReadStatus.Refused;
        }

        if (info.Length > maxBytes)
        {
            problem = TooLarge(info.Length, maxBytes);
            return FileReadStatus.Refused;
        }

        if (!read)
        {
            problem = string.Empty;
            return FileReadStatus.Read;
        }

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        return ReadCapped(stream, maxBytes, out bytes, out problem);
    }

    // A file may grow after its size was read; whatever it is, no more than the cap plus one byte is ever taken.
    private static FileReadStatus ReadCapped(Stream stream, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[CHUNK];
        while (true)
        {
            int read = stream.Read(chunk, 0, (int)Math.Min(CHUNK, (long)maxBytes + 1 - buffer.Length));
            if (read == 0)
            {
                break;
            }

            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                problem = TooLarge(buffer.Length, maxBytes) + " (it grew while read)";
                return FileReadStatus.Refused;
            }
        }

        bytes = buffer.ToArray();
        problem = string.Empty;
        return FileReadStatus.Read;
    }

    private static string TooLarge(long size, int maxBytes) => $"{size} bytes, more than the {maxBytes} allowed";
}
