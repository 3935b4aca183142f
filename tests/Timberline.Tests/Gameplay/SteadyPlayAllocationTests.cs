namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.ALONE)]
public sealed class SteadyPlayAllocationTests
{
    private const int FRAMES = 600;

    [Fact]
    public void SixHundredFramesOfAutomaticPlayAllocateNothingAndCollectNothing()
    {
        var audio = new CountingAudioBackend();
        using var stage = new PlayStage(seed: 21, autoplay: true, audio: audio);
        stage.Controller.OnMove = null;
        stage.Controller.OnGameOver = null;
        stage.Controller.OnGameStart = null;
        stage.Player!.ThinkSeconds = 0.05f;

        // Warm-up: every pool has grown to what a game of this length asks of it.
        stage.RunFrames(3 * FRAMES);
        Assert.False(stage.Controller.IsOver);
        int turnsBefore = stage.Controller.CurrentTurn;
        int playsBefore = audio.Plays;

        var allocatingFrames = new List<string>();
        // The window starts with an empty young generation, so only what runs during it can cause a collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int collections = GC.CollectionCount(0);
        long total = 0;
        for (int frame = 0; frame < FRAMES; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stage.RunFrames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0)
            {
                allocatingFrames.Add($"frame {frame}: {bytes} B at turn {stage.Controller.CurrentTurn}");
            }
        }

        int collected = GC.CollectionCount(0) - collections;
        Assert.False(stage.Controller.IsOver, "The game ended inside the measured frames.");
        Assert.True(stage.Controller.CurrentTurn - turnsBefore >= 10, "Too few moves were measured.");
        Assert.True(audio.Plays > playsBefore);
        Assert.True(total == 0, string.Join("\n", allocatingFrames));
        Assert.Equal(0, collected);
    }
}
