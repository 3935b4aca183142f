namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Daily page: players and rejected submissions per day, the scores, and why submissions failed.</summary>
public sealed record DailyFigures(
    long Players,
    long Rejected,
    IReadOnlyList<DailyDay> Days,
    IReadOnlyList<Bucket> Scores,
    IReadOnlyList<RejectionCount> Reasons,
    IReadOnlyList<DailyRejection> Recent);

public sealed record DailyDay(long Day, long Players, long Rejected, long BestScore, double AverageScore);

public sealed record RejectionCount(string Reason, long Count);

/// <summary>One row of a day's board; ranks are shared by equal scores (1, 2, 2, 4).</summary>
public sealed record DailyEntry(string Id, long Rank, string Name, long Score, int Moves, bool GameOver, bool You);

/// <summary>A day's board: how many played, the best games, and the asking installation's own row when it played.</summary>
public sealed record DailyStanding(long Day, long Players, IReadOnlyList<DailyEntry> Top, DailyEntry? You);
