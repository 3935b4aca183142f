namespace Timberline.OpsServer.Store;

/// <summary>A verified daily game: who played it, what the replay scored, and its moves (the column of each turn, the first first).</summary>
public sealed record DailyGame(string Id, long Day, string UserId, string Name, long Score, bool GameOver, IReadOnlyList<int> Columns, long SubmittedAt);
