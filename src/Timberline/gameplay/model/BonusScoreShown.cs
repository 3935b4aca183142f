using System.Numerics;

/// <summary>A chain's points as they were shown.</summary>
public readonly record struct BonusScoreShown(int Points, int Streak, Vector2 Position, CellColor Color);
