/*
 * Checks how DataFolder picks its root and keeps file names inside it. TryCombine and Combine must
 * agree on each name: where the first returns false, the second throws ArgumentException. The root
 * comes from the --data-dir argument, in either of its two spellings, or from the platform's
 * default location.
 */
namespace Timberline.Tests.Engine.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A name is judged by where it resolves: "a/../b.txt" ends up inside and is allowed, while "."
    /// is the folder itself and is refused.
    /// </summary>
    [Theory]
    [InlineData("settings.dat", true)]
    [InlineData("leaderboard/scores.json", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../outside.txt", false)]
    [InlineData("a/../../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("nul\0byte", false)]
    public void CombineKeepsNamesInsideTheFolder(string name, bool allowed)
    {
        var data = new DataFolder(_folder.Path);

        Assert.Equal(allowed, data.TryCombine(name, out string path));
        if (allowed)
        {
            Assert.StartsWith(data.Root + Path.DirectorySeparatorChar, path, StringComparison.Ordinal);
            Assert.Equal(path, data.Combine(name));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => data.Combine(name));
        }
    }

    [Fact]
    public void ASiblingFolderWithTheSamePrefixIsOutside()
    {
        var data = new DataFolder(_folder.File("data"));

        // The resolved path begins with the same characters as the root, "data", so a prefix check
        // without the trailing separator would let it through.
        Assert.False(data.TryCombine("../data-other/x", out _));
    }

    [Theory]
    [InlineData("--seed 3 --data-dir DIR")]
    [InlineData("--data-dir=DIR --gallery")]
    public void TheCommandLineChoosesTheFolder(string commandLine)
    {
        // DIR is replaced after the split, so a temporary path containing spaces stays one
        // argument.
        string[] resolved = [.. commandLine.Split(' ').Select(a => a.Replace("DIR", _folder.File("chosen"), StringComparison.Ordinal))];

        var data = DataFolder.FromArgs(resolved);

        Assert.Equal(_folder.File("chosen"), data.Root);
        Assert.True(Directory.Exists(data.Root));
    }

    [Fact]
    public void TheDefaultFolderIsTheLocalApplicationDataOne()
    {
        string root = DataFolder.DefaultRoot();

        Assert.Equal(DataFolder.APP_FOLDER_NAME, Path.GetFileName(root));
        if (OperatingSystem.IsLinux())
        {
            string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? string.Empty;
            // An unset or relative XDG_DATA_HOME does not count, and ~/.local/share is used in its
            // place.
            string expected = Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            Assert.Equal(Path.Combine(expected, "timberline"), root);
        }
    }
}
