using System.Numerics;

/// <summary>A streak badge as it was shown.</summary>
public readonly record struct StreakScoreShown(int Streak, Vector2 Position);
