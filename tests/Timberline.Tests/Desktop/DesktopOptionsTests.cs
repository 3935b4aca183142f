/*
 * Feeds argument lists to DesktopOptions.TryParse and checks the options or the error that come
 * out. Accepted lists are compared with the expected values, and refused ones must return false
 * with a message instead of throwing. Key presses have their own tests, since they accept several
 * names for a key and list the known ones on failure.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Mixes both ways of giving a value. The seed −7 must be read as a value although it
        // starts with a dash, while an option's name in that place is refused.
        string[] args = ["--data-dir", "/tmp/tl data", "--seed", "-7", "--screenshot", "shot.png", "--frames", "30", "--autoplay", "--log", "--record", "a.rec", "--replay=b.rec"];

        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions o, out string error), error);

        // Compared as a whole, so an option that was set without being asked for fails the test
        // too.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/tl data",
            Seed = -7,
            ScreenshotPath = "shot.png",
            Frames = 30,
            Autoplay = true,
            KeepLog = true,
            RecordPath = "a.rec",
            ReplayPath = "b.rec",
        }, o);
    }

    [Fact]
    public void TakesValuesAfterAnEqualsSign()
    {
        Assert.True(DesktopOptions.TryParse(["--data-dir=/x=y", "--seed=12", "--frames=5"], out DesktopOptions o, out _));

        // Only the first equals sign separates name and value; the later one belongs to the path.
        Assert.Equal("/x=y", o.DataDir);
        Assert.Equal(12, o.Seed);
        Assert.Equal(5, o.Frames);
    }

    [Fact]
    public void NoOptionsRunTheGameUntilTheWindowCloses()
    {
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions o, out _));

        Assert.Equal(new DesktopOptions(), o);
        // Zero frames stands for no limit, which is why --frames 0 is refused when typed. A null
        // seed keeps "not given" apart from a seed of 0.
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
    [InlineData("switch with a value", new[] { "--autoplay=yes" })]
    [InlineData("a bare word", new[] { "gallery" })]
    [InlineData("a developer's tool", new[] { "--render-check" })]
    public void RefusesWhatItCannotRead(string because, string[] args)
    {
        // The first value of each case only names it and is printed if the arguments are wrongly
        // accepted.
        Assert.False(DesktopOptions.TryParse(args, out _, out string error), because);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Key names are read without regard to case and with everyday aliases, so Return and enter
    /// both give Key.Enter. The number after the @ is the frame.
    /// </summary>
    [Theory]
    [InlineData("Return@3", Key.Enter, 3)]
    [InlineData("enter@3", Key.Enter, 3)]
    [InlineData("Esc@10", Key.Escape, 10)]
    [InlineData("ESCAPE@10", Key.Escape, 10)]
    [InlineData("spacebar@1", Key.Space, 1)]
    [InlineData("LeftArrow@7", Key.Left, 7)]
    [InlineData("Tab@2", Key.Tab, 2)]
    [InlineData("p@600", Key.P, 600)]
    public void PressTakesTheNamesAPersonTypes(string press, Key key, int frame)
    {
        Assert.True(DesktopOptions.TryParse(["--press", press], out DesktopOptions o, out string error), error);
        Assert.Equal([(key, frame)], o.Presses);
    }

    /// <summary>
    /// Covers an unknown name, None, a bare number in place of a name, frame 0 (frames count from
    /// 1) and a press without a frame.
    /// </summary>
    [Theory]
    [InlineData("Jump@3")]
    [InlineData("None@3")]
    [InlineData("3@3")]
    [InlineData("Enter@0")]
    [InlineData("Enter")]
    public void APressItCannotReadListsTheKeysItKnows(string press)
    {
        Assert.False(DesktopOptions.TryParse(["--press", press], out _, out string error));
        Assert.Contains("Return", error);
        Assert.Contains("Escape", error);
        // Searches only from "Keys:" on, as the text before it may quote the rejected press. A
        // message without that list makes the slice throw, which fails the test as well.
        Assert.DoesNotContain("None,", error[error.IndexOf("Keys:", StringComparison.Ordinal)..]);
    }
}
