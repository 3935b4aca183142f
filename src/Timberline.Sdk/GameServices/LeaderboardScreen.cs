/*
 * Builds and runs the leaderboard overlay. Create makes a root object with this component, builds
 * the fixed parts once and leaves it hidden. ShowLeaderboard then replaces the rows with those of
 * the given page and makes the root visible, and Close hides it again, so one screen serves many
 * pages. The row objects and the texts in Rows are rebuilt together on each showing.
 */
using System.Globalization;
using System.Numerics;
using Timberline.Engine;

namespace Timberline.Sdk.GameServices;

/// <summary>
/// The leaderboard screen the stand-in shows over the game, the way the platform's own screen would cover it: a
/// dimmed backdrop that swallows touches, a panel with the board's best scores (rank, name, score), the player's
/// row marked and their own place added below when it is outside the top, and a close button.
/// </summary>
public sealed class LeaderboardScreen : Component, ILeaderboardPresenter
{
    public const int SORT_ORDER = 900;
    public const float ROW_HEIGHT = 68f;

    private static readonly Color _backdrop = new(0.05f, 0.03f, 0.02f, 0.72f);
    private static readonly Color _panel = Color.FromHex(0x6B4426);
    private static readonly Color _panelEdge = Color.FromHex(0x3E2614);
    private static readonly Color _rowEven = Color.FromHex(0x7E5431);
    private static readonly Color _rowOdd = Color.FromHex(0x744C2C);
    private static readonly Color _playerRow = Color.FromHex(0xC9863A);
    private static readonly Color _text = Color.FromHex(0xFBEBD2);
    private static readonly Color _title = Color.FromHex(0xFFD27A);
    private static readonly Color _button = Color.FromHex(0xD9683C);

    /// <summary>
    /// The row objects now under the list; its count is also the index of the next row, which sets
    /// position and stripe.
    /// </summary>
    private readonly List<SceneObject> _rows = [];
    /// <summary>
    /// This and the two labels are null until Build has run, which Create sees to; showing a page
    /// before that would fail.
    /// </summary>
    private SceneObject _list = null!;
    private TextLabel _titleLabel = null!;
    private TextLabel _emptyLabel = null!;

    /// <summary>
    /// Raised after the screen is hidden, so a listener already sees IsShown as false.
    /// </summary>
    public event Action? Closed;

    public bool IsShown => SceneObject.ActiveSelf;

    public LeaderboardPage? Page { get; private set; }

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The rows on screen now, top to bottom: rank, name and score texts.</summary>
    public IReadOnlyList<(string Rank, string Name, string Score, bool IsPlayer)> Rows { get; private set; } = [];

