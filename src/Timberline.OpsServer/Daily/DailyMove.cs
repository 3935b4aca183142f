namespace Timberline.OpsServer.Daily;

/// <summary>One shot of a daily game: the column the piece went into and the turn it was made on (1 for the first).</summary>
public readonly record struct DailyMove(int Column, int Turn);
