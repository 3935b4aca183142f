using System.Text;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// Reads a small text file the operator keeps beside the server: only a regular file (not a FIFO, device or a link
/// to one), only up to a cap, strict UTF-8. Anything else is an error text, never a hang or a huge allocation.
/// </summary>
public static class BoundedFile
{
    public static bool TryReadText(string path, int maxBytes, out string text, out string error)
    {
        text = string.Empty;
        if (!File.Exists(path))
        {
            error = "the file does not exist";
            return false;
        }

        if (!FileKind.IsRegularFile(path))
        {
            error = "not a regular file";
            return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
            byte[] buffer = new byte[maxBytes + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total > maxBytes)
            {
                error = $"larger than {maxBytes} bytes";
                return false;
            }

            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }

            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.GetType().Name;
            return false;
        }
    }

    /// <summary>Whether only the owner may read or write the file (no group or other bits).</summary>
    public static bool IsOwnerOnly(string path) =>
        OperatingSystem.IsWindows()
        || (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) == 0;
}
