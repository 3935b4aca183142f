/*
 * Builds the game-over screen's object tree in a single call to Build and returns its root. The
 * overlay, the banner and the panel are created in that order under the root, and the parts that
 * change later are kept in locals on the way. Those locals are then wired into a PopupAnim and a
 * ResultUI on the root, which share the same overlay and panel. No game result is read here: both
 * numbers start at "0" and the note starts empty.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The game-over screen's layout: the darkening overlay, the "board full" ribbon that slides through, and the
/// result panel with the score counting up on its dark board, the best score, a line about a daily game and the
/// play-again button.
/// </summary>
internal static class ResultTemplate
{
    public const string BANNER_TEXT = "BOARD FULL!";

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        // The layer comes from the parent, or is Layers.UI without one. It must be set before the
        // children are made, because UiBuild.Node copies the parent's layer into each element it
        // creates.
        var root = new SceneObject(host, ResultUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root, new Color(0.03f, 0.02f, 0.05f, 0.68f));

        SceneObject banner = UiBuild.Node("OutOfMoves", root, UiBuild.Center, new Vector2(0f, 120f), new Vector2(600f, 150f), UiBuild.Center);
        UiBuild.AddSliced(banner, art, GameArt.BUTTON_ORANGE);
        SceneObject bannerText = UiBuild.Node("Text", banner, UiBuild.Center, new Vector2(0f, 8f), new Vector2(560f, 110f), UiBuild.Center);
        FlowLook.Text(bannerText, BANNER_TEXT, 72f, FlowLook.Cream, outline: true);

        SceneObject panel = FlowLook.Popup(root, art, new Vector2(600f, 640f), "GAME OVER", new Vector2(0f, 20f));
        SceneObject label = UiBuild.Node("ScoreLabel", panel, UiBuild.Center, new Vector2(0f, 170f), new Vector2(400f, 50f), UiBuild.Center);
        FlowLook.Text(label, "SCORE", 36f, FlowLook.Ink);
        SceneObject board = UiBuild.Node("ScoreBoard", panel, UiBuild.Center, new Vector2(0f, 80f), new Vector2(420f, 130f), UiBuild.Center);
        UiBuild.AddSliced(board, art, GameArt.PANEL, new Color(0.5f, 0.33f, 0.22f, 1f));
        SceneObject scoreObj = UiBuild.Node("Score", board, UiBuild.Center, new Vector2(0f, 4f), new Vector2(400f, 110f), UiBuild.Center);
        FlowLook.Text(scoreObj, "0", 96f, FlowLook.Cream, outline: true);
        // ResultUI receives this counter as its Score rather than the label under it, while the
        // best score is handed over as a plain TextLabel.
        NumberRunText score = scoreObj.AddComponent(new NumberRunText { Duration = 0.9f });

        SceneObject bestRow = UiBuild.Node("Best", panel, UiBuild.Center, new Vector2(0f, -40f), new Vector2(400f, 64f), UiBuild.Center);
        SceneObject star = UiBuild.Node("Star", bestRow, new Vector2(0f, 0.5f), new Vector2(70f, 2f), new Vector2(58f), UiBuild.Center);
        UiBuild.AddImage(star, art.GetSprite(GameArt.STAR));
        SceneObject bestLabel = UiBuild.Node("Label", bestRow, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(100f, 50f), new Vector2(0f, 0.5f));
        FlowLook.Text(bestLabel, "BEST", 28f, FlowLook.Ink, alignment: TextAnchor.MiddleLeft);
        // Anchor and pivot are both on the row's right edge, so the box ends at x 360 of the 400
        // wide row. With right alignment a longer number grows leftwards, towards the label that
        // starts at x 110.
        SceneObject bestValue = UiBuild.Node("Value", bestRow, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(180f, 56f), new Vector2(1f, 0.5f));
        TextLabel best = FlowLook.Text(bestValue, "0", 44f, FlowLook.Ink, alignment: TextAnchor.MiddleRight);

        SceneObject noteObj = UiBuild.Node("Note", panel, UiBuild.Center, new Vector2(0f, -96f), new Vector2(540f, 40f), UiBuild.Center);
        TextLabel note = FlowLook.Text(noteObj, string.Empty, 28f, FlowLook.Ink);
        // The note starts hidden but its place is kept: it spans y -116 to -76, just under the
        // best row, which ends at -72.
        noteObj.SetActive(false);

        Button again = FlowLook.WoodButton(panel, art, "PlayAgainButton", new Vector2(0f, -180f), 400f, "PLAY AGAIN", icon: "replay", height: 110f, fontSize: 44f);

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new ResultUI
        {
            ImageOverlay = overlay,
            OverlayObject = overlay.SceneObject,
            Content = panel,
            OutOfMoves = banner,
            BestScore = best,
            Score = score,
            PopupAnim = popup,
            PlayAgainButton = again,
            Note = note,
        });
        return root;
    }
}
