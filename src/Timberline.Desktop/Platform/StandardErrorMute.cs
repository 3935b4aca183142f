using System.Runtime.InteropServices;

namespace Timberline.Desktop;

/// <summary>
/// Sends what native code writes to standard error to nowhere for a while: ALSA writes some thirty lines there
/// while the sound device is looked for on a machine without one, and the game says so itself in one line. Linux
/// only; elsewhere it does nothing.
/// </summary>
internal sealed partial class StandardErrorMute : IDisposable
{
    private const int STDERR = 2;

    private readonly int _saved = -1;

    private StandardErrorMute()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Console.Error.Flush();
            using Microsoft.Win32.SafeHandles.SafeFileHandle nowhere = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
            _saved = Dup(STDERR);
            if (_saved >= 0 && Dup2((int)nowhere.DangerousGetHandle(), STDERR) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static StandardErrorMute Begin() => new();

    public void Dispose()
    {
        if (_saved >= 0)
        {
            Dup2(_saved, STDERR);
            Close(_saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
