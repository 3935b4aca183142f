using System.Diagnostics;
using System.Text;
using Timberline.Tools;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// Starts the measured programs one at a time on the virtual display, with llvmpipe's thread count fixed, and reads
/// their reports. Both programs are started the same way, so the time to the first frame compares: the dotnet host on
/// the program's assembly (the JIT builds), or the ahead-of-time executables side by side (the native builds).
/// </summary>
internal sealed class ProgramRunner
{
    /// <summary>Leaves llvmpipe its own thread count (one a core).</summary>
    public const int DEFAULT_THREADS = 0;

    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(3);

    private readonly VirtualDisplay _display;
    private readonly int _threads;
    private readonly string _workFolder;
    private int _runs;

    public ProgramRunner(VirtualDisplay display, int threads, string workFolder)
    {
        _display = display;
        _threads = threads;
        _workFolder = workFolder;
        Directory.CreateDirectory(workFolder);
    }

    /// <summary>The tools program, whose window command is the player's window with the harness's scene and meter.</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Timberline.Tools.dll");

    public static string BarePath => Path.Combine(AppContext.BaseDirectory, "Timberline.BareRaylib.dll");

    /// <summary>A fresh path in the work folder for a run's report.</summary>
    public string NewReportPath(string label) => Path.Combine(_workFolder, $"{++_runs:00}-{label}.json");

    /// <summary>The folder of the native builds (<see cref="NativeBuilds"/>); null runs the JIT builds only.</summary>
    public string? NativeFolder { get; init; }

    /// <summary>Runs the game with a fresh data folder; <paramref name="args"/> without the report and data options.</summary>
    public RunReport Game(string reportPath, params string[] args) => Game(false, reportPath, null, args);

    /// <summary>Runs the game's JIT or native build on <paramref name="dataDir"/> (kept as it is) or on a fresh data folder.</summary>
    public RunReport Game(bool native, string reportPath, string? dataDir, params string[] args)
    {
        string data = dataDir ?? Path.Combine(_workFolder, Path.GetFileNameWithoutExtension(reportPath) + "-data");
        if (dataDir == null && Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        return Run(Program(native, GamePath, NativeBuilds.TOOLS), reportPath, ["window", .. args, "--bench-report", reportPath, "--data-dir", data]);
    }

    public RunReport Bare(string reportPath, params string[] args) => Bare(false, reportPath, args);

    public RunReport Bare(bool native, string reportPath, params string[] args) =>
        Run(Program(native, BarePath, NativeBuilds.BARE), reportPath, [.. args, "--report", reportPath]);

    private string[] Program(bool native, string assembly, string executable) =>
        native ? [Path.Combine(NativeFolder ?? throw new InvalidOperationException("No native builds."), executable)] : [ProgramCommand.DotnetHost(), assembly];

    private RunReport Run(string[] command, string reportPath, string[] args)
    {
        string program = command[^1];
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string part in command[1..])
        {
            start.ArgumentList.Add(part);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _display.Name;
        if (_threads == DEFAULT_THREADS)
        {
            start.Environment.Remove("LP_NUM_THREADS");
        }
        else
        {
            start.Environment["LP_NUM_THREADS"] = _threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["GALLIUM_DRIVER"] = "llvmpipe";
        start.Environment.Remove("WAYLAND_DISPLAY");

        var output = new StringBuilder();
        double spawn = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        TimeSpan serverBefore = _display.ServerCpu();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} timed out.\n{output}");
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(reportPath))
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} ended with {process.ExitCode} and no report.\n{output}");
        }

        // The X server draws (copies) every frame presented; what it spent over the run is the program's too.
        return RunReport.Read(reportPath, spawn, (_display.ServerCpu() - serverBefore).TotalMilliseconds);
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }
}
