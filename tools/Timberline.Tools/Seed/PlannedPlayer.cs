namespace Timberline.Tools;

/// <summary>One simulated player: a number, and the tutorial step they skip at (0 to play it through).</summary>
public sealed record PlannedPlayer(int Number, int SkipTutorialAt)
{
    public string Folder => "player-" + Number.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
}
