namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Overview page: players, games and sessions per day, and the retention of each day's new players.</summary>
public sealed record OverviewFigures(
    IReadOnlyList<OverviewDay> Days,
    IReadOnlyList<RetentionCohort> Cohorts,
    long NewPlayers,
    long ActivePlayers,
    long Games,
    long Sessions,
    double AverageSessionSeconds,
    double? Day1Rate,
    double? Day7Rate);

public sealed record OverviewDay(long Day, long NewPlayers, long ActivePlayers, long Games, long Sessions, double AverageSessionSeconds);

/// <summary>The new players of one day, and how many came back one and seven days later (null until that day has data).</summary>
public sealed record RetentionCohort(long Day, long Players, long? Day1, long? Day7);
