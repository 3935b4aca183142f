namespace Timberline.OpsServer.Daily;

/// <summary>
/// A submitted game's verdict: its moves replayed with the game's own rules on the day's seed and record (see
/// <see cref="MoveReplay"/>), and the score the replay gives held against the one claimed.
/// </summary>
public static class DailyReplay
{
    public static DailyVerdict Verify(GameConfigs config, int seed, IReadOnlyList<GameMove> moves, int claimedScore)
    {
        ReplayVerdict replay = MoveReplay.Replay(config, seed, moves);
        string? refusal = replay.Fault switch
        {
            ReplayFault.None => replay.Score == claimedScore ? null : DailyRefusals.SCORE_DIFFERS,
            ReplayFault.WrongTurn => DailyRefusals.WRONG_TURN,
            ReplayFault.NoSuchColumn => DailyRefusals.NO_SUCH_COLUMN,
            ReplayFault.FullColumn => DailyRefusals.FULL_COLUMN,
            ReplayFault.AfterGameOver => DailyRefusals.MOVE_AFTER_GAME_OVER,
            _ => DailyRefusals.REPLAY_FAILED,
        };
        return new DailyVerdict(replay.Score, replay.MovesPlayed, replay.GameOver, refusal, replay.FaultMove);
    }
}
