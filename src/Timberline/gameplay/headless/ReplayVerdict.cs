/// <summary>
/// What replaying a game's moves found: the score the rules give them, how many moves were played, whether the game
/// had ended, and — when a move could not be played — why and which one (0 for the first; −1 when all were played).
/// </summary>
public readonly record struct ReplayVerdict(int Score, int MovesPlayed, bool GameOver, ReplayFault Fault, int FaultMove)
{
    public bool Played => Fault == ReplayFault.None;
}
