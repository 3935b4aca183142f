/*
 * Pins which column the auto player picks on a scripted board, then lets it play real turns
 * through the play screen. Both tests drive a `PlayStage`, which runs frames until a condition
 * holds or a frame limit is reached. The class sits in the shared-statics collection, so xUnit
 * does not run it in parallel with that collection's other tests.
 */
namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class AutoPlayerTests
{
    [Theory]
    [InlineData(CellColor.Red, 1)]
    [InlineData(CellColor.Blue, 4)]
    [InlineData(CellColor.Black, 7)]
    public void ItTakesTheColumnThatCollectsMostElseTheLowestAndItsOwnColour(CellColor piece, int expected)
    {
        // Column 1 collects three reds, column 4 four blues; nothing takes black, column 7 is the shortest and
        // ends in black.
        var board = new ScriptedBoardGenerator(
            "GBGGGRGRG",
            "BGBBRGRKB",
            "GRGGBRG.R",
            "BRBRBBR.G");
        // Blue under column 4 or column 5 reaches the same three blues, so the blue case also pins
        // that this tie goes to column 4.
        using var stage = new PlayStage(PlayStage.QuietRules(rows: 4), hand: new ScriptedHandGenerator(piece), board: board);
        stage.WaitForShot();

        Assert.Equal(expected, AutoPlayer.ChooseColumn(stage.Controller));
    }

    [Fact]
    public void ItPlaysThroughThePlayScreenAndStopsWhileThePauseMenuIsOpen()
    {
        using var stage = new PlayStage(seed: 11, autoplay: true);
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn >= 5, 3000));

        // A drag or shot already under way may still end its turn, so the turn is read only once
        // the stage is idle.
        stage.Controller.DoPause();
        stage.RunUntil(() => !stage.PlayUI.IsDragging && stage.Controller.IsWaitingForShot);
        int turn = stage.Controller.CurrentTurn;
        stage.RunFrames(300);
        Assert.Equal(turn, stage.Controller.CurrentTurn);

        stage.Controller.PauseUI!.Close();
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn > turn, 600));
        Assert.Equal(stage.Player!.Shots, stage.Controller.CurrentTurn);
    }
}
