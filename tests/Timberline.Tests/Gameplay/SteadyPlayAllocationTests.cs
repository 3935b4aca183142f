using System.Numerics;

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

    [Fact]
    public void ASteadyStreamOfWholeRowBurstsAllocatesNothingFromTheFirst()
    {
        using var stage = new ViewStage(1);
        stage.ShowBoard();
        stage.ShowPlay();
        ThrowWoodenPiecePlayer layer = ThrowWoodenPiecePlayer.Instance!;

        // As the worst-case bench keeps it: about fifty pieces up, a row thrown whenever half a row has landed, so
        // a dozen bursts are in the air at once, their last pieces long after the rest.
        const int inAir = 50;
        int thrown = 0;
        void Stream(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (layer.FlyingPieces + (layer.NumCols / 2) <= inAir)
                {
                    for (int col = 0; col < layer.NumCols; col++)
                    {
                        layer.ThrowPiece(new Vector2((col * 0.7f) - 3f, (thrown + col) % 5 * 0.7f), col, CellColor.Green);
                    }

                    thrown++;
                }

                stage.RunFrames(1);
            }
        }

        Stream(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Stream(2 * FRAMES);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(layer.FlyingBursts, 8, 64);
    }
}
