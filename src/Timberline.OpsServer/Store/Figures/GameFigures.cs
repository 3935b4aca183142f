namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Game page: how games end — scores, moves, lengths, streaks, and the best score over time.</summary>
public sealed record GameFigures(
    long Games,
    double AverageScore,
    long BestScore,
    double AverageMoves,
    long GamesWithLength,
    IReadOnlyList<Bucket> Scores,
    IReadOnlyList<Bucket> Moves,
    IReadOnlyList<Bucket> Lengths,
    IReadOnlyList<StreakCount> Streaks,
    IReadOnlyList<BestScoreDay> BestScores);

/// <summary>Values in [From, To) and how many there were.</summary>
public sealed record Bucket(double From, double To, long Count);

public sealed record StreakCount(long Streak, long Games);

public sealed record BestScoreDay(long Day, long BestOfDay, long BestSoFar);
