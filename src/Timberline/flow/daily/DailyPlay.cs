/// <summary>
/// A stay in play on the daily challenge's board: the day's scored game, practice after it, or the day's best game
/// played back from its moves (<see cref="Moves"/>, by <see cref="Player"/>, to <see cref="Score"/>).
/// </summary>
public sealed record DailyPlay(DailyChallenge Challenge, DailyPlayKind Kind, IReadOnlyList<GameMove>? Moves = null, string? Player = null, int Score = 0);
