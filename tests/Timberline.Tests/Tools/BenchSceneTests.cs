using Timberline.Tests.Gameplay;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

/// <summary>
/// The frame-time harness's scenes, headless: they become what they claim to be (the worst board with the pieces in
/// the air and the piece held, the pause menu over a game), and once warm their frames allocate nothing.
/// </summary>
[Collection(TestCollections.ALONE)]
public sealed class BenchSceneTests
{
    private const float STEP = 1f / 60f;
    // As many as the frame harness gives a window run before its measured frames.
    private const int WARM_UP_FRAMES = 600;

    [Fact]
    public void TheWorstCaseKeepsAFullBoardAndFiftyPiecesInTheAirWithoutAllocating()
    {
        using var host = new EngineHost(EngineServices.ForTests(seed: 1));
        Func<bool> ready = BenchScenes.Open(BenchScenes.WORST, host, PlayStage.SharedArt);
        RunUntil(host, ready);

        GamePlayController game = Game(host);
        Assert.Equal(BenchScenes.WORST_COLUMNS, game.Board.BOARD_SIZE);
        for (int column = 0; column < BenchScenes.WORST_COLUMNS; column++)
        {
            Assert.Equal(BenchScenes.WORST_ROWS, game.Board.GetColumnCount(column));
        }

        Assert.True(game.PlayUI!.IsDragging);

        // The thrower's pools grow until they hold the most bursts that are ever in the air at once.
        double inFlight = 0;
        for (int i = 0; i < WARM_UP_FRAMES; i++)
        {
            host.Tick(STEP);
            inFlight += ThrowWoodenPiecePlayer.Instance!.FlyingPieces;
        }

        Assert.InRange(inFlight / WARM_UP_FRAMES, WorstCaseDriver.PIECES_IN_FLIGHT - 5, WorstCaseDriver.PIECES_IN_FLIGHT + 5);
        Assert.Equal(0, AllocatedOver(host, 600));
        Assert.False(game.IsOver);
    }

    [Fact]
    public void ThePausedSceneHoldsThePauseMenuWithoutAllocating()
    {
        using var host = new EngineHost(EngineServices.ForTests(seed: 1));
        Func<bool> ready = BenchScenes.Open(BenchScenes.PAUSED, host, PlayStage.SharedArt);
        RunUntil(host, ready);

        Assert.NotNull(Game(host).PauseUI);
        Tick(host, 120);
        Assert.Equal(0, AllocatedOver(host, 600));
    }

    private static GamePlayController Game(EngineHost host) =>
        host.Roots.Single(r => r.Name == GamePlayController.OBJECT_NAME).GetComponent<GamePlayController>()!;

    private static void RunUntil(EngineHost host, Func<bool> ready)
    {
        for (int frame = 0; frame < 600 && !ready(); frame++)
        {
            host.Tick(STEP);
        }

        Assert.True(ready(), "the scene never became ready");
    }

    private static void Tick(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Tick(STEP);
        }
    }

    private static long AllocatedOver(EngineHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(host, frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
