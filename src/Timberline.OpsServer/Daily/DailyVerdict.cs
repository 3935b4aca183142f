namespace Timberline.OpsServer.Daily;

/// <summary>
/// What replaying a game's moves found: the score the rules give them, how many moves were played, whether the
/// game had ended, and — when a move could not be played — why, and which move (0 for the first).
/// </summary>
public readonly record struct DailyVerdict(int Score, int MovesPlayed, bool GameOver, string? Refusal, int RefusedMove)
{
    public bool Played => Refusal == null;
}
