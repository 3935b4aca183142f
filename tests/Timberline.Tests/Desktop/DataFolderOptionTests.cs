using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

/// <summary>A data folder the game cannot use ends the program at once with one line, before any window opens.</summary>
[Collection(TestCollections.ALONE)]
public sealed class DataFolderOptionTests
{
    // Under /proc nothing can be made or written; a file cannot be a folder. The class runs alone: it takes the
    // standard error stream for itself.
    [Theory]
    [InlineData("/proc/timberline")]
    [InlineData("/proc")]
    [InlineData("a file")]
    public void AnUnusableDataFolderIsOneLineAndExitCodeTwo(string dir)
    {
        string file = Path.Combine(Path.GetTempPath(), $"tl-not-a-folder-{Guid.NewGuid():N}");
        File.WriteAllText(file, "x");
        string path = dir == "a file" ? file : dir;
        TextWriter before = Console.Error;
        using var error = new StringWriter();
        Console.SetError(error);
        int exitCode;
        try
        {
            exitCode = DesktopApp.Run(["--data-dir", path, "--frames", "1"]);
        }
        finally
        {
            Console.SetError(before);
            File.Delete(file);
        }

        Assert.Equal(DesktopApp.EXIT_USAGE, exitCode);
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder {path} cannot be used: ", line, StringComparison.Ordinal);
    }
}
