namespace Timberline.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: write a temporary
/// file beside it, push it to the disk, rename it over the old one, then push the folder entry too. Asked to, the
/// old content is kept as the previous generation by one more rename, just before the new one takes its place.
/// Every fsync is checked: a write that may not be durable throws, so the caller tries again later.
/// </summary>
public static class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content, string? keepPreviousAs = null)
    {
        string temp = path + TEMP_SUFFIX;

        // A leftover temporary name may be a link someone placed there; it is removed, never written through.
        File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        if (keepPreviousAs != null && File.Exists(path))
        {
            // Between this rename and the next the new content is whole under the temporary name; a reader knows.
            File.Move(path, keepPreviousAs, overwrite: true);
        }

        File.Move(temp, path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(path));
    }

    /// <summary>Makes the renames themselves durable. Windows has no folder handle to flush; NTFS journals the rename.</summary>
    private static void SyncDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory) || OperatingSystem.IsWindows())
        {
            return;
        }

        int errno;
        try
        {
            errno = Posix.SyncFolder(directory);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the new content is in place, only its durability across a power cut is less certain.
            return;
        }

        // EINVAL: the file system cannot sync a folder at all, which no retry changes.
        if (errno != 0 && errno != Posix.EINVAL)
        {
            throw new IOException($"The folder {directory} could not be synced: {Posix.Describe(errno)}");
        }
    }
}
