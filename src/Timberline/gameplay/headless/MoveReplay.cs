/// <summary>
/// A game played again from its seed, its rule record and its moves, with no screen: a source seeded as the game's
/// is, and every move resolved inside its insert (the effects end at once), so after the last move the rules hold
/// the game's true score. The back end checks a daily game's score this way; the game works out the score of a daily
/// game left before its end the same way.
/// </summary>
public static class MoveReplay
{
    // The resolution's scratch lists are most of what making a game costs; each thread keeps one for its next replay.
    [ThreadStatic]
    private static CollectController? _spareResolution;

    /// <summary>
    /// Replays <paramref name="moves"/>, stopping at the first the game could not have made. <paramref name="observe"/>
    /// sees the rules once after the new game is dealt (move −1) and after every move, with the colour just shot.
    /// </summary>
    public static ReplayVerdict Replay(GameConfigs config, int seed, IReadOnlyList<GameMove> moves, Action<int, CellColor, TurnRules>? observe = null)
    {
        CollectController resolution = _spareResolution ?? new CollectController();
        _spareResolution = null;
        ReplayVerdict verdict = Replay(new TurnRules(config, new RandomSource(seed), resolution: resolution), moves, observe);

        // Kept for the next replay only when this one came through: one that threw may have stopped mid-move.
        _spareResolution = resolution;
        return verdict;
    }

    private static ReplayVerdict Replay(TurnRules rules, IReadOnlyList<GameMove> moves, Action<int, CellColor, TurnRules>? observe)
    {
        rules.NewGame();
        observe?.Invoke(-1, CellColor.None, rules);
        for (int i = 0; i < moves.Count; i++)
        {
            GameMove move = moves[i];
            ReplayFault fault = rules.IsOver ? ReplayFault.AfterGameOver
                : move.Turn != rules.CurrentTurn + 1 ? ReplayFault.WrongTurn
                : (uint)move.Column >= (uint)rules.Board.BOARD_SIZE ? ReplayFault.NoSuchColumn
                : rules.IsColumnFull(move.Column) ? ReplayFault.FullColumn
                : ReplayFault.None;
            if (fault != ReplayFault.None)
            {
                return new ReplayVerdict(rules.Score, i, rules.IsOver, fault, i);
            }

            CellColor shot = rules.HandCells[0];

            // Headless, the board is ready again whenever an insert returns.
            if (!rules.InsertCell(move.Column))
            {
                return new ReplayVerdict(rules.Score, i, rules.IsOver, ReplayFault.Refused, i);
            }

            observe?.Invoke(i, shot, rules);
        }

        return new ReplayVerdict(rules.Score, moves.Count, rules.IsOver, ReplayFault.None, -1);
    }
}
