/*
 * Builds the main menu and ends by giving its buttons and changing labels to MainMenuUI. The order
 * of creation is the order of drawing: the cells come before the beam and its shadow, so they seem
 * to hang from behind it, and the sign, plaque and buttons follow. HangingCells and TitleSign add
 * fixed decoration, while BestScore returns the label that shows the number. Sizes shared with the
 * board come from PlayLayout, so a change there moves the beam, the cells and the corner buttons
 * here too.
 */
using System.Numerics;

/// <summary>
/// The main menu's layout: the evening sky with a few rows of cells hanging from the wooden beam, the game's name
/// on a wooden sign, the best score on its plaque, the big play button, the daily challenge's button with its line
/// under it, the settings and leaderboard buttons and the version.
/// </summary>
internal static class MainMenuTemplate
{
    /// <summary>
    /// LoadingTemplate shows this text as well, in a larger size, so a new title has to fit both
    /// screens.
    /// </summary>
    public const string TITLE = "TIMBERLINE";

    // Short columns of cells under the beam, as a board looks at the start of a game.
    private static readonly int[][] _hangingColumns =
    [
        [1, 3], [2, 2, 5], [5, 1], [3, 3, 4], [4, 7], [2, 4, 4], [1, 5], [3, 2, 1], [6],
    ];

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, MainMenuUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();

