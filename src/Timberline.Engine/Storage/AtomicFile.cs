using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Timberline.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: write a temporary
/// file beside it, push it to the disk, rename it over the old one, then push the folder entry too.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "Flushing the folder after a rename needs fsync, which .NET does not offer for folders")]
public static partial class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string temp = path + TEMP_SUFFIX;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(path));
    }

    /// <summary>Makes the rename itself durable. Windows has no folder handle to flush; NTFS journals the rename.</summary>
    private static void SyncDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory) || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = Open(directory, 0);
            if (fd < 0)
            {
                return;
            }

            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The new content is already in place; only its durability across a power cut is less certain.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
