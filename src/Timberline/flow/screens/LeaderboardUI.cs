using System.Numerics;
using Tessra.Common.UI;
using Timberline.Sdk.GameServices;

/// <summary>
/// The platform's leaderboard screen as this game draws it: the best scores ranked, the player's own row lit, and
/// their own place added under the top when they are outside it. A second tab shows today's board of the daily
/// challenge, which the flow fetches, with how many played and, when the back end gives it, the day's best game to
/// watch. Close and back leave it.
/// </summary>
public sealed class LeaderboardUI : UIController
{
    public const string NAME = "LeaderboardUI";

    private static readonly Color _unselected = new(0.62f, 0.58f, 0.56f, 1f);

    private Action? _onClose;
    private LeaderboardPage? _allTime;
    private string _emptyText = string.Empty;

    /// <summary>The row views, top to bottom; the last one is kept for the player's own place below the top.</summary>
    public LeaderboardRowView[] Rows { get; init; } = [];

    public TextLabel? EmptyText { get; init; }

    public PopupAnim? PopupAnim { get; init; }

    public Button? CloseButton { get; init; }

    public Button? AllTimeTab { get; init; }

    public Button? TodayTab { get; init; }

    /// <summary>Plays the day's best game back, when there is one to watch.</summary>
    public Button? WatchButton { get; init; }

    /// <summary>Under the rows on the daily tab: how many played that day.</summary>
    public TextLabel? Footer { get; init; }

    /// <summary>Asked for today's board when its tab is chosen; the flow answers with <see cref="ShowToday"/>.</summary>
    public Action? OnToday { get; set; }

    /// <summary>Watches the day's best game; null when it cannot be watched from where the board was opened.</summary>
    public Action? OnWatchBest { get; set; }

    public bool IsShowingToday { get; private set; }

    /// <summary>What the rows show now: rank, name and score texts, and whether it is the player's.</summary>
    public IReadOnlyList<(string Rank, string Name, string Score, bool IsPlayer)> Shown { get; private set; } = [];

    public void Show(LeaderboardPage page, Action onClose)
    {
        _onClose = onClose;
        _allTime = page;
        ShowAllTimeRows();
        if (PopupAnim != null)
        {
            StartRoutine(PopupAnim.PlayShow(null, true));
        }
    }

    /// <summary>The all-time tab.</summary>
    public void ShowAllTime()
    {
        if (!IsShowingToday)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxTapButton();
        ShowAllTimeRows();
    }

    /// <summary>The daily tab: a message while its board is fetched.</summary>
    public void ShowTodayTab()
    {
        if (IsShowingToday)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxTapButton();
        SelectTab(today: true);
        ShowTodayMessage("Fetching today's board…");
        OnToday?.Invoke();
    }

    /// <summary>Today's board on the daily tab, when it is the tab shown.</summary>
    public void ShowToday(IReadOnlyList<LeaderboardScore> top, LeaderboardScore? player, string footer, bool canWatch)
    {
        if (!IsShowingToday)
        {
            return;
        }

        ShowRows(top, player, "Nobody has played today's board yet.\nBe the first.");
        Footer?.Text = footer;
        Footer?.SceneObject.SetActive(true);
        ShowWatch(canWatch && OnWatchBest != null);
    }

    /// <summary>Why the daily tab shows no board, or that it is coming.</summary>
    public void ShowTodayMessage(string text)
    {
        if (!IsShowingToday)
        {
            return;
        }

        ShowRows([], null, text);
        Footer?.SceneObject.SetActive(false);
        ShowWatch(false);
    }

    public void WatchBest()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        OnWatchBest?.Invoke();
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack() => _onClose?.Invoke();

    protected override void Awake()
    {
        _emptyText = EmptyText?.Text ?? string.Empty;
        CloseButton?.OnClick.AddListener(Close);
        AllTimeTab?.OnClick.AddListener(ShowAllTime);
        TodayTab?.OnClick.AddListener(ShowTodayTab);
        WatchButton?.OnClick.AddListener(WatchBest);
    }

    private void ShowAllTimeRows()
    {
        SelectTab(today: false);
        ShowRows(_allTime?.Top ?? [], _allTime?.Player, _emptyText);
        Footer?.SceneObject.SetActive(false);
        ShowWatch(false);
    }

    private void ShowRows(IReadOnlyList<LeaderboardScore> top, LeaderboardScore? player, string empty)
    {
        var shown = new List<(string, string, string, bool)>();
        int used = 0;
        bool playerInTop = false;
        for (int i = 0; i < top.Count && used < Rows.Length - 1; i++)
        {
            bool isPlayer = player != null && top[i].UserId == player.UserId;
            playerInTop |= isPlayer;
            shown.Add(Rows[used++].Show(top[i], isPlayer, gapBefore: false));
        }

        if (player != null && !playerInTop && used < Rows.Length)
        {
            shown.Add(Rows[used++].Show(player, isPlayer: true, gapBefore: true));
        }

        for (int i = used; i < Rows.Length; i++)
        {
            Rows[i].Hide();
        }

        Shown = shown;
        EmptyText?.Text = empty;
        EmptyText?.SceneObject.SetActive(used == 0);
    }

    // The tab shown is lit, the other greyed.
    private void SelectTab(bool today)
    {
        IsShowingToday = today;
        AllTimeTab?.TargetGraphic?.Color = today ? _unselected : Color.White;
        TodayTab?.TargetGraphic?.Color = today ? Color.White : _unselected;
    }

    // CLOSE moves aside for WATCH when there is a game to watch.
    private void ShowWatch(bool visible)
    {
        WatchButton?.SceneObject.SetActive(visible);
        if (CloseButton?.SceneObject.RectTransform is { } close)
        {
            close.AnchoredPosition = new Vector2(visible ? LeaderboardTemplate.CLOSE_BESIDE_WATCH_X : 0f, close.AnchoredPosition.Y);
        }
    }
}
