using Timberline.Engine;

namespace Timberline.Sdk.GameServices;

/// <summary>How the game-services stand-in behaves and where it keeps the boards.</summary>
public sealed class GameServicesOptions
{
    /// <summary>Where the file that plays the online leaderboards lives; null keeps them in memory.</summary>
    public DataFolder? DataFolder { get; set; }

    /// <summary>
    /// Who signs in: the user of this computer. Only the player's id is made from it (stored boards are keyed by
    /// that id); it is never shown.
    /// </summary>
    public string LocalUserName { get; set; } = Environment.UserName;

    /// <summary>The name the player's scores carry on the boards, as the player chose it.</summary>
    public string PlayerName { get; set; } = DEFAULT_PLAYER_NAME;

    public const string DEFAULT_PLAYER_NAME = "Player";

    /// <summary>How many of the best scores the leaderboard screen shows.</summary>
    public int TopCount { get; set; } = 10;

    public IGameServicesHook? Hook { get; set; }

    /// <summary>The clock the boards' time scopes are read with; the running host's when none is given.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Draws the leaderboard screen; without one the stand-in's own <see cref="LeaderboardScreen"/> does.</summary>
    public ILeaderboardPresenter? Presenter { get; set; }
}