    /// <summary>Builds the screen, hidden, as its own overlay root above the game's UI.</summary>
    public static LeaderboardScreen Create(EngineHost host)
    {
        var root = new SceneObject(host, "LeaderboardScreen", isRect: true) { Layer = Layers.UI };
        UIRoot ui = root.AddComponent<UIRoot>();
        ui.SortOrder = SORT_ORDER;
        root.AddComponent<UIScaler>();
        root.AddComponent<HitTester>();
        LeaderboardScreen screen = root.AddComponent<LeaderboardScreen>();
        screen.Build();
        // Hidden only once everything is built; IsShown stays false until the first
        // ShowLeaderboard.
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// May be called while the screen is up: the new page replaces the old one and Closed is not
    /// raised. The rows are filled before the root is activated.
    /// </summary>
    public void ShowLeaderboard(LeaderboardPage page)
    {
        Page = page;
        _titleLabel.Text = "Leaderboard";
        Fill(page);
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
    }

    public void Close()
    {
        // A second call does nothing, so Closed is raised once per showing.
        if (!IsShown)
        {
            return;
        }

        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        // The portrait rule of the game's own UI: wider than the design, the height decides the scale.
        UIScaler? scaler = GetComponent<UIScaler>();
        if (scaler != null)
        {
            Vector2 design = scaler.ReferenceResolution;
            // Compares width to height: a 720 by 1280 design is 0.5625, so a display of 0.75 gives
            // 1 and one of 0.46 gives 0. Equal shapes give 1.
            scaler.MatchWidthOrHeight = design.X / design.Y <= SceneObject.Host.Display.Aspect ? 1f : 0f;
        }
    }

    private void Build()
    {
        SceneObject backdrop = Element("Backdrop", SceneObject);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = _backdrop;

        // 12 units larger than the panel both ways, which leaves a 6-unit border on each side.
        SceneObject edge = Element("PanelEdge", SceneObject, new Vector2(652f, 1052f));
        edge.AddComponent<Image>().Color = _panelEdge;
        SceneObject panel = Element("Panel", SceneObject, new Vector2(640f, 1040f));
        panel.AddComponent<Image>().Color = _panel;

        _titleLabel = Label(Element("Title", panel, new Vector2(600f, 90f), new Vector2(0f, 460f)), 52f, TextAnchor.MiddleCenter, _title);
        _titleLabel.ShadowColor = new Color(0f, 0f, 0f, 0.5f);

        // Twelve rows high: ten scores, the half-row gap and the player's own row take 11.5 of
        // them.
        _list = Element("Rows", panel, new Vector2(600f, ROW_HEIGHT * 12f), new Vector2(0f, 20f));
        _emptyLabel = Label(Element("Empty", panel, new Vector2(560f, 200f), new Vector2(0f, 80f)), 34f, TextAnchor.MiddleCenter, _text);
        _emptyLabel.Text = "No scores yet.\nPlay a game and yours will be the first.";

        SceneObject close = Element("Close", panel, new Vector2(260f, 90f), new Vector2(0f, -440f));
        close.AddComponent<Image>().Color = _button;
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(Close);
        Label(Element("Label", close, new Vector2(260f, 90f)), 40f, TextAnchor.MiddleCenter, _text).Text = "Close";
    }

    private void Fill(LeaderboardPage page)
    {
        foreach (SceneObject row in _rows)
        {
            row.DestroyImmediate();
        }

        // Must be emptied before AddRow runs, or the new rows would be numbered on from the old
        // ones.
        _rows.Clear();
        var rows = new List<(string, string, string, bool)>();
        bool playerInTop = false;
        foreach (LeaderboardScore score in page.Top)
        {
            // Matched by user id, since two players may carry the same name. Without a Player no
            // row is marked.
            bool isPlayer = page.Player != null && score.UserId == page.Player.UserId;
            playerInTop |= isPlayer;
            rows.Add(AddRow(score, isPlayer));
        }

        // A player ranked 57th is not in a top ten, so their row is added last, still with rank
        // 57.
        if (page.Player != null && !playerInTop)
        {
            rows.Add(AddRow(page.Player, isPlayer: true, gapBefore: true));
        }

        Rows = rows;
        // The empty text shows only when the page has neither top scores nor a player's score.
        _emptyLabel.SceneObject.SetActive(rows.Count == 0);
    }

    private (string, string, string, bool) AddRow(LeaderboardScore score, bool isPlayer, bool gapBefore = false)
    {
        int index = _rows.Count;
        // Centre of the row, measured from the middle of the list, whose top is at 408. Row 0 lies
        // at 408 - 34 = 374 and row 1 at 306; a player's row at index 10 lies at 408 - 714 - 34 =
        // -340, the last 34 being the gap.
        float top = (ROW_HEIGHT * 6f) - (ROW_HEIGHT * (index + 0.5f)) - (gapBefore ? ROW_HEIGHT * 0.5f : 0f);
        SceneObject row = Element("Row" + index.ToString(CultureInfo.InvariantCulture), _list, new Vector2(600f, ROW_HEIGHT - 6f), new Vector2(0f, top));
        row.AddComponent<Image>().Color = isPlayer ? _playerRow : (index % 2 == 0 ? _rowEven : _rowOdd);

        string rank = score.Rank.ToString(CultureInfo.InvariantCulture);
        string name = Shorten(score.UserName, 18);
        // Grouped by thousands whatever the computer's culture: 1234567 becomes "1,234,567".
        string value = score.Value.ToString("N0", CultureInfo.InvariantCulture);
        Label(Element("Rank", row, new Vector2(90f, ROW_HEIGHT), new Vector2(-250f, 0f)), 34f, TextAnchor.MiddleCenter, _text).Text = rank;
        Label(Element("Name", row, new Vector2(300f, ROW_HEIGHT), new Vector2(-45f, 0f)), 34f, TextAnchor.MiddleLeft, _text).Text = name;
        Label(Element("Score", row, new Vector2(190f, ROW_HEIGHT), new Vector2(195f, 0f)), 34f, TextAnchor.MiddleRight, _text).Text = value;
        _rows.Add(row);
        return (rank, name, value, isPlayer);
    }

    /// <summary>
    /// The result is never longer than max, ellipsis included: with 18, a name of 20 characters
    /// keeps its first 17.
    /// </summary>
    private static string Shorten(string text, int max) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max - 1), "…");

    private static SceneObject Element(string name, SceneObject parent, Vector2? size = null, Vector2? position = null)
    {
        var obj = new SceneObject(name, isRect: true, parent: parent) { Layer = Layers.UI };
        RectTransform rect = obj.RectTransform!;
        // Without a size the rectangle keeps the one it was created with; without a position it
        // goes to zero.
        rect.SizeDelta = size ?? rect.SizeDelta;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return obj;
    }

    private static TextLabel Label(SceneObject obj, float size, TextAnchor alignment, Color color)
    {
        TextLabel label = obj.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.WordWrap = true;
        return label;
    }
}
