namespace Timberline.Sdk.GameServices;

/// <summary>What the leaderboard screen shows: the best scores, and the player's own place when signed in.</summary>
public sealed record LeaderboardPage(string LeaderboardId, IReadOnlyList<LeaderboardScore> Top, LeaderboardScore? Player);
