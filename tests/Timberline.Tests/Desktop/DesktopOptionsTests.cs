using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        string[] args = ["--data-dir", "/tmp/tl data", "--seed", "-7", "--screenshot", "shot.png", "--frames", "30", "--gallery", "--autoplay"];

        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string error), error);

        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/tl data",
            Seed = -7,
            ScreenshotPath = "shot.png",
            Frames = 30,
            Gallery = true,
            Autoplay = true,
        }, o);
    }

    // Under /proc nothing can be made or written; a file cannot be a folder.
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

    [Fact]
    public void TakesValuesAfterAnEqualsSign()
    {
        Assert.True(DesktopOptions.TryParse(["--data-dir=/x=y", "--seed=12", "--frames=5"], out DesktopOptions o, out _));

        Assert.Equal("/x=y", o.DataDir);
        Assert.Equal(12, o.Seed);
        Assert.Equal(5, o.Frames);
    }

    [Fact]
    public void NamesAScreenToLookAt()
    {
        Assert.True(DesktopOptions.TryParse(["--screen", "pause"], out DesktopOptions o, out _));

        Assert.Equal("pause", o.Screen);
    }

    [Fact]
    public void NamesARatingDialogToOpenOverTheMenu()
    {
        Assert.True(DesktopOptions.TryParse(["--rating-dialog", "FeedbackUI"], out DesktopOptions o, out _));
        Assert.Equal(UserFeedbackUI.NAME, o.RatingDialog);

        Assert.False(DesktopOptions.TryParse(["--rating-dialog", "StarsUI"], out _, out string error));
        Assert.Contains("RatingUI, StoreRatingUI, FeedbackUI, FeedbackResultUI", error, StringComparison.Ordinal);
    }

    [Fact]
    public void NoOptionsRunTheGameUntilTheWindowCloses()
    {
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions o, out _));

        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Seed);
    }

    [Theory]
    [InlineData("unknown option", new[] { "--fullscreen" })]
    [InlineData("missing value", new[] { "--data-dir" })]
    [InlineData("option as value", new[] { "--data-dir", "--gallery" })]
    [InlineData("empty value", new[] { "--data-dir=" })]
    [InlineData("seed not a number", new[] { "--seed", "abc" })]
    [InlineData("seed too big", new[] { "--seed", "99999999999" })]
    [InlineData("no frames", new[] { "--frames", "0" })]
    [InlineData("negative frames", new[] { "--frames", "-3" })]
    [InlineData("screenshot without frames", new[] { "--screenshot", "a.png" })]
    [InlineData("switch with a value", new[] { "--gallery=yes" })]
    [InlineData("a bare word", new[] { "gallery" })]
    [InlineData("unknown screen", new[] { "--screen", "credits" })]
    public void RefusesWhatItCannotRead(string because, string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error), because);
        Assert.NotEmpty(error);
    }
}
