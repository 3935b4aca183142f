using System.Diagnostics;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// The ahead-of-time compiled programs for the harness: published from the checkout into artifacts/native
/// (incrementally, so a second run is quick), or taken from a folder given on the command line. The game is measured
/// through the tools program's window command: the player's program compiled the same way with the harness's scenes
/// and meter beside it, which the player's executable does not carry.
/// </summary>
internal static class NativeBuilds
{
    public const string TOOLS = "tools/Timberline.Tools";
    public const string BARE = "bare/Timberline.BareRaylib";

    /// <summary>The folder holding <see cref="TOOLS"/> and <see cref="BARE"/>, published now unless <paramref name="given"/>.</summary>
    public static string Prepare(string? given)
    {
        if (given != null)
        {
            return File.Exists(Path.Combine(given, TOOLS)) && File.Exists(Path.Combine(given, BARE))
                ? given
                : throw new InvalidOperationException($"{given} does not hold {TOOLS} and {BARE}.");
        }

        string root = RepositoryRoot();
        string output = Path.Combine(root, "artifacts", "native");
        Publish(root, "tools/Timberline.Tools", Path.Combine(output, "tools"));
        Publish(root, "bench/Timberline.BareRaylib", Path.Combine(output, "bare"));
        return output;
    }

    private static void Publish(string root, string project, string output)
    {
        Console.Error.WriteLine($"Publishing {project} ahead of time...");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in (string[])["publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-nologo", "-o", output])
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        Task<string> output1 = process.StandardOutput.ReadToEndAsync();
        Task<string> output2 = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish {project} failed:\n{output1.Result}{output2.Result}");
        }
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Timberline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The checkout was not found above the harness; give --native DIR.");
    }
}
