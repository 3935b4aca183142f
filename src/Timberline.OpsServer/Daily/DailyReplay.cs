using Timberline.Engine;

namespace Timberline.OpsServer.Daily;

/// <summary>
/// Plays a submitted game again with the game's own rules, headless: the day's rule record, a source seeded with the
/// day's seed (the same generator the game seeds), and the moves one by one. On a board whose effects end at once a
/// whole move resolves inside the insert, so the score after the last move is the game's true score.
/// </summary>
public static class DailyReplay
{
    // The resolution's scratch lists are most of what a game costs to make; each thread keeps one for its next replay.
    [ThreadStatic]
    private static CollectController? _spareResolution;

    /// <summary>
    /// Replays <paramref name="moves"/>, stopping at the first that the game could not have made. <paramref name="observe"/>
    /// sees the rules once after the new game is dealt (move −1) and after every move, with the colour just shot.
    /// </summary>
    public static DailyVerdict Replay(GameConfigs config, int seed, IReadOnlyList<DailyMove> moves, Action<int, CellColor, TurnRules>? observe = null)
    {
        CollectController resolution = _spareResolution ?? new CollectController();
        _spareResolution = null;
        DailyVerdict verdict = Replay(new TurnRules(config, new RandomSource(seed), resolution: resolution), moves, observe);

        // Kept for the next replay only when this one came through: one that threw may have stopped mid-move.
        _spareResolution = resolution;
        return verdict;
    }

    /// <summary>The verdict on a claimed score: the replay's refusal, or <see cref="DailyRefusals.SCORE_DIFFERS"/> when it plays to another score.</summary>
    public static DailyVerdict Verify(GameConfigs config, int seed, IReadOnlyList<DailyMove> moves, int claimedScore)
    {
        DailyVerdict verdict = Replay(config, seed, moves);
        return verdict.Played && verdict.Score != claimedScore ? verdict with { Refusal = DailyRefusals.SCORE_DIFFERS } : verdict;
    }

    private static DailyVerdict Replay(TurnRules rules, IReadOnlyList<DailyMove> moves, Action<int, CellColor, TurnRules>? observe)
    {
        rules.NewGame();
        observe?.Invoke(-1, CellColor.None, rules);
        for (int i = 0; i < moves.Count; i++)
        {
            DailyMove move = moves[i];
            string? refusal = rules.IsOver ? DailyRefusals.MOVE_AFTER_GAME_OVER
                : move.Turn != rules.CurrentTurn + 1 ? DailyRefusals.WRONG_TURN
                : (uint)move.Column >= (uint)rules.Board.BOARD_SIZE ? DailyRefusals.NO_SUCH_COLUMN
                : rules.IsColumnFull(move.Column) ? DailyRefusals.FULL_COLUMN
                : null;
            if (refusal != null)
            {
                return new DailyVerdict(rules.Score, i, rules.IsOver, refusal, i);
            }

            CellColor shot = rules.HandCells[0];

            // Headless, the board is always ready again when the insert returns; a refusal here is the rules' fault.
            if (!rules.InsertCell(move.Column))
            {
                return new DailyVerdict(rules.Score, i, rules.IsOver, DailyRefusals.REPLAY_FAILED, i);
            }

            observe?.Invoke(i, shot, rules);
        }

        return new DailyVerdict(rules.Score, moves.Count, rules.IsOver, null, -1);
    }
}
