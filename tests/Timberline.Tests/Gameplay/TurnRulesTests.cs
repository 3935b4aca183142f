/*
 * Plays whole games on the turn rules and checks that they can be repeated, that events come in
 * step with the turns, and that impossible shots are refused. Play drives a seeded game with
 * Choose picking each column, and records every move; the replay test feeds those moves to a
 * second rules object built from the same configuration and seed.
 */
namespace Timberline.Tests.Gameplay;

/// <summary>
/// The rules alone, with no engine, screen or flow: a seeded game played move by move, and the same game replayed
/// from its seed, its rule record and its moves (column and turn), as the back end checks a submitted score.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TurnRulesTests
{
    /// <summary>
    /// Stops a game that would not end; the caller's IsOver check then fails instead of the test
    /// hanging.
    /// </summary>
    private const int MAX_MOVES = 2000;

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    public void ASeededGameReplaysFromItsMovesToTheSameScoreAndBoard(int seed)
    {
        (TurnRules played, List<(int Turn, int Column)> moves) = Play(seed);
        Assert.True(played.IsOver, "the game never ended");
        Assert.True(played.Score > 0 && moves.Count > 10, $"{moves.Count} moves, {played.Score} points");

        var replay = new TurnRules(BuiltInGameConfigs.Create(), new RandomSource(seed));
        replay.NewGame();
        foreach ((int turn, int column) in moves)
        {
            // Moves are numbered from 1 while CurrentTurn counts finished turns, so the next move
            // is always one ahead.
            Assert.Equal(turn, replay.CurrentTurn + 1);
            Assert.True(replay.InsertCell(column), $"move {turn} was refused");
        }

        Assert.True(replay.IsOver);
        Assert.Equal(played.Score, replay.Score);
        Assert.Equal(played.ResultData.Moves, replay.ResultData.Moves);
        Assert.Equal(played.ResultData.ColorCount, replay.ResultData.ColorCount);
        Assert.Equal(TestBoards.Rows(played.Board), TestBoards.Rows(replay.Board));
    }

    [Fact]
    public void AMoveResolvesAtOnceAndTheEventsTellTheTurn()
    {
        GameConfigs config = PlayStage.QuietRules();
        config.TurnAddNewColor = 2;
        // The board holds only red, green and blue with no equal neighbours, so a black and a
        // yellow shot complete no chain.
        var rules = new TurnRules(config, new RandomSource(3), new ScriptedHandGenerator([CellColor.Black, CellColor.Yellow]), ScriptedBoardGenerator.Diagonal(9, 6));
        var colors = new List<CellColor>();
        var snapshots = new List<int>();
        int dealt = 0;
        // Subscribed before NewGame, which itself deals a hand and reports turn 0.
        rules.ColorAdded += colors.Add;
        rules.HandDealt += () => dealt++;
        rules.TurnEnded += snapshot => snapshots.Add(snapshot.CurrentTurn);

        rules.NewGame();
        Assert.Equal(1, dealt);
        Assert.Equal([0], snapshots);
        Assert.False(rules.IsDealing);
        Assert.True(rules.IsNextCellReady());

        Assert.True(rules.InsertCell(0));
        Assert.True(rules.InsertCell(1));

        // One hand from NewGame and one after each of the two shots.
        Assert.Equal(3, dealt);
        Assert.Equal([0, 1, 2], snapshots);
        // With TurnAddNewColor at 2, two turns bring exactly one new colour.
        Assert.Equal([CellColor.Purple], colors);
        Assert.Equal(2, rules.GetGamePlayData().CurrentTurn);
        Assert.Equal(config.InitColors.Count + 1, rules.AvailableColors.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    public void AShotIntoAColumnTheBoardDoesNotHaveIsRefusedAndChangesNothing(int column)
    {
        var rules = new TurnRules(BuiltInGameConfigs.Create(), new RandomSource(5));
        rules.NewGame();
        // Rows draws the board into new strings, so this copy cannot change with the board.
        string[] before = TestBoards.Rows(rules.Board);

        Assert.False(rules.InsertCell(column));
        Assert.Equal(0, rules.CurrentTurn);
        Assert.Equal(before, TestBoards.Rows(rules.Board));
    }

    // A plain player: a column that scores when there is one, otherwise the shortest.
    private static (TurnRules Rules, List<(int Turn, int Column)> Moves) Play(int seed)
    {
        var rules = new TurnRules(BuiltInGameConfigs.Create(), new RandomSource(seed));
        var moves = new List<(int, int)>();
        rules.NewGame();
        while (!rules.IsOver && moves.Count < MAX_MOVES)
        {
            int column = Choose(rules);
            // Noted before the shot, because InsertCell moves CurrentTurn on.
            moves.Add((rules.CurrentTurn + 1, column));
            Assert.True(rules.InsertCell(column));
        }

        return (rules, moves);
    }

    /// <summary>
    /// The leftmost scoring column wins at once. Otherwise the strict comparison keeps the leftmost
    /// of equally short columns: counts of 5, 3 and 3 give column 1.
    /// </summary>
    private static int Choose(TurnRules rules)
    {
        int best = 0;
        for (int c = 0; c < rules.Board.BOARD_SIZE; c++)
        {
            if (rules.IsScoringPosition(c, out _))
            {
                return c;
            }

            if (rules.Board.GetColumnCount(c) < rules.Board.GetColumnCount(best))
            {
                best = c;
            }
        }

        return best;
    }
}
