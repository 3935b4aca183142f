using Tessra.Common.Native;
using Tessra.Common.UI;

/// <summary>The main menu: the best score, play, settings and the leaderboard; the back key asks whether to quit.</summary>
public sealed class MainMenuUI : UIController, IHighScoreListener
{
    public const string NAME = "MainMenuUI";

    private TextLabel? _bestScore;
    private Action? _onPlay;
    private Action? _clickSetting;
    private Action? _onBack;

    public TextLabel? BestScore
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    public Button? PlayButton { get; init; }

    public Button? SettingButton { get; init; }

    public Button? LeaderboardButton { get; init; }

    public void ShowMainMenu(int bestScore, Action onPlay, Action onClickSetting, Action onBack)
    {
        _onPlay = onPlay;
        _clickSetting = onClickSetting;
        _onBack = onBack;
        RefreshBestScore(bestScore);
    }

    public void RefreshBestScore(int bestScore) => _bestScore?.Text = NumberRunText.Format(bestScore);

    public void RefreshLeaderboardScore(string leaderboardId, int score) => RefreshBestScore(score);

    public void PlayGame()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPlay?.Invoke();
    }

    public void Setting()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _clickSetting?.Invoke();
    }

    public void ShowLeaderboard()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ShowLeaderboard();
    }

    public override void OnBack() => _onBack?.Invoke();

    protected override void Awake()
    {
        PlayButton?.OnClick.AddListener(PlayGame);
        SettingButton?.OnClick.AddListener(Setting);
        LeaderboardButton?.OnClick.AddListener(ShowLeaderboard);
    }
}
