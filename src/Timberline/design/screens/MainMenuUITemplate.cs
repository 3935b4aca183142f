/*
 * Builds the main menu as a tree of scene objects and returns its root. Build works from back to
 * front, since later children are drawn over earlier ones: background, beam, the cells from Stack,
 * the title from Logo, then the plaque, buttons and version. The two helpers hang their nodes on
 * the given root and return nothing, while Build keeps the best-score label and the three buttons.
 * MainMenuUI is attached last because it receives those references, so a new control must be
 * created before that step.
 */
using System.Globalization;
using System.Numerics;

/// <summary>
/// The main menu's layout: the evening forest, the game's name carved over a small stack of cells, the best score
/// on its plaque, the big play button, the settings and leaderboard buttons and the version at the bottom.
/// </summary>
internal static class MainMenuUITemplate
{
    public const string NAME = MainMenuUI.NAME;

    // A little hanging board: colour values by row, 0 for a gap.
    private static readonly int[][] _stack =
    [
        [1, 2, 3, 5, 4, 1],
        [3, 3, 5, 2, 2, 4],
        [0, 4, 1, 1, 3, 0],
        [0, 0, 2, 7, 0, 0],
    ];

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        UiBuild.AddImage(UiBuild.Stretched("Background", root), art.GetSprite(GameArt.BACKGROUND), raycast: true);

        SceneObject beam = UiBuild.Band("Beam", root, 1f, 0f, 60f, 1f);
        UiBuild.AddSliced(beam, art, GameArt.PANEL, new Color(0.78f, 0.58f, 0.42f, 1f));
        Stack(root, art);
        Logo(root, art);

        SceneObject plaque = UiBuild.Node("BestPlaque", root, UiBuild.Center, new Vector2(0f, -20f), new Vector2(380f, 104f));
        UiBuild.AddSliced(plaque, art, GameArt.PANEL, new Color(0.55f, 0.38f, 0.26f, 1f));
        // The plaque's children are placed from its left edge. The star is centred on x = 58 and
        // 70 wide, so it spans 23 to 93 and leaves 11 units before the two texts, which both start
        // at 104.
        UiBuild.AddImage(UiBuild.Node("Star", plaque, new Vector2(0f, 0.5f), new Vector2(58f, 2f), new Vector2(70f), UiBuild.Center), art.GetSprite(GameArt.STAR));
        SceneObject label = UiBuild.Node("Label", plaque, new Vector2(0f, 0.5f), new Vector2(104f, 18f), new Vector2(240f, 30f), new Vector2(0f, 0.5f));
        UiBuild.AddText(label, "BEST SCORE", 22f, new Color(1f, 0.86f, 0.55f, 1f), TextAnchor.MiddleLeft);
        SceneObject value = UiBuild.Node("Value", plaque, new Vector2(0f, 0.5f), new Vector2(104f, -14f), new Vector2(250f, 46f), new Vector2(0f, 0.5f));
        TextLabel best = UiBuild.AddText(value, "0", 42f, ScreenLook.Cream, TextAnchor.MiddleLeft);

        Button play = ScreenLook.TextButton(root, art, "Play", "PLAY", new Vector2(0f, -190f), 420f, green: true, icon: "play");
        // Scaling the whole object enlarges face, icon and text together: the 420-unit width shows
        // as 483.
        play.SceneObject.Transform.LocalScale = new Vector2(1.15f);

        SceneObject row = UiBuild.Node("Buttons", root, UiBuild.Center, new Vector2(0f, -350f), new Vector2(400f, ScreenLook.ROUND_BUTTON));
        row.AddComponent(new CentredRow { Spacing = 170f });
        // Both buttons get a zero position because the CentredRow on their parent spaces them; an
        // offset given here would compete with it.
        Button settings = ScreenLook.IconButton(row, art, "Settings", "settings", Vector2.Zero, ScreenLook.ROUND_BUTTON);
        Button leaderboard = ScreenLook.IconButton(row, art, "Leaderboard", "leaderboard", Vector2.Zero, ScreenLook.ROUND_BUTTON);

        // The invariant culture keeps the text the same whatever the system's regional settings.
        string version = string.Format(CultureInfo.InvariantCulture, "v{0} ({1})", GameVersion.versionString, GameVersion.buildNumber);
        ScreenLook.Label(root, "Version", version, new Vector2(0f, 28f), new Vector2(300f, 30f), 20f, new Color(1f, 1f, 1f, 0.5f), UiBuild.Bottom);

        root.AddComponent(new MainMenuUI
        {
            BestScore = best,
            PlayButton = play,
            SettingButton = settings,
            LeaderboardButton = leaderboard,
        });
        return root;
    }

    private static void Logo(SceneObject root, GameArt art)
    {
        SceneObject logo = UiBuild.Node("Logo", root, UiBuild.Center, new Vector2(0f, 150f), new Vector2(660f, 170f));
        // The glow is larger than the logo's own 660 × 170 box, so it spills out on all sides, and
        // it is added before the title to stay behind the letters.
        SceneObject glow = UiBuild.Node("Glow", logo, UiBuild.Center, Vector2.Zero, new Vector2(700f, 260f));
        UiBuild.AddImage(glow, art.GetSprite(GameArt.GLOW), new Color(1f, 0.7f, 0.3f, 0.45f));
        TextLabel title = UiBuild.AddText(UiBuild.Node("Title", logo, UiBuild.Center, new Vector2(0f, 10f), new Vector2(660f, 130f)), "TIMBERLINE", 100f, new Color(1f, 0.86f, 0.55f, 1f));
        title.OutlineColor = new Color(0.3f, 0.14f, 0.05f, 1f);
        title.OutlineWidth = 6f;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        title.ShadowOffset = new Vector2(0f, -8f);
        TextLabel tagline = UiBuild.AddText(UiBuild.Node("Tagline", logo, UiBuild.Center, new Vector2(0f, -78f), new Vector2(600f, 40f)), "MATCH THE WOOD, BEAT THE LINE", 26f, ScreenLook.Cream);
        ScreenLook.Outline(tagline);
    }

    /// <summary>
    /// Lays out the non-zero entries of _stack under a node of zero size, 60 units below the top
    /// edge, where the beam ends. Row 0 of the table is the top row.
    /// </summary>
    private static void Stack(SceneObject root, GameArt art)
    {
        const float cell = 70f;
        // The tile fills only a share of its picture, so the picture is enlarged until the tile
        // itself measures 70 units.
        float picture = cell / GameArt.CELL_BODY_SHARE;
        SceneObject stack = UiBuild.Node("Cells", root, UiBuild.Top, new Vector2(0f, -60f), Vector2.Zero, UiBuild.Center);
        for (int row = 0; row < _stack.Length; row++)
        {
            for (int column = 0; column < _stack[row].Length; column++)
            {
                int color = _stack[row][column];
                if (color == 0)
                {
                    continue;
                }

                // Cells are 73 units apart. With six columns, x runs from -182.5 to 182.5, and y
                // from -35 in row 0 to -254 in row 3. Each row is centred by its own length, so
                // gaps need their 0: a row cut to four entries would start at -109.5 and lose its
                // column alignment.
                var position = new Vector2((column - ((_stack[row].Length - 1) / 2f)) * (cell + 3f), -(cell / 2f) - (row * (cell + 3f)));
                UiBuild.AddImage(UiBuild.Node($"Cell{row}_{column}", stack, UiBuild.Center, position, new Vector2(picture)), art.GetSprite(GameArt.CellName(color)));
            }
        }
    }
}
