/*
 * Checks how ToolWindow.TryParse splits a command line: the options it knows go into the
 * ToolWindow value, the others come back in their order for DesktopOptions to parse, and arguments
 * it cannot read give false with an error text.
 */
using Timberline.Desktop;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class ToolWindowTests
{
    [Fact]
    public void TakesItsOwnOptionsAndLeavesThePlayersToTheProgram()
    {
        // Both spellings of a value are mixed here, "--bench-scene worst" and
        // "--bench-report=...", and the player's options stand between the tool's, so each must
        // keep its own value when the two are separated.
        string[] args = ["--bench-scene", "worst", "--seed", "1", "--bench-report=/tmp/r.json", "--frames", "30", "--bench-uncapped", "--data-dir", "/tmp/d"];

        Assert.True(ToolWindow.TryParse(args, out ToolWindow window, out string[] rest, out string error), error);

        Assert.Equal(new ToolWindow { BenchScene = BenchScenes.WORST, BenchReport = "/tmp/r.json", BenchUncapped = true }, window);
        Assert.Equal(["--seed", "1", "--frames", "30", "--data-dir", "/tmp/d"], rest);
        Assert.True(DesktopOptions.TryParse(rest, out DesktopOptions player, out error), error);
        Assert.Equal(30, player.Frames);
    }

    [Fact]
    public void NamesAScreenToLookAtAndARatingDialogToOpenOverTheMenu()
    {
        Assert.True(ToolWindow.TryParse(["--screen", "pause", "--rating-dialog", "FeedbackUI", "--gallery", "--render-check"], out ToolWindow window, out string[] rest, out _));

        Assert.Equal(new ToolWindow { Screen = "pause", RatingDialog = UserFeedbackUI.NAME, Gallery = true, RenderCheck = true }, window);
        Assert.Empty(rest);
    }

    /// <summary>
    /// The first value only names the case when it fails. A switch refuses the "=" form, as in
    /// --gallery=yes, though an option that takes a value accepts it.
    /// </summary>
    [Theory]
    [InlineData("unknown screen", new[] { "--screen", "credits" })]
    [InlineData("unknown dialog", new[] { "--rating-dialog", "StarsUI" })]
    [InlineData("unknown scene", new[] { "--bench-scene", "credits" })]
    [InlineData("report without frames", new[] { "--bench-report", "r.json" })]
    [InlineData("missing value", new[] { "--screen" })]
    [InlineData("switch with a value", new[] { "--gallery=yes" })]
    public void RefusesWhatItCannotRead(string because, string[] args)
    {
        Assert.False(ToolWindow.TryParse(args, out _, out _, out string error), because);
        Assert.NotEmpty(error);
    }
}
