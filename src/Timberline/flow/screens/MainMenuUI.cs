using Tessra.Common.Native;
using Tessra.Common.UI;

/// <summary>
/// The main menu: the best score, play, the daily challenge (its date and the day's best, or why it cannot be
/// played now), settings and the leaderboard; the back key asks whether to quit.
/// </summary>
public sealed class MainMenuUI : UIController, IHighScoreListener
{
    public const string NAME = "MainMenuUI";

    private TextLabel? _bestScore;
    private Action? _onPlay;
    private Action? _clickSetting;
    private Action? _onBack;
    private Action? _onDaily;

    public TextLabel? BestScore
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    public Button? PlayButton { get; init; }

    public Button? DailyButton { get; init; }

    public TextLabel? DailyTitle { get; init; }

    /// <summary>The line under the daily button: the day's best, or why the challenge cannot be played now.</summary>
    public TextLabel? DailyDetail { get; init; }

    public Button? SettingButton { get; init; }

    public Button? LeaderboardButton { get; init; }

    public void ShowMainMenu(int bestScore, Action onPlay, Action onClickSetting, Action onBack)
    {
        _onPlay = onPlay;
        _clickSetting = onClickSetting;
        _onBack = onBack;
        RefreshBestScore(bestScore);
    }

    public void ShowDaily(DailyButtonText text, Action onDaily)
    {
        _onDaily = onDaily;
        DailyTitle?.Text = text.Title;
        DailyDetail?.Text = text.Detail;
        // Greyed while there is no board to play, the line under it says why, and a press tries again.
        DailyButton?.TargetGraphic?.Color = text.Available ? Color.White : new Color(0.62f, 0.58f, 0.56f, 1f);
    }

    public void PlayDaily()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onDaily?.Invoke();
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
        DailyButton?.OnClick.AddListener(PlayDaily);
        SettingButton?.OnClick.AddListener(Setting);
        LeaderboardButton?.OnClick.AddListener(ShowLeaderboard);
    }
}
