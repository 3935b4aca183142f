/*
 * Checks DailyReplay.Verify without a server: games are played locally by DailyGames.Play, then
 * verified with the same record, seed and claimed score. Untouched games, finished or left early,
 * must come back with no refusal and the same score. Altered games must be refused, with the
 * reason and, where one move is to blame, its index. The tests that alter a game share one played
 * on SEED and work on copies of its moves.
 */
using Timberline.OpsServer.Daily;

namespace Timberline.OpsServer.Tests.Daily;

/// <summary>The back end's replay of a submitted game: the game's own rules on the day's seed and record.</summary>
public sealed class DailyReplayTests
{
    private const int SEED = 20260301;

    /// <summary>
    /// Played once, on first use, and shared by the tests that alter it. The list must not be
    /// changed in place, or the other tests would start from a different game.
    /// </summary>
    private static readonly Lazy<(List<GameMove> Moves, int Score)> _game = new(() =>
    {
        (List<GameMove> moves, TurnRules rules) = DailyGames.Play(BuiltInGameConfigs.Create(), SEED);
        return (moves, rules.Score);
    });

    /// <summary>
    /// Each row holds the change, the amount added to the true score, the reason and the index of
    /// the refused move. An index of -1 means no single move, except for the move after the end,
    /// where the test puts in the game's length. In "a move made twice" the copy lands at index 9
    /// with turn 9 where 10 is due, so 9 is the fault.
    /// </summary>
    public static TheoryData<string, Func<List<GameMove>, List<GameMove>>, int, string, int> Altered => new()
    {
        { "a move after the game ended", m => [.. m, new GameMove(0, m.Count + 1)], 0, DailyRefusals.MOVE_AFTER_GAME_OVER, -1 },
        { "a move on the wrong turn", m => [.. m[..5], m[5] with { Turn = 7 }, .. m[6..]], 0, DailyRefusals.WRONG_TURN, 5 },
        { "a move made twice", m => [.. m[..9], m[8], .. m[9..]], 0, DailyRefusals.WRONG_TURN, 9 },
        { "a column past the board", m => [.. m[..3], m[3] with { Column = 9 }, .. m[4..]], 0, DailyRefusals.NO_SUCH_COLUMN, 3 },
        { "a column before the board", m => [m[0] with { Column = -1 }, .. m[1..]], 0, DailyRefusals.NO_SUCH_COLUMN, 0 },
        { "a score claimed higher", m => m, 10, DailyRefusals.SCORE_DIFFERS, -1 },
        { "a score claimed lower", m => m, -10, DailyRefusals.SCORE_DIFFERS, -1 },
    };

    [Theory]
    [InlineData(1)]
    [InlineData(SEED)]
    [InlineData(int.MaxValue)]
    public void AGamePlayedToItsEndReplaysToItsScore(int seed)
    {
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(BuiltInGameConfigs.Create(), seed);

        DailyVerdict verdict = DailyReplay.Verify(BuiltInGameConfigs.Create(), seed, moves, played.Score);

        Assert.True(played.IsOver && moves.Count > 20, $"{moves.Count} moves");
        Assert.Equal(new DailyVerdict(played.Score, moves.Count, true, null, -1), verdict);
    }

    [Fact]
    public void ReplaysOneAfterAnotherOnOneThreadGiveWhatFreshGamesGive()
    {
        GameConfigs wide = BuiltInGameConfigs.Create();
        (wide.BoardSize, wide.InitColors, wide.ComboRainBow, wide.TurnAddNewColor) = (12, [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple], 4, 10);
        for (int seed = 1; seed <= 24; seed++)
        {
            // Even seeds use 12 columns and odd ones the built-in board, so each replay follows
            // one of another size. Anything a replay left behind on the thread would change the
            // next result.
            GameConfigs config = seed % 2 == 0 ? wide : BuiltInGameConfigs.Create();
            (List<GameMove> moves, TurnRules fresh) = DailyGames.Play(config, seed);

            DailyVerdict verdict = DailyReplay.Verify(config, seed, moves, fresh.Score);

            Assert.True(verdict == new DailyVerdict(fresh.Score, moves.Count, true, null, -1), $"seed {seed}: {verdict}");
        }
    }

    [Fact]
    public void AGameLeftBeforeItsEndIsScoredAsFarAsItWent()
    {
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(BuiltInGameConfigs.Create(), SEED, maxMoves: 12);

        DailyVerdict verdict = DailyReplay.Verify(BuiltInGameConfigs.Create(), SEED, moves, played.Score);

        // An unfinished game is no fault: the verdict has no refusal and only reports that the
        // game is not over.
        Assert.Equal(new DailyVerdict(played.Score, 12, false, null, -1), verdict);
    }