        UiBuild.AddImage(UiBuild.Stretched("Background", root), art.GetSprite(GameArt.BACKGROUND));
        HangingCells(root, art);
        SceneObject beam = UiBuild.Band("Beam", root, 1f, 0f, PlayLayout.BEAM_HEIGHT, 1f);
        UiBuild.AddSliced(beam, art, GameArt.PANEL, new Color(0.78f, 0.58f, 0.42f, 1f));
        // Starts 10 units above the beam's lower edge and is 26 high, so it reaches 16 units below
        // the beam and falls on the cells.
        SceneObject shade = UiBuild.Band("BeamShadow", root, 1f, -PlayLayout.BEAM_HEIGHT + 10f, 26f, 1f);
        UiBuild.AddImage(shade, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.55f));

        TitleSign(root, art);
        TextLabel best = BestScore(root, art);

        // The middle column is spaced by hand: PLAY covers -158 to -282, DAILY -320 to -424 and
        // its detail line -432 to -472. Making a button taller means moving those under it.
        Button play = FlowLook.WoodButton(root, art, "PlayButton", new Vector2(0f, -220f), 400f, "PLAY", icon: "play", height: 124f, fontSize: 56f);
        play.DefaultFocus = true;
        Button daily = FlowLook.WoodButton(root, art, "DailyButton", new Vector2(0f, -372f), 400f, "DAILY", orange: true, height: 104f, fontSize: 40f);
        SceneObject dailyDetail = UiBuild.Node("DailyDetail", root, UiBuild.Center, new Vector2(0f, -452f), new Vector2(640f, 40f), UiBuild.Center);
        // On the beam, where the play screen has its pause button.
        float beamY = -PlayLayout.BEAM_HEIGHT / 2f;
        Button settings = FlowLook.RoundButton(root, art, "SettingButton", new Vector2(-62f, beamY), "settings", 84f, UiBuild.TopRight);
        Button leaderboard = FlowLook.RoundButton(root, art, "LeaderboardButton", new Vector2(62f, beamY), "leaderboard", 84f, UiBuild.TopLeft);

        SceneObject version = UiBuild.Node("Version", root, UiBuild.Bottom, new Vector2(0f, 34f), new Vector2(400f, 30f), UiBuild.Center);
        string text = "v" + GameVersion.Text;
        UiBuild.AddText(version, text, 24f, new Color(1f, 0.96f, 0.87f, 0.55f));

        root.AddComponent(new MainMenuUI
        {
            BestScore = best,
            PlayButton = play,
            DailyButton = daily,
            DailyTitle = daily.SceneObject.GetComponentInChildren<TextLabel>(),
            DailyDetail = FlowLook.Text(dailyDetail, string.Empty, 28f, FlowLook.Cream, outline: true),
            SettingButton = settings,
            LeaderboardButton = leaderboard,
        });
        return root;
    }

    private static void HangingCells(SceneObject root, GameArt art)
    {
        Vector2 cell = PlayLayout.CellSize;
        float step = cell.X + PlayLayout.Spacing.X;
        // Half the width between the first and last column centres, to the left. With nine columns
        // this is four steps, so the fifth column stands at x = 0.
        float left = -step * (_hangingColumns.Length - 1) / 2f;
        SceneObject cells = UiBuild.Node("Cells", root, UiBuild.Top, new Vector2(0f, -PlayLayout.BOARD_TOP), Vector2.Zero, UiBuild.Center);
        for (int col = 0; col < _hangingColumns.Length; col++)
        {
            int[] colors = _hangingColumns[col];
            for (int row = 0; row < colors.Length; row++)
            {
                // Half a cell is taken off first, so the top edge of row 0, not its centre, lies
                // on the board's top line; each further row drops by a cell and its spacing.
                var position = new Vector2(left + (col * step), -(cell.Y / 2f) - (row * (cell.Y + PlayLayout.Spacing.Y)));
                SceneObject obj = UiBuild.Node($"Cell{col}_{row}", cells, UiBuild.Center, position, new Vector2(PlayLayout.CellPicture), UiBuild.Center);
                UiBuild.AddImage(obj, art.GetSprite(GameArt.CellName(colors[row])));
            }
        }
    }

    private static void TitleSign(SceneObject root, GameArt art)
    {
        SceneObject sign = UiBuild.Node("TitleSign", root, UiBuild.Center, new Vector2(0f, 130f), new Vector2(600f, 170f), UiBuild.Center);
        // Stands out 30 units round the sign and is 14 lower, so it shows 44 below but 16 above.
        // The board is a separate child made after it, because an image on the sign itself would
        // be drawn under the shadow.
        SceneObject shadow = UiBuild.Node("Shadow", sign, UiBuild.Center, new Vector2(0f, -14f), new Vector2(660f, 230f), UiBuild.Center);
        UiBuild.AddImage(shadow, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.75f));
        UiBuild.AddSliced(UiBuild.Stretched("Board", sign), art, GameArt.PANEL, FlowLook.PlaqueTint);
        SceneObject title = UiBuild.Node("Title", sign, UiBuild.Center, new Vector2(0f, 18f), new Vector2(560f, 90f), UiBuild.Center);
        FlowLook.Text(title, TITLE, 72f, FlowLook.Cream, outline: true);
        SceneObject tagline = UiBuild.Node("Tagline", sign, UiBuild.Center, new Vector2(0f, -46f), new Vector2(560f, 36f), UiBuild.Center);
        FlowLook.Text(tagline, "match the wood, hold the line", 28f, FlowLook.Ink);
    }

    /// <summary>
    /// Builds the plaque with its star and caption and returns the value label alone, the one part
    /// that changes. The value is held by its right edge, so longer scores grow leftwards and stay
    /// inside the plaque's right border.
    /// </summary>
    private static TextLabel BestScore(SceneObject root, GameArt art)
    {
        SceneObject plaque = UiBuild.Node("Best", root, UiBuild.Center, new Vector2(0f, -40f), new Vector2(330f, 86f), UiBuild.Center);
        UiBuild.AddSliced(plaque, art, GameArt.PANEL, new Color(0.55f, 0.38f, 0.26f, 1f));
        SceneObject star = UiBuild.Node("Star", plaque, new Vector2(0f, 0.5f), new Vector2(52f, 2f), new Vector2(62f), UiBuild.Center);
        UiBuild.AddImage(star, art.GetSprite(GameArt.STAR));
        SceneObject label = UiBuild.Node("Label", plaque, new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(90f, 40f), new Vector2(0f, 0.5f));
        FlowLook.Text(label, "BEST", 28f, FlowLook.Gold, alignment: TextAnchor.MiddleLeft);
        SceneObject value = UiBuild.Node("Value", plaque, new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(150f, 56f), new Vector2(1f, 0.5f));
        return FlowLook.Text(value, "0", 44f, FlowLook.Cream, outline: true, alignment: TextAnchor.MiddleRight);
    }
}
