namespace Timberline.Sdk.GameServices;

/// <summary>Draws the leaderboard screen over the game; the game's view layer implements it.</summary>
public interface ILeaderboardPresenter
{
    void ShowLeaderboard(LeaderboardPage page);
}
