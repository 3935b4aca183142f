/// <summary>A board offset or place: row first, then column.</summary>
public readonly record struct Position(int Row, int Col);
