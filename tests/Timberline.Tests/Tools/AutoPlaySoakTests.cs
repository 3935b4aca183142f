using Timberline.Tests.Gameplay;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class AutoPlaySoakTests
{
    [Fact]
    public void AutomaticGamesInOneSessionEndCleanlyAndLeaveNothingBehind()
    {
        // Every fourth game is left halfway through the pause menu, which starts the next on a new controller and
        // new screens; the samples fall right after each, when the scene is back to what a new game has.
        var soak = new AutoPlaySoak(games: 8, seed: 7, goHomeEvery: 4);

        SoakReport report = soak.Run(PlayStage.SharedArt);

        Assert.Equal(8, report.Games);
        Assert.Empty(report.Errors);
        Assert.Equal(0, report.Stuck);
        Assert.True(report.Moves / report.Games > 20, $"{report.Moves} moves in {report.Games} games");
        Assert.Equal(2, report.SceneObjects.Count);
        Assert.All(report.SceneObjects, count => Assert.Equal(report.SceneObjects[0], count));
        Assert.True(report.MemoryIsFlat(slackBytes: 4 * 1024 * 1024), string.Join(", ", report.MemorySamples));
    }
}
