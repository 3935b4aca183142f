using System.Numerics;

namespace Timberline.Tests.Flow;

/// <summary>
/// Every width a rule record may give the board, on a new player's first launch: the tutorial to its end on its
/// own nine columns, then a game to its end on the record's width played with the pointer, with every cell inside
/// the game area and every column where a finger over it finds it.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class BoardWidthTests
{
    public static TheoryData<int> Widths => [.. Enumerable.Range(1, BoardLimits.MAX_COLUMNS)];

    [Theory]
    [MemberData(nameof(Widths))]
    public void TheTutorialAndAGamePlayOnEveryAcceptedWidth(int columns)
    {
        GameConfigs rules = AppStage.ShortGameRules();
        rules.BoardSize = columns;
        var store = new MemorySettingsStore();
        store.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(rules, GameRecords.Default));
        using var stage = new AppStage(store, skipTutorial: false);
        var keys = Keys.Driver.Create("keyboard", stage);

        keys.FinishTutorial(() => Assert.Equal(TutorialScript.BOARD_COLUMNS, stage.Controller!.Board.BOARD_SIZE));
        Assert.True(stage.Flow.IsTutorialFinished);
        Assert.Equal(columns, stage.Flow.GameConfigs.BoardSize);

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.WaitForShot();
        GamePlayController game = stage.Controller!;
        Assert.Equal(columns, game.Board.BOARD_SIZE);
        AssertFitsAndFindsEveryColumn(stage, game);
        stage.PlayToGameOver(maxMoves: 200);
    }

    private static void AssertFitsAndFindsEveryColumn(AppStage stage, GamePlayController game)
    {
        BoardView view = game.BoardView;
        Camera camera = stage.Game.UICamera;
        float halfCell = view.CellSize.X * 0.5f * view.Fit;
        float width = stage.Host.Display.Width;
        for (int c = 0; c < game.Board.BOARD_SIZE; c++)
        {
            Vector2 centre = camera.WorldToScreenPoint(game.Board.GetWorldPositionAtCell(c, 0));
            float half = Math.Abs(camera.WorldToScreenPoint(view.ToWorld(new Vector2(halfCell / view.Fit, 0f))).X - camera.WorldToScreenPoint(view.ToWorld(Vector2.Zero)).X);
            Assert.InRange(centre.X - half, 0f, width);
            Assert.InRange(centre.X + half, 0f, width);
            Assert.Equal(c, view.GetColumnAtScreenPos(TouchPoints.OverColumn(game, c)));
        }

        Assert.True(view.Fit <= 1f);
        Assert.Equal(game.Board.BoardW > PlayLayout.MAX_BOARD_WIDTH, view.Fit < 1f);
    }
}
