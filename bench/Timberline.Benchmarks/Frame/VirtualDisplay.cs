using System.Diagnostics;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// A virtual X display of our own for the measured programs, on the first free display number from 90, so every
/// program runs under the same server and nothing else draws on it. Stopped when disposed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const string SCREEN = "1280x1024x24";

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":90".</summary>
    public string Name { get; }

    /// <summary>The CPU time the X server has used so far.</summary>
    public TimeSpan ServerCpu()
    {
        _server.Refresh();
        return _server.HasExited ? TimeSpan.Zero : _server.TotalProcessorTime;
    }

    public static VirtualDisplay Start()
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed; the window cannot be measured.");
        for (int number = 90; number < 140; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string arg in (string[])[$":{number}", "-screen", "0", SCREEN, "-nolisten", "tcp", "-noreset"])
            {
                start.ArgumentList.Add(arg);
            }

            Process server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualDisplay(server, $":{number}");
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        throw new InvalidOperationException("No virtual display could be started.");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
