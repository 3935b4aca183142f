using Timberline.Engine;

namespace Timberline.Sdk.GameServices;

/// <summary>How the game-services stand-in behaves and where it keeps the boards.</summary>
public sealed class GameServicesOptions
{
    /// <summary>Where the file that plays the online leaderboards lives; null keeps them in memory.</summary>
    public DataFolder? DataFolder { get; set; }

    /// <summary>The player who signs in: the user of this computer.</summary>
    public string LocalUserName { get; set; } = Environment.UserName;

    /// <summary>How many of the best scores the leaderboard screen shows.</summary>
    public int TopCount { get; set; } = 10;

    public IGameServicesHook? Hook { get; set; }

    /// <summary>The clock the boards' time scopes are read with; the running host's when none is given.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Draws the leaderboard screen; without one the stand-in's own <see cref="LeaderboardScreen"/> does.</summary>
    public ILeaderboardPresenter? Presenter { get; set; }
}
