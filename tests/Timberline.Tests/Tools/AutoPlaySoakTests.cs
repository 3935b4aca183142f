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

    // The heap after a full collection, in KiB, every 50 games of "soak --games 3000 --seed 3": it goes up and down
    // by a screen's worth of old garbage at a time and comes back, which is no leak.
    private static readonly long[] _seed3 =
    [
        3844, 4782, 3853, 4788, 3853, 4788, 3852, 3853, 4789, 5708, 5709, 5709, 6644, 6644, 3836, 4772, 3844, 3837, 4773, 5708,
        6644, 4773, 4772, 3837, 4773, 4773, 5708, 4773, 5709, 6644, 4772, 5708, 6644, 5708, 6645, 5708, 6644, 7588, 7580, 7580,
        7581, 7580, 7580, 6644, 5708, 6644, 6645, 6644, 6644, 6644, 6644, 7579, 7580, 5708, 6644, 6644, 7580, 8516, 8516, 6644,
    ];

    /// <summary>(case, KiB added to sample i, flat).</summary>
    public static TheoryData<string, Func<int, long>, bool> Heaps => new()
    {
        { "as measured", _ => 0, true },
        { "a leak of 4 KiB a game", i => i * 200, false },
        { "a leak of 40 KiB a game", i => i * 2000, false },
        { "a step of 8 MiB halfway", i => i >= 30 ? 8192 : 0, false },
        { "growing early, then flat", i => Math.Min(i, 10) * 300, true },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void TheMemoryCheckTellsAHeapThatComesBackFromOneThatGrows(string name, Func<int, long> added, bool flat)
    {
        var report = new SoakReport();
        for (int i = 0; i < _seed3.Length; i++)
        {
            report.MemorySamples.Add((_seed3[i] + added(i)) * 1024);
            report.SceneObjects.Add(2175);
        }

        Assert.True(report.MemoryIsFlat() == flat, name);
    }
}
