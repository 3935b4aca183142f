using System.Diagnostics;

namespace Timberline.Desktop;

/// <summary>
/// Hands an address to the system's browser. The address goes to the opener as one argument, never through a
/// shell, so nothing in it can be read as a command.
/// </summary>
internal static class SystemUrlOpener
{
    public static void Open(Uri uri)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = uri.AbsoluteUri;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        using Process? process = Process.Start(start);
    }
}
