/*
 * Plays turns of the game through its controller and checks what they do to the board, the
 * colours, the score and the screens. A PlayStage sets up the game, scripted hands and boards fix
 * the colours where a test needs known cells, and many tests start from QuietRules and change only
 * the rules they look at. Shoot plays a turn, and WaitForShot runs until the next shot is
 * possible. Tests of saved games open a stage without setup and call ContinueGame themselves,
 * after the stage that made the save is closed.
 */
using Tessra.Common.UI;

namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class GamePlayControllerTests
{
    // Pieces of colours the scripted board never holds, cycled so that neighbouring shots never chain.
    private static readonly CellColor[] _foreign = [CellColor.Black, CellColor.Yellow, CellColor.Purple];

    /// <summary>
    /// The built-in player fires until the board passes the limit line. The last shot counts as a
    /// move in the result but ends the game instead of being reported as a move, so 21 moves would
    /// give 20 reports.
    /// </summary>
    [Fact]
    public void AWholeGameRunsFromSetupToGameOverUnderTheBuiltInPlayer()
    {
        using var stage = new PlayStage(seed: 42, autoplay: true, bestScore: 100);
        using LogCapture log = Log.Capture();

        // The limit is 108,000 frames, half an hour of play at 60 frames a second.
        Assert.True(stage.RunUntil(() => stage.Controller.IsOver, maxFrames: 60 * 60 * 30), "The game never ended.");

        ResultData result = stage.Controller.ResultData;
        Assert.Equal(stage.Controller.CurrentTurn, result.Moves);
        Assert.Equal(stage.Controller.Score, result.Score);
        Assert.True(result.Moves > 20, $"Only {result.Moves} moves were played.");
        Assert.True(result.Score > 0);
        Assert.Equal("builtin_easy", result.Preset);
        Assert.Equal(stage.Controller.AvailableColors.Count, result.ColorCount);
        Assert.True(stage.Board.MaxRowInBoard() > stage.Config.RowLimit);
        Assert.Equal([(false, result.Score)], stage.GameOvers);
        Assert.Equal(result.Moves - 1, stage.Moves.Count);
        Assert.Equal(stage.Player!.Shots, result.Moves);
        Assert.NotNull(stage.Controller.ResultUI);
        Assert.Contains("game_over", stage.Sounds);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// KnockingBackRows falls by half a row at turns 3, 6 and 9. The first half needs a new row,
    /// the second uses up the rest of it and the third needs another, so RowsMade reads 1, 1, 2.
    /// LoopGenNewColors stands at 5 and loses one with each move down.
    /// </summary>
    [Fact]
    public void TheBoardMovesDownHalfARowAfterEveryThirdTurnAndEverySecondMoveAddsARow()
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.NumTurnsToMoveBoardDown = 3;
        rules.NumRowsDown = 0.5f;
        rules.TurnAddNewColor = 1;
        rules.LoopRandomColor = 5;
        var board = ScriptedBoardGenerator.Diagonal(9, 6);
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: board);

        var seen = new List<(int Turn, float KnockBack, int RowsMade, int Loop)>();
        for (int turn = 1; turn <= 9; turn++)
        {
            // Nine shots go into nine different columns, 0 to 8, so none lands on another.
            stage.Shoot((turn - 1) % 9);
            seen.Add((turn, stage.Board.KnockingBackRows, board.RowsMade, stage.Controller.LoopGenNewColors));
        }

        Assert.Equal(
            [
                (1, 0f, 0, 5), (2, 0f, 0, 5), (3, -0.5f, 1, 4),
                (4, -0.5f, 1, 4), (5, -0.5f, 1, 4), (6, -1f, 1, 3),
                (7, -1f, 1, 3), (8, -1f, 1, 3), (9, -1.5f, 2, 2),
            ],
            seen);
    }

    /// <summary>
    /// The work after a turn also runs once when a game begins, which takes the count from 10 to 9
    /// with no move made or reported. The first shot makes it 8, and PlayAgain has to start over at
    /// 9 rather than go on to 7.
    /// </summary>
    [Fact]
    public void TheEndOfTurnWorkRunsOnceAfterSetupAndAfterPlayAgainWithoutAMove()
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.TurnGenCountdown = 10;
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));

        stage.WaitForShot();
        Assert.Equal(9, stage.Controller.TurnGenAddNewColor);
        Assert.Equal(0, stage.Controller.GetGamePlayData().CurrentTurn);
        Assert.Empty(stage.Moves);
        Assert.Equal([(false, false)], stage.GameStarts);

        stage.Shoot(0);
        Assert.Equal(8, stage.Controller.TurnGenAddNewColor);
        Assert.Equal(1, Assert.Single(stage.Moves).Moves);
        // Six rows and the one cell shot into column 0 make seven.
        Assert.Equal(7f, stage.Moves[0].Rows);

        stage.Controller.PlayAgain();
        stage.WaitForShot();
        Assert.Equal(9, stage.Controller.TurnGenAddNewColor);
        Assert.Equal(0, stage.Controller.GetGamePlayData().CurrentTurn);
        Assert.Single(stage.Moves);
        // The first value of a pair is true for a continued game, the second for one started by
        // PlayAgain.
        Assert.Equal([(false, false), (false, true)], stage.GameStarts);
    }

    /// <summary>
    /// The distance to the line decides. Six rows at limit 6 reach it, so the warning shows but
    /// play goes on. At limit 8 they are exactly two rows away and there is no warning; half a row
    /// down leaves 1.5 and there is. Six rows at limit 5 are past the line, so the game is over and
    /// the warning is off.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 0f, false, true)]
    [InlineData(6, 8, 0f, false, false)]
    [InlineData(6, 8, 0.5f, false, true)]
    [InlineData(6, 5, 0f, true, false)]
    public void TheGameIsOverOnlyBeyondTheLimitLineAndTheWarningRunsWithinTwoRows(int rows, int limit, float moveDown, bool over, bool warning)
    {
        GameConfigs rules = PlayStage.QuietRules(rows: rows);
        rules.RowLimit = limit;
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, rows));
        if (moveDown > 0f)
        {
            stage.Controller.MoveDownBoard(moveDown);
        }

        // The last case ends without any shot, so the wait has to accept either state.
        stage.RunUntil(() => stage.Controller.IsWaitingForShot || stage.Controller.IsOver);

        Assert.Equal(over, stage.Controller.IsOver);
        Assert.Equal(warning, stage.PlayUI.IsWarningLine);
    }

    [Fact]
    public void APieceBeyondTheLimitEndsTheGameAndTheResultShowsTheBestScoreBeforeIt()
    {
        GameConfigs rules = PlayStage.QuietRules(rows: 3);
        rules.RowLimit = 3;
        var hand = new ScriptedHandGenerator(CellColor.Red);
        var board = new ScriptedBoardGenerator("GRBGRBGRB", "RBGRBGRBG", "RGBGRBGRB");
        using var stage = new PlayStage(rules, hand: hand, board: board, bestScore: 20);

        // Three reds in column 0 score 30 and make room; the next red on column 1 goes over the line.
        stage.Shoot(0);
        Assert.False(stage.Controller.IsOver);
        Assert.Equal(30, stage.Controller.Score);
        // Column 2 holds blue, green and blue, so the red completes no chain, stays as a fourth
        // cell and passes the limit of 3.
        stage.Shoot(2);

        Assert.True(stage.Controller.IsOver);
        ResultUI result = stage.Controller.ResultUI!;
        // The panel shows the best score from before this game, 20, while the controller already
        // holds the new one, 30.
        Assert.Equal(20, result.ShownBestScore);
        Assert.Equal(30, result.ShownScore);
        Assert.Equal(30, stage.Controller.BestScore);
        Assert.Equal([(false, 30)], stage.GameOvers);

        // The banner passes, then the new best score is celebrated before the result panel comes.
        Assert.True(stage.RunUntil(() => result.HighScore != null, 300));
        Assert.Contains("high_score", stage.Sounds);
        result.HighScore!.Close();
        // The order matters: the high score screen is closed first, then the panel's animation
        // runs out, and only then is PlayAgain pressed.
        Assert.True(stage.RunUntil(() => !result.IsPlayAnim, 120));
        result.PlayAgain();
        Assert.Null(stage.Controller.ResultUI);
        Assert.False(stage.Controller.IsOver);
        Assert.Equal(0, stage.Controller.Score);
        stage.WaitForShot();
        Assert.Equal(30, stage.Controller.BestScore);
    }

    /// <summary>
    /// The yellow shot clears column 0, so the shortest column ends at 0. The board comes down by
    /// 0.25, which brings in a new row and gives that column one cell. So small a pull counts as no
    /// hole fill and plays no sound.
    /// </summary>
    [Fact]
    public void AColumnEmptiedToNothingIsPulledDownAQuarterRowWithoutAHoleFill()
    {
        GameConfigs rules = PlayStage.QuietRules(rows: 2);
        var hand = new ScriptedHandGenerator(CellColor.Yellow, CellColor.Black);
        var board = new ScriptedBoardGenerator("YRGBRGBRG", "YGBRGBRGB");
        using var stage = new PlayStage(rules, hand: hand, board: board);

        stage.Shoot(0);

        Assert.Equal(0.25f, stage.Board.MinRowInBoard(), 4);
        Assert.Equal(-0.25f, stage.Board.KnockingBackRows, 4);
        Assert.Equal(0, stage.Controller.ResultData.HoleFill);
        Assert.Equal(1, stage.Board.GetColumnCount(0));
        Assert.DoesNotContain("pull", stage.Sounds);
    }

    /// <summary>
    /// The pull takes the shortest column from -1.5 to 0.25, which is 1.75 rows. Unlike the quarter
    /// row of the test before, this one counts as a hole fill and is heard.
    /// </summary>
    [Fact]
    public void AShortestColumnKnockedBackToMinusOneAndAHalfCountsAHoleFillAndIsPulledDownOneAndThreeQuarters()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(rows: 2), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 2));
        stage.WaitForShot();

        // In a turn the hidden rows are discarded before this check, so the state is made here: an empty column
        // and a knock-back of a row and a half.
        stage.Board.Create(TestBoards.Columns(".RGBRGBRG", ".GBRGBRGB"), 9);
        stage.Board.MoveUp(1.5f);
        Assert.Equal(-1.5f, stage.Board.MinRowInBoard());
        stage.Controller.MaxCheckPullDownBoard();

        Assert.Equal(1, stage.Controller.ResultData.HoleFill);
        Assert.Equal(0.25f, stage.Board.MinRowInBoard(), 4);
        // In this sum 1.5 is the move up made above and 1.75 is the pull down.
        Assert.Equal(1.5f - 2f - 1.75f, stage.Board.KnockingBackRows, 4);
        Assert.Contains("pull", stage.Sounds);
    }

    /// <summary>
    /// With two rows the board stands exactly at RowMin, 2, which already counts as too short. It
    /// comes down three rows to reach RowPull, 5, and that is one board fill, with the sound.
    /// </summary>
    [Fact]
    public void ABoardThatGrewTooShortIsPulledDownToTheRowPullLevel()
    {
        GameConfigs rules = PlayStage.QuietRules(rows: 2);
        rules.RowMin = 2f;
        rules.RowPull = 5;
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 2));

        stage.WaitForShot();

        Assert.Equal(1, stage.Controller.ResultData.BoardFill);
        Assert.Equal(5f, stage.Board.MaxRowInBoard(), 4);
        Assert.Contains("pull", stage.Sounds);
    }

    [Fact]
    public void AfterACollectedCountdownTheNextComesAfterColoursPlusOneTurnsAndAfterOneThatRanOutAfterTheCountdownTurns()
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.TurnGenCountdown = 2;
        rules.CountDownCell = 2;
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        var placedAt = new List<int>();
        bool had = false;
        // Writes down the turn only when a countdown appears that was not there at the last look,
        // so one that stays for several turns is noted once.
        void Note()
        {
            if (stage.Board.IsAddingColor() && !had)
            {
                placedAt.Add(stage.Controller.CurrentTurn);
            }

            had = stage.Board.IsAddingColor();
        }

        stage.WaitForShot();
        Note();
        for (int turn = 1; turn <= 12; turn++)
        {
            // The first countdown is taken off the board as if a chain had collected it.
            if (turn == 2 && stage.Board.IsAddingColor())
            {
                stage.Board.ClearCountdownCell();
                // Forgetting the old countdown lets one placed in this very turn be noted as new.
                had = false;
            }

            // The columns run 2, 4, 6, 8, 1, 3, 5, 7, 0 and then 2, 4, 6 again, so no two shots in
            // a row fall side by side.
            stage.Shoot((turn * 2) % 9);
            Note();
        }

        // Placed at the end of turn 1 and collected before turn 2: 3 colours + 1 = 4 turns later, at turn 5. That one
        // runs out at the end of turn 7 and purple joins; counting that turn, 2 turns on, at turn 8, the next one
        // comes, runs out at turn 10 for yellow, and the next is placed at turn 11.
        Assert.Equal([1, 5, 8, 11], placedAt);
        // The countdown placed at turn 11 would run out only at turn 13, so black has not joined
        // after twelve turns.
        Assert.Equal([CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow], stage.Controller.AvailableColors);
        Assert.Contains("add_color", stage.Sounds);
    }

    /// <summary>
    /// A countdown with one turn left goes through a save and a load, so the first shot afterwards
    /// runs it out. Its cell turns yellow, yellow joins as the newest colour, and the wait for the
    /// next countdown starts again with one turn already taken off.
    /// </summary>
    [Fact]
    public void ACountdownCellThatRunsOutTakesTheColourItAnnounced()
    {
        GameConfigs rules = PlayStage.QuietRules();
        GamePlayData saved;
        int countdownAt;
        using (var first = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6)))
        {
            first.WaitForShot();
            countdownAt = first.Board.GetCellId(4, 5);
            first.Board.AddCountDownCell(countdownAt, 1, CellColor.Yellow);
            GamePlayData data = first.Controller.GetGamePlayData();
            // The countdown was put on the board by hand after the work of the turn was done, so
            // the board to save is read from the board itself.
            data.BoardData = first.Board.GetBoardData();
            saved = JsonObjectSerializer.FromJson<GamePlayData>(JsonObjectSerializer.ToJson(data, GameRecords.Default), GameRecords.Default).Value!;
        }

        using var stage = new PlayStage(rules, setup: false);
        stage.Controller.ContinueGame(saved, rules, 0, new ScriptedHandGenerator(_foreign), ScriptedBoardGenerator.Diagonal(9, 6));
        Assert.True(stage.Board.IsAddingColor());

        stage.Shoot(0);

        Assert.False(stage.Board.IsAddingColor());
        Assert.Equal(CellColor.Yellow, stage.Board.GetCellColor(4, 5));
        Assert.Equal(CellColor.Yellow, stage.Controller.AvailableColors[^1]);
        Assert.Equal(rules.TurnGenCountdown - 1, stage.Controller.TurnGenAddNewColor);
    }

    /// <summary>
    /// A TurnGenCountdown of 1 would bring a countdown very soon, but with all six colours in play
    /// there is none left for it to announce.
    /// </summary>
    [Fact]
    public void NoCountdownCellIsPlacedOnceTheSixthColourHasJoined()
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black];
        rules.TurnGenCountdown = 1;
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));

        for (int turn = 1; turn <= 5; turn++)
        {
            stage.Shoot(turn % 9);
            Assert.False(stage.Board.IsAddingColor());
        }

        Assert.Equal(6, stage.Controller.AvailableColors.Count);
    }

    /// <summary>
    /// Turn 1 leaves the three colours alone, and at turn 2 purple joins. The hand and the board
    /// generator must both be reset with the longer list, or new pieces and new rows would draw
    /// from different colours.
    /// </summary>
    [Fact]
    public void TheTurnBasedColourJoinsAtItsTurn()
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.TurnAddNewColor = 2;
        var hand = new ScriptedHandGenerator(_foreign);
        var board = ScriptedBoardGenerator.Diagonal(9, 6);
        using var stage = new PlayStage(rules, hand: hand, board: board);

        stage.Shoot(0);
        Assert.Equal(3, stage.Controller.AvailableColors.Count);
        stage.Shoot(1);

        Assert.Equal([CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple], stage.Controller.CurrentColors);
        Assert.Equal(rules.LoopRandomColor, stage.Controller.LoopGenNewColors);
        Assert.Contains("Reset Red,Green,Blue,Purple", hand.Calls);
        Assert.Contains("ResetBoardGenerator Red,Green,Blue,Purple", board.Calls);
    }

    // With every colour in play none is left to join: the turn's colour adds nothing, never the empty colour.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void WithSixColoursInPlayTheTurnBasedColourAddsNothing(int handCellGenOption)
    {
        GameConfigs rules = PlayStage.QuietRules();
        rules.InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black];
        rules.TurnAddNewColor = 2;
        rules.HandCellGenOption = handCellGenOption;
        rules.LoopRandomColor = 1;
        // A full row comes down each turn, so new cells keep entering the board and an empty
        // colour among them would be seen.
        rules.NumTurnsToMoveBoardDown = 1;
        rules.NumRowsDown = 1f;
        using var stage = new PlayStage(rules, autoplay: true);

        // The checks sit inside the condition, so they run each time it is asked and not only on
        // the final state.
        Assert.True(stage.RunUntil(() =>
        {
            GamePlayData now = stage.Controller.GetGamePlayData();
            Assert.DoesNotContain(CellColor.None, now.HandCells);
            Assert.DoesNotContain(CellColor.None, now.BoardData.Cells);
            Assert.DoesNotContain(CellColor.None, stage.Controller.CurrentColors);
            return stage.Controller.CurrentTurn >= 12 || stage.Controller.IsOver;
        }, 60 * 120));

        // Shows that the game went past turn 2, when the colour was due; without this the test
        // could pass on a game that ended too early.
        Assert.True(stage.Controller.CurrentTurn > rules.TurnAddNewColor);
        Assert.Equal(rules.InitColors, stage.Controller.AvailableColors);
    }

    /// <summary>
    /// The first game is saved while it waits for a shot, at turn 8 or later. Equal JSON before and
    /// after reading shows that no written field is lost, and the second game must then show the
    /// same board, score, hand and playing time and go on from the same turn.
    /// </summary>
    [Fact]
    public void TheSavedGameRoundTripsThroughJsonAndContinuesWhereItStopped()
    {
        string json;
        string[] boardRows;
        int score;
        int turn;
        using (var first = new PlayStage(seed: 5, autoplay: true))
        {
            Assert.True(first.RunUntil(() => first.Controller.CurrentTurn >= 8 && first.Controller.IsWaitingForShot, 6000));
            json = JsonObjectSerializer.ToJson(first.Controller.GetGamePlayData(), GameRecords.Default);
            boardRows = TestBoards.Rows(first.Board);
            score = first.Controller.Score;
            turn = first.Controller.CurrentTurn;
        }

        Assert.StartsWith("{\"CurrentTurn\":", json);
        Assert.Contains("\"ResultData\":{\"TimeSpent\":", json);
        GamePlayData back = JsonObjectSerializer.FromJson<GamePlayData>(json, GameRecords.Default).Value!;
        Assert.Equal(json, JsonObjectSerializer.ToJson(back, GameRecords.Default));
        // Written out before ContinueGame gets the record, so the comparison below is with the
        // state as saved, whatever the running game does to the record.
        string savedBoard = JsonObjectSerializer.ToJson(back.BoardData, GameRecords.Default);

        using var second = new PlayStage(setup: false);
        second.Controller.ContinueGame(back, second.Config, 0, second.Flow, second.Flow);

        Assert.Equal(boardRows, TestBoards.Rows(second.Board));
        Assert.Equal(score, second.Controller.Score);
        Assert.Equal(score, second.PlayUI.ShownScore);
        Assert.Equal(turn, second.Controller.CurrentTurn);
        Assert.Equal(back.HandCells, second.Controller.HandCells);
        Assert.Equal(back.ResultData.TimeSpent, second.Controller.ResultData.TimeSpent);
        Assert.Equal([(true, false)], second.GameStarts);
        Assert.Equal(savedBoard, JsonObjectSerializer.ToJson(second.Controller.GetGamePlayData().BoardData, GameRecords.Default));
        second.Shoot(0);
        Assert.Equal(turn + 1, second.Controller.CurrentTurn);
    }

    /// <summary>
    /// The column counts ask for six cells and only one is there, so the board cannot be restored,
    /// and no hand cells are given either. Turn and score are kept, the board is filled anew to
    /// InitRows rows, and the hand gets real colours.
    /// </summary>
    [Fact]
    public void ASavedGameWithAnUnreadableBoardAndNoPiecesGoesOnWithAFreshBoardAndFreshPieces()
    {
        var saved = new GamePlayData
        {
            CurrentTurn = 12,
            Score = 340,
            BoardData = new BoardData { ColumnCounts = [3, 3], Cells = [CellColor.Red] },
            AvailableColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
            CurrentColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
        };
        using var stage = new PlayStage(setup: false);
        using LogCapture log = Log.Capture();

        stage.Controller.ContinueGame(saved, stage.Config, 0, stage.Flow, stage.Flow);

        Assert.Contains(log.Warnings, w => w.Message.Contains("[GamePlayController]", StringComparison.Ordinal));
        Assert.Equal(stage.Config.BoardSize, stage.Board.BOARD_SIZE);
        Assert.Equal(stage.Config.InitRows, stage.Board.MaxRowInBoard());
        Assert.Equal(340, stage.Controller.Score);
        Assert.DoesNotContain(CellColor.None, stage.Controller.HandCells);
        stage.Shoot(4);
        Assert.Equal(13, stage.Controller.CurrentTurn);
    }

    [Fact]
    public void PlayingTimeCountsWholeSecondsCarriesTheRestAndSkipsTheBackground()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.WaitForShot();
        float start = stage.Controller.ResultData.TimeSpent;

        // Three turns of about 0.7 s each count two whole seconds, not none.
        for (int turn = 0; turn < 3; turn++)
        {
            // The clock is moved 0.3 s by hand and the shot takes about 0.4 s more. If each turn
            // dropped its fraction, 0.7 s would count as 0 three times; carried over, about 2.1 s
            // count as 2.
            stage.Game.Clock!.AdvanceSeconds(0.7 - 0.4);
            stage.Shoot(turn);
        }

        float played = stage.Controller.ResultData.TimeSpent - start;
        Assert.InRange(played, 1f, 3f);

        // Ten minutes go by between the two notices. Had they been counted, the total would be far
        // above the upper bound of 4.
        stage.Game.Services.App.NotifyPause(true);
        stage.Game.Clock!.AdvanceSeconds(600);
        stage.Game.Services.App.NotifyPause(false);
        stage.Shoot(4);
        Assert.InRange(stage.Controller.ResultData.TimeSpent - start, 1f, 4f);
    }

    /// <summary>
    /// Going home ends the game but keeps its data, so the turn count is still 1 when the save is
    /// asked for. The two taps are those of the pause and the home button, after the sound of the
    /// one shot.
    /// </summary>
    [Fact]
    public void GoingHomeFromThePauseMenuEndsTheGameAndAsksToSaveIt()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        var homes = new List<bool>();
        stage.Controller.OnGoHome = homes.Add;
        stage.Shoot(0);

        stage.PlayUI.Pause();
        PauseUI pause = stage.Controller.PauseUI!;
        pause.GoHome();

        Assert.Equal([true], homes);
        Assert.True(stage.Controller.IsOver);
        Assert.Null(stage.Controller.PauseUI);
        Assert.Equal(1, stage.Controller.GetGamePlayData().CurrentTurn);
        Assert.Equal(["shoot", "tap", "tap"], stage.Sounds.Where(s => s is "tap" or "shoot"));
    }

    /// <summary>
    /// A game left through PlayAgain is reported too, with true where a lost game gives false. The
    /// best score starts at 0, so whatever was scored must become the new best.
    /// </summary>
    [Fact]
    public void PlayAgainFromThePauseMenuReportsTheGameAndStartsAFreshOne()
    {
        using var stage = new PlayStage(seed: 9, autoplay: true, bestScore: 0);
        Assert.True(stage.RunUntil(() => stage.Controller.Score > 0 && stage.Controller.IsWaitingForShot, 6000));
        int score = stage.Controller.Score;

        stage.Controller.DoPause();
        stage.Controller.PauseUI!.PlayAgain();

        Assert.Equal([(true, score)], stage.GameOvers);
        Assert.Equal(score, stage.Controller.BestScore);
        Assert.Equal(0, stage.Controller.Score);
        Assert.False(stage.Controller.IsOver);
        Assert.Equal(0, stage.Controller.CurrentTurn);
        // Three more turns by the built-in player show that the restart left nothing behind that
        // blocks play.
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn >= 3, 6000), "The new game cannot be played.");
    }

    [Fact]
    public void ARestartWhileAShotIsFlyingLeavesThePlayerAbleToPlay()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.WaitForShot();
        Assert.True(stage.Touch());
        stage.DragToColumn(3);
        stage.Release();
        stage.RunFrames(1);
        // One frame after the release the shot is still on its way, which is the state the restart
        // has to clear.
        Assert.True(stage.Input.IsInsertingCell);

        stage.Controller.DoPause();
        stage.Controller.PauseUI!.PlayAgain();

        Assert.False(stage.Input.IsInsertingCell);
        stage.Shoot(2);
        // The shot cut off by the restart must not count, so the first one of the new game is turn
        // 1.
        Assert.Equal(1, stage.Controller.CurrentTurn);
    }

    [Fact]
    public void TheBestScoreFromTheLeaderboardReachesThePlayScreen()
    {
        using var stage = new PlayStage(bestScore: 10);
        // The value 250 lies above the best score of 10 given at the start, so it has to take its
        // place.
        IHighScoreListenerOf(stage.Controller).RefreshLeaderboardScore("board", 250);
        Assert.Equal(250, stage.Controller.BestScore);
    }

    /// <summary>
    /// Exit is called after 120 frames with the built-in player on. The two frames after Destroy
    /// give whatever ends only with a frame the time to go before the screens and routines are
    /// counted.
    /// </summary>
    [Fact]
    public void ExitReleasesTheScreensAndLeavesNoRoutineBehind()
    {
        using var stage = new PlayStage(seed: 3, autoplay: true);
        stage.RunFrames(120);

        stage.Controller.Exit();
        stage.Controller.SceneObject.Destroy();
        stage.RunFrames(2);

        Assert.Null(UIManager.Instance!.GetLoadedUI(GamePlayController.PLAY_UI));
        Assert.Null(UIManager.Instance.GetLoadedUI(GamePlayController.BOARD_UI));
        Assert.Equal(0, stage.Game.Host.Routines.Count);
    }

    /// <summary>
    /// Hands the controller over as its interface, so the call works whether the method is
    /// implemented openly or explicitly.
    /// </summary>
    private static Tessra.Common.Native.IHighScoreListener IHighScoreListenerOf(GamePlayController controller) => controller;
}
