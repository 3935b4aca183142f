using System.Diagnostics;
using System.Text;
using Timberline.Tools;

namespace Timberline.Tests.Desktop;

/// <summary>
/// Runs the built desktop program (or the tools program's window) on a virtual X display: the assembly in this
/// test's output folder, or the executable that <see cref="PROGRAM_VARIABLE"/> (<see cref="TOOLS_VARIABLE"/>) names:
/// a native build, as CI tests it too.
/// </summary>
internal static class DesktopRun
{
    public const string MARKER_VARIABLE = "TIMBERLINE_SMOKE_MARKER";
    public const string SCREEN = "1280x1024x24";

    /// <summary>Names a native executable of the game to test instead of the assembly.</summary>
    public const string PROGRAM_VARIABLE = "TIMBERLINE_DESKTOP";

    /// <summary>Names a native executable of the tools program to test instead of its assembly.</summary>
    public const string TOOLS_VARIABLE = "TIMBERLINE_TOOLS";

    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);

    public static bool IsCi
    {
        get
        {
            string? ci = Environment.GetEnvironmentVariable("CI");
            return !string.IsNullOrEmpty(ci) && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
        }
    }

    public static string ProgramPath => Chosen(PROGRAM_VARIABLE, "Timberline.Desktop.dll");

    /// <summary>The developer's tools, whose window command runs the player's window with a tool's scene in it.</summary>
    public static string ToolsPath => Chosen(TOOLS_VARIABLE, "Timberline.Tools.dll");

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

    /// <summary>Starts the program under xvfb-run and waits for it; the exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => Start(ProgramPath, args);

    /// <summary>The player's window with a developer's tool in it (the tools' window command).</summary>
    public static (int ExitCode, string Output) RunTool(params string[] args) => Start(ToolsPath, ["window", .. args]);

    private static (int ExitCode, string Output) Start(string program, string[] args)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed; the window cannot be tested");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An assembly runs on the dotnet host; a native build is started as it is.
        string[] command = ProgramCommand.For(program);
        foreach (string arg in (string[])[.. DisplayNumbers.XvfbArguments(SCREEN), .. command, .. args])
        {
            start.ArgumentList.Add(arg);
        }

        var output = new StringBuilder();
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
            return (-1, $"timed out after {_timeout.TotalSeconds} s\n{output}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

    private static string Chosen(string variable, string assembly) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } executable ? Path.GetFullPath(executable) : Path.Combine(AppContext.BaseDirectory, assembly);

    /// <summary>Tells .ci/run that the window really opened.</summary>
    public static void WriteMarker()
    {
        string? marker = Environment.GetEnvironmentVariable(MARKER_VARIABLE);
        if (!string.IsNullOrEmpty(marker))
        {
            File.WriteAllText(marker, DateTime.UtcNow.ToString("O"));
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