    [Theory]
    [MemberData(nameof(Altered))]
    public void AGameTheRulesCouldNotHavePlayedIsRefusedAtItsFirstFault(string change, Func<List<GameMove>, List<GameMove>> alter, int scoreChange, string reason, int atMove)
    {
        (List<GameMove> moves, int score) = _game.Value;
        List<GameMove> altered = alter(moves);

        DailyVerdict verdict = DailyReplay.Verify(BuiltInGameConfigs.Create(), SEED, altered, score + scoreChange);

        Assert.True(reason == verdict.Refusal, $"{change}: {verdict}");
        Assert.Equal(atMove < 0 && reason == DailyRefusals.MOVE_AFTER_GAME_OVER ? moves.Count : atMove, verdict.RefusedMove);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ChangedOrSwappedMovesDoNotKeepTheClaimedScore(int change)
    {
        (List<GameMove> moves, int score) = _game.Value;
        List<GameMove> altered = [.. moves];
        switch (change)
        {
            case 0:
                altered[0] = altered[0] with { Column = (altered[0].Column + 4) % 9 };
                break;
            case 1:
                // The range covers indices 10 to Count - 2, so i + 1 is always a move. Two equal
                // columns would make the swap change nothing, hence the search for a differing
                // pair.
                int i = Enumerable.Range(10, altered.Count - 11).First(i => altered[i].Column != altered[i + 1].Column);
                (altered[i], altered[i + 1]) = (altered[i + 1] with { Turn = i + 1 }, altered[i] with { Turn = i + 2 });
                break;
            default:
                altered.RemoveAt(altered.Count / 2);
                // Renumbering closes the gap; otherwise the game would be refused for a wrong turn
                // and not for its score.
                altered = altered.Select((m, i) => m with { Turn = i + 1 }).ToList();
                break;
        }

        DailyVerdict verdict = DailyReplay.Verify(BuiltInGameConfigs.Create(), SEED, altered, score);

        Assert.False(verdict.Played && verdict.Refusal == null, $"change {change} kept the score: {verdict}");
        // A changed game may also end earlier than the played one, and its remaining moves then
        // come after the end.
        Assert.Contains(verdict.Refusal, new[] { DailyRefusals.SCORE_DIFFERS, DailyRefusals.MOVE_AFTER_GAME_OVER });
    }

    [Fact]
    public void AMoveIntoAFullColumnIsRefused()
    {
        // The limit line at the bottom of the screen, nothing moving the board: a column can fill to the bottom.
        GameConfigs config = BuiltInGameConfigs.Create();
        (config.RowLimit, config.InitRows, config.RowMin, config.RowPull, config.NumTurnsToMoveBoardDown) = (BoardLimits.MAX_SCREEN_ROWS, 2, 0f, 0, 0);
        (config.TurnAddNewColor, config.TurnGenCountdown, config.StreakMoveUp) = (0, 999, 999);
        List<GameMove>? filled = null;
        int seed = 0;
        // Tries seeds 1 to 49. Once a game fills the column the first condition stops the loop
        // before seed goes up again, so seed still belongs to that game below.
        while (filled == null && ++seed < 50)
        {
            (List<GameMove> moves, TurnRules rules) = DailyGames.Play(config, seed, 2000, FillColumnZero);
            filled = rules.IsColumnFull(0) && !rules.IsOver ? moves : null;
        }

        Assert.NotNull(filled);
        // The claimed score of 0 plays no part, as the full column is refused before scores are
        // compared.
        DailyVerdict verdict = DailyReplay.Verify(config, seed, [.. filled, new GameMove(0, filled.Count + 1)], 0);

        Assert.Equal((DailyRefusals.FULL_COLUMN, filled.Count), (verdict.Refusal, verdict.RefusedMove));
    }

    // Column 0 unless the piece would score there; then a column where it scores nothing.
    private static int FillColumnZero(TurnRules rules)
    {
        if (rules.IsColumnFull(0))
        {
            // A negative column makes DailyGames.Play stop, leaving column 0 full and the game not
            // over.
            return -1;
        }

        for (int c = 0; c < rules.Board.BOARD_SIZE; c++)
        {
            if (!rules.IsScoringPosition(c, out _))
            {
                return c;
            }
        }

        // Every column would score, so one other than 0 takes the piece and column 0 keeps its
        // cells.
        return 1;
    }
}
