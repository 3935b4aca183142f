using Tessra.Common.UI;
using Timberline.Sdk.GameServices;

/// <summary>
/// The platform's leaderboard screen as this game draws it: the best scores ranked, the player's own row lit, and
/// their own place added under the top when they are outside it. Close and back leave it.
/// </summary>
public sealed class LeaderboardUI : UIController
{
    public const string NAME = "LeaderboardUI";

    private Action? _onClose;

    /// <summary>The row views, top to bottom; the last one is kept for the player's own place below the top.</summary>
    public LeaderboardRowView[] Rows { get; init; } = [];

    public TextLabel? EmptyText { get; init; }

    public PopupAnim? PopupAnim { get; init; }

    public Button? CloseButton { get; init; }

    /// <summary>What the rows show now: rank, name and score texts, and whether it is the player's.</summary>
    public IReadOnlyList<(string Rank, string Name, string Score, bool IsPlayer)> Shown { get; private set; } = [];

    public void Show(LeaderboardPage page, Action onClose)
    {
        _onClose = onClose;
        var shown = new List<(string, string, string, bool)>();
        int used = 0;
        bool playerInTop = false;
        for (int i = 0; i < page.Top.Count && used < Rows.Length - 1; i++)
        {
            bool isPlayer = page.Player != null && page.Top[i].UserId == page.Player.UserId;
            playerInTop |= isPlayer;
            shown.Add(Rows[used++].Show(page.Top[i], isPlayer, gapBefore: false));
        }

        if (page.Player != null && !playerInTop && used < Rows.Length)
        {
            shown.Add(Rows[used++].Show(page.Player, isPlayer: true, gapBefore: true));
        }

        for (int i = used; i < Rows.Length; i++)
        {
            Rows[i].Hide();
        }

        Shown = shown;
        EmptyText?.SceneObject.SetActive(used == 0);
        if (PopupAnim != null)
        {
            StartRoutine(PopupAnim.PlayShow(null, true));
        }
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack() => _onClose?.Invoke();

    protected override void Awake() => CloseButton?.OnClick.AddListener(Close);
}
