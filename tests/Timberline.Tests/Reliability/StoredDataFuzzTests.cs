using Timberline.Fuzz;

namespace Timberline.Tests.Reliability;

/// <summary>
/// A short run of the stored-data fuzz (bench/Timberline.Fuzz runs it for minutes): every reader takes every
/// damaged text without a throw, and lets through only what the game can use.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class StoredDataFuzzTests
{
    public static TheoryData<string> Targets => [.. StoredDataTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void NoDamagedTextBreaksAReader(string target)
    {
        using LogCapture log = Log.Capture();
        long cases = StoredDataTargets.Find(target).Run(iter: target is "settings-store" or "window-placement" or "leaderboard-file" ? 150 : 1500);
        Assert.True(cases > 0);
    }
}
