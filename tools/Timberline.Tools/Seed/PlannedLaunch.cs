namespace Timberline.Tools;

/// <summary>One launch of the game by a player: when (UTC) and how many games before the player quits.</summary>
public sealed record PlannedLaunch(PlannedPlayer Player, DateTime At, int Games);
