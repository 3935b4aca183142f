namespace Timberline.Sdk.GameServices;

/// <summary>One player's best on a leaderboard; <see cref="Rank"/> counts from 1.</summary>
public sealed record LeaderboardScore(string LeaderboardId, string UserId, string UserName, long Value, DateTime DateUtc, int Rank);
