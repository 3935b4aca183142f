namespace Timberline.OpsServer.Store;

/// <summary>
/// A verified daily game: who played it, what the replay scored, its moves (the column of each turn, the first
/// first), and when it came (Unix milliseconds: of equal scores the earlier ranks first).
/// </summary>
public sealed record DailyGame(string Id, long Day, string UserId, string Name, long Score, bool GameOver, IReadOnlyList<int> Columns, long SubmittedAt);
