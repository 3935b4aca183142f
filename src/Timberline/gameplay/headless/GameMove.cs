/// <summary>One shot of a game: the column the piece went into and the turn it was made on, 1 for the first.</summary>
public readonly record struct GameMove(int Column, int Turn);
