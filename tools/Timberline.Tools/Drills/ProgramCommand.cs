using System.Runtime.InteropServices;

namespace Timberline.Tools;

/// <summary>How to start one of our programs as a child: an executable as it is, an assembly through the dotnet host.</summary>
internal static class ProgramCommand
{
    /// <summary>The program and the first arguments that start it.</summary>
    public static string[] For(string program) =>
        program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? [DotnetHost(), program] : [program];

    /// <summary>The dotnet host running this process, so the child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        string exe = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is string self && Path.GetFileName(self) == exe)
        {
            return self;
        }

        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        string fromRuntime = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", exe));
        return File.Exists(fromRuntime) ? fromRuntime : exe;
    }
}
