using Tessra.Common.UI;
using Timberline.Sdk;
using Timberline.Sdk.GameServices;

/// <summary>
/// The leaderboard screen drawn in the game's own style for the platform's game services, and the name the
/// player's scores carry there, chosen in the settings and kept like the switches.
/// </summary>
public sealed partial class GameFlow : ILeaderboardPresenter
{
    public const string KEY_PLAYER_NAME = "PLAYER_NAME";
    public const int PLAYER_NAME_LIMIT = 16;

    private LeaderboardUI? _leaderboardUI;

    public LeaderboardUI? LeaderboardUI => _leaderboardUI;

    /// <summary>The name on the leaderboard; "Player" until the player chooses one, never the computer's login.</summary>
    public string PlayerName
    {
        get => SceneObject.Host.GameServices().PlayerName;
        set
        {
            string name = string.IsNullOrWhiteSpace(value) ? GameServicesOptions.DEFAULT_PLAYER_NAME : value.Trim();
            if (name.Length > PLAYER_NAME_LIMIT)
            {
                name = name[..PLAYER_NAME_LIMIT];
            }

            SceneObject.Host.GameServices().PlayerName = name;
            if (Settings.GetString(KEY_PLAYER_NAME, string.Empty) != name)
            {
                SetStringFlushed(KEY_PLAYER_NAME, name);
            }
        }
    }

    void ILeaderboardPresenter.ShowLeaderboard(LeaderboardPage page)
    {
        _leaderboardUI = ShowUI<LeaderboardUI>(LeaderboardUI.NAME, false);
        _leaderboardUI.OnToday = ShowDailyBoard;

        // A game is watched from the menu only: from the pause menu it would end the game in play.
        _leaderboardUI.OnWatchBest = CurrentState == GameState.MainMenu ? WatchDailyBest : null;
        _leaderboardUI.Show(page, CloseLeaderboard);
    }

    /// <summary>The game draws the platform's leaderboard, and the stored name goes with the scores.</summary>
    private void SetUpLeaderboardScreen()
    {
        GameServicesClient client = SceneObject.Host.GameServices();
        client.Options.Presenter ??= this;
        client.PlayerName = Settings.GetString(KEY_PLAYER_NAME, GameServicesOptions.DEFAULT_PLAYER_NAME);
    }

    private void CloseLeaderboard()
    {
        if (_leaderboardUI != null)
        {
            UIManager.Instance?.ReleaseUI(_leaderboardUI, true);
            _leaderboardUI = null;
        }
    }
}
