using System.Globalization;
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The leaderboard's layout: the wooden popup titled LEADERBOARD, eleven planks (the top ten and the player's own
/// place under them), medals for the first three, and CLOSE.
/// </summary>
internal static class LeaderboardTemplate
{
    public const int ROWS = 11;
    public const float ROW_HEIGHT = 64f;
    public const float ROW_WIDTH = 540f;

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
            rows[i] = Row(panel, art, i, top - (i * ROW_HEIGHT));
        }

        SceneObject empty = UiBuild.Node("Empty", panel, UiBuild.Center, new Vector2(0f, 120f), new Vector2(500f, 200f), UiBuild.Center);
        TextLabel emptyText = FlowLook.Text(empty, "No scores yet.\nPlay a game and yours\nwill be the first.", 34f, FlowLook.Ink);

        Button close = FlowLook.WoodButton(panel, art, "CloseButton", new Vector2(0f, -410f), 300f, "CLOSE");
        close.DefaultFocus = true;
        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new LeaderboardUI { Rows = rows, EmptyText = emptyText, PopupAnim = popup, CloseButton = close });
        return root;
    }

    private static LeaderboardRowView Row(SceneObject panel, GameArt art, int index, float y)
    {
        SceneObject row = UiBuild.Node("Row" + index.ToString(CultureInfo.InvariantCulture), panel, UiBuild.Center, new Vector2(0f, y), new Vector2(ROW_WIDTH, ROW_HEIGHT - 8f), UiBuild.Center);
        Image plank = UiBuild.AddSliced(row, art, GameArt.PANEL, _plankEven);

        SceneObject medal = UiBuild.Node("Medal", row, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(58f), UiBuild.Center);
        Image medalImage = UiBuild.AddImage(medal, art.GetSprite(GameArt.STAR), _gold);
        SceneObject rank = UiBuild.Node("Rank", row, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, ROW_HEIGHT), UiBuild.Center);
        TextLabel rankText = FlowLook.Text(rank, "1", 28f, FlowLook.Ink);
        SceneObject name = UiBuild.Node("Name", row, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(270f, ROW_HEIGHT), new Vector2(0f, 0.5f));
        TextLabel nameText = FlowLook.Text(name, string.Empty, 30f, FlowLook.Ink, alignment: TextAnchor.MiddleLeft);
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
