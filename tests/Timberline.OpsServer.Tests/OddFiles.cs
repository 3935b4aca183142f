using System.Diagnostics;

namespace Timberline.OpsServer.Tests;

/// <summary>Paths that name no regular file: a FIFO (opening it for reading waits for a writer) and a link to a device.</summary>
public static class OddFiles
{
    public const string FIFO = "a FIFO";
    public const string DEVICE_LINK = "a link to /dev/zero";

    /// <summary>Makes <paramref name="kind"/> (<see cref="FIFO"/> or <see cref="DEVICE_LINK"/>) at <paramref name="path"/>.</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case FIFO:
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case DEVICE_LINK:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentException("Not an odd file: " + kind, nameof(kind));
        }
    }
}
