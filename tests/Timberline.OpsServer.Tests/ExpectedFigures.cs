namespace Timberline.OpsServer.Tests;

/// <summary>What the console's pages must show for a date range, counted by a test without the store.</summary>
public sealed record ExpectedFigures
{
    public required DateTime FirstDay { get; init; }

    public required DateTime LastDay { get; init; }

    public required int NewPlayers { get; init; }

    public required int ActivePlayers { get; init; }

    public required int Games { get; init; }

    public required int Sessions { get; init; }

    public required double? Day1 { get; init; }

    public required double? Day7 { get; init; }

    public required int BestScore { get; init; }

    public required double AverageScore { get; init; }

    public required int FinishedTutorial { get; init; }

    /// <summary>Players who reached, finished and skipped at each step; null where the simulation does not count it.</summary>
    public required IReadOnlyDictionary<int, (int Reached, int? Finished, int? Skipped)> Steps { get; init; }

    public required int Impressions { get; init; }

    public required double RevenueUsd { get; init; }

    public required IReadOnlyDictionary<string, (int Impressions, int Failures)> Formats { get; init; }

    public required int Installs { get; init; }

    public string Range => $"?from={FirstDay:yyyy-MM-dd}&to={LastDay:yyyy-MM-dd}";
}
