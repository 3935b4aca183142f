/*
 * Builds the leaderboard popup in its empty state and passes its controls to LeaderboardUI, which
 * is added last because it needs the rows, labels, buttons and the PopupAnim. Row makes one plank
 * at a time and returns its LeaderboardRowView, so the screen works with views and not with the
 * objects inside them. Rows, footer and the watch button start inactive, while the "No scores yet"
 * text starts visible. Positions are offsets from the panel's centre, worked out to fit a panel
 * 1010 high.
 */
using System.Globalization;
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The leaderboard's layout: the wooden popup titled LEADERBOARD, its two tabs (ALL TIME and the daily challenge's
/// TODAY), eleven planks (the top ten and the player's own place under them), medals for the first three, a line
/// under them, and CLOSE, beside WATCH BEST when the day's best game can be watched.
/// </summary>
internal static class LeaderboardTemplate
{
    public const int ROWS = 11;
    /// <summary>
    /// The distance from one row to the next; the plank itself is 8 units shorter, which leaves the
    /// gap between planks.
    /// </summary>
    public const float ROW_HEIGHT = 64f;
    public const float ROW_WIDTH = 540f;

    /// <summary>Where CLOSE stands when WATCH BEST is beside it.</summary>
    public const float CLOSE_BESIDE_WATCH_X = 140f;

    private static readonly Color _plankEven = new(0.93f, 0.8f, 0.62f, 1f);
    private static readonly Color _plankOdd = new(0.86f, 0.7f, 0.5f, 1f);
    private static readonly Color _plankPlayer = new(1f, 0.72f, 0.3f, 1f);
    private static readonly Color _gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color _silver = new(0.86f, 0.88f, 0.92f, 1f);
    private static readonly Color _bronze = new(0.86f, 0.55f, 0.3f, 1f);

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, LeaderboardUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(620f, 1010f), "LEADERBOARD");

        var rows = new LeaderboardRowView[ROWS];
        float top = 370f;
        for (int i = 0; i < ROWS; i++)
        {
            // Rows run downwards from 370 in steps of 64, so the first is at 370 and the eleventh
            // at -270. The first plank's top edge is then at 398, just under the tabs, which end
            // at 399; a larger step or a higher start needs the tabs moved as well.
            rows[i] = Row(panel, art, i, top - (i * ROW_HEIGHT));
        }

        SceneObject empty = UiBuild.Node("Empty", panel, UiBuild.Center, new Vector2(0f, 120f), new Vector2(500f, 200f), UiBuild.Center);
        TextLabel emptyText = FlowLook.Text(empty, "No scores yet.\nPlay a game and yours\nwill be the first.", 34f, FlowLook.Ink);

        Button allTime = FlowLook.WoodButton(panel, art, "AllTimeTab", new Vector2(-130f, 428f), 240f, "ALL TIME", height: 58f, fontSize: 28f);
        Button today = FlowLook.WoodButton(panel, art, "TodayTab", new Vector2(130f, 428f), 240f, "TODAY", height: 58f, fontSize: 28f);
        SceneObject footer = UiBuild.Node("Footer", panel, UiBuild.Center, new Vector2(0f, -338f), new Vector2(540f, 34f), UiBuild.Center);
        TextLabel footerText = FlowLook.Text(footer, string.Empty, 26f, FlowLook.Ink);
        // The object is switched off, not just blank, so setting the label's text does not show it
        // until the object is active again.
        footer.SetActive(false);

        Button close = FlowLook.WoodButton(panel, art, "CloseButton", new Vector2(0f, -410f), 260f, "CLOSE");
        close.DefaultFocus = true;
        // WATCH BEST spans -270 to -10, while a centred CLOSE spans -130 to 130, so the two
        // overlap until CLOSE is moved. At CLOSE_BESIDE_WATCH_X it spans 10 to 270, which leaves
        // 20 units between them.
        Button watch = FlowLook.WoodButton(panel, art, "WatchButton", new Vector2(-CLOSE_BESIDE_WATCH_X, -410f), 260f, "WATCH BEST", orange: true, fontSize: 34f);
        watch.SceneObject.SetActive(false);
        // The dimming and the panel are passed separately, so the animation can move the panel
        // without moving the full-screen overlay.
        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new LeaderboardUI
        {
            Rows = rows,
            EmptyText = emptyText,
            PopupAnim = popup,
            CloseButton = close,
            AllTimeTab = allTime,
            TodayTab = today,
            WatchButton = watch,
            Footer = footerText,
        });
        return root;
    }

    /// <summary>
    /// Builds one plank with placeholder content and returns it hidden. The index goes into the
    /// object's name only; colours start the same for each row, and the view carries the palettes
    /// for changing them.
    /// </summary>
    private static LeaderboardRowView Row(SceneObject panel, GameArt art, int index, float y)
    {
        SceneObject row = UiBuild.Node("Row" + index.ToString(CultureInfo.InvariantCulture), panel, UiBuild.Center, new Vector2(0f, y), new Vector2(ROW_WIDTH, ROW_HEIGHT - 8f), UiBuild.Center);
        Image plank = UiBuild.AddSliced(row, art, GameArt.PANEL, _plankEven);

        SceneObject medal = UiBuild.Node("Medal", row, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(58f), UiBuild.Center);
        Image medalImage = UiBuild.AddImage(medal, art.GetSprite(GameArt.STAR), _gold);
        // Shares the medal's centre, 44 units from the left edge, and is made after it, so the
        // number is drawn on top of the star.
        SceneObject rank = UiBuild.Node("Rank", row, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, ROW_HEIGHT), UiBuild.Center);
        TextLabel rankText = FlowLook.Text(rank, "1", 28f, FlowLook.Ink);
        SceneObject name = UiBuild.Node("Name", row, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(270f, ROW_HEIGHT), new Vector2(0f, 0.5f));
        TextLabel nameText = FlowLook.Text(name, string.Empty, 30f, FlowLook.Ink, alignment: TextAnchor.MiddleLeft);
        // Anchored by its right edge, while the name is anchored by its left, so the text of each
        // grows towards the middle of the plank.
        SceneObject score = UiBuild.Node("Score", row, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(160f, ROW_HEIGHT), new Vector2(1f, 0.5f));
        TextLabel scoreText = FlowLook.Text(score, "0", 30f, FlowLook.Ink, alignment: TextAnchor.MiddleRight);

        LeaderboardRowView view = row.AddComponent(new LeaderboardRowView
        {
            Plank = plank,
            Medal = medalImage,
            RankText = rankText,
            NameText = nameText,
            ScoreText = scoreText,
            PlankColors = [_plankEven, _plankOdd, _plankPlayer],
            MedalColors = [_gold, _silver, _bronze],
            BaseY = y,
            GapY = 14f,
        });
        row.SetActive(false);
        return view;
    }
}
