using System.Runtime.InteropServices;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// What a path names, asked without opening it (opening a FIFO waits for a writer): a regular file, something else,
/// or nothing. Links are followed, so a link to a device is a device.
/// </summary>
public static partial class FileKind
{
    private const int TYPE_MASK = 0xF000;
    private const int REGULAR_FILE = 0x8000;

    // The status record of the runtime's own native layer starts with flags, mode and owner (all 32-bit); the rest
    // of the record is never read, and the buffer is larger than the whole record.
    private const int STATUS_BUFFER_BYTES = 512;
    private const int MODE_OFFSET = 4;

    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path) && (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0;
        }

        byte[] status = new byte[STATUS_BUFFER_BYTES];
        if (Stat(path, status) != 0)
        {
            return false;
        }

        int mode = BitConverter.ToInt32(status, MODE_OFFSET);
        return (mode & TYPE_MASK) == REGULAR_FILE;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
