/*
 * Builds the game-over screen that ScreenTemplates registers by name, using ScreenLook for the
 * shared frame, veil and button and UiBuild for the rest. Build makes the veil first, then the
 * popup with its contents, and the banner last, as a sibling of the popup and not a child, so that
 * each can be moved or hidden without the other. PopupAnim and ResultUI are added to the root at
 * the end, once the objects they refer to exist. The numbers are placeholders of "0" until
 * something writes to the score counter and the best label.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The game-over screen's layout: the "OUT OF ROOM!" banner that slides through over the darkening veil, then the
/// result panel with the score counting up, the best score on its plaque and the play-again button.
/// </summary>
internal static class ResultUITemplate
{
    /// <summary>
    /// Names the root object and also ends the path under which ScreenTemplates registers Build,
    /// "UI/" plus this name by default, so a change here changes the path the screen is loaded by.
    /// </summary>
    public const string NAME = ResultUI.NAME;

    public const string BANNER_TEXT = "OUT OF ROOM!";

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        Image overlay = ScreenLook.Dim(root);

        SceneObject popup = ScreenLook.Popup(root, art, new Vector2(600f, 720f), new Vector2(0f, 0f), "GAME OVER");
        ScreenLook.Label(popup, "ScoreCaption", "SCORE", new Vector2(0f, 200f), new Vector2(400f, 40f), 32f, ScreenLook.SoftInk);

        // Made before the score so that it lies behind the digits, with its centre only 2 units
        // lower than theirs.
        SceneObject glow = UiBuild.Node("Glow", popup, UiBuild.Center, new Vector2(0f, 110f), new Vector2(520f, 220f));
        UiBuild.AddImage(glow, art.GetSprite(GameArt.GLOW), new Color(1f, 0.78f, 0.35f, 0.55f));
        SceneObject scoreObj = UiBuild.Node("Score", popup, UiBuild.Center, new Vector2(0f, 112f), new Vector2(520f, 130f));
        TextLabel scoreText = UiBuild.AddText(scoreObj, "0", 104f, ScreenLook.Gold);
        ScreenLook.Outline(scoreText, 4f);
        NumberRunText score = scoreObj.AddComponent(new NumberRunText { Duration = 0.8f });

        ScreenLook.Divider(popup, art, 20f, 460f);
        SceneObject plaque = UiBuild.Node("BestPlaque", popup, UiBuild.Center, new Vector2(0f, -60f), new Vector2(360f, 96f));
        UiBuild.AddSliced(plaque, art, GameArt.PANEL, new Color(0.55f, 0.38f, 0.26f, 1f));
        UiBuild.AddImage(UiBuild.Node("Star", plaque, new Vector2(0f, 0.5f), new Vector2(54f, 2f), new Vector2(64f), UiBuild.Center), art.GetSprite(GameArt.STAR));
        SceneObject bestLabel = UiBuild.Node("Label", plaque, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(90f, 40f), new Vector2(0f, 0.5f));
        UiBuild.AddText(bestLabel, "BEST", 28f, new Color(1f, 0.86f, 0.55f, 1f), TextAnchor.MiddleLeft);
        // Hung from the plaque's right edge: the box ends at x 332 of 360 and is 170 wide, so it
        // starts at 162 and longer numbers grow to the left.
        SceneObject bestValue = UiBuild.Node("Value", plaque, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(170f, 50f), new Vector2(1f, 0.5f));
        TextLabel best = UiBuild.AddText(bestValue, "0", 40f, ScreenLook.Cream, TextAnchor.MiddleRight);

        // TextButton centres icon and caption as one group. The 10 letters count as 220 wide, so
        // with the 56 icon and a gap of 12 the group is 288 wide: the icon sits at x -116 and the
        // text at 34.
        Button playAgain = ScreenLook.TextButton(popup, art, "PlayAgain", "PLAY AGAIN", new Vector2(0f, -210f), 420f, green: true, icon: "replay");

        // The banner is its own text, so the screen fades the letters as it leaves.
        SceneObject banner = UiBuild.Node("OutOfMoves", root, UiBuild.Center, new Vector2(0f, 80f), new Vector2(720f, 150f));
        TextLabel bannerText = UiBuild.AddText(banner, BANNER_TEXT, 86f, ScreenLook.Cream);
        bannerText.OutlineColor = new Color(0.55f, 0.12f, 0.06f, 1f);
        bannerText.OutlineWidth = 5f;
        bannerText.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        bannerText.ShadowOffset = new Vector2(0f, -6f);

        // Must be added before ResultUI, whose initializer fetches it back from the root with
        // GetComponent.
        root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = popup.Transform });
        root.AddComponent(new ResultUI
        {
            ImageOverlay = overlay,
            BestScore = best,
            Score = score,
            OverlayObject = overlay.SceneObject,
            Content = popup,
            OutOfMoves = banner,
            PopupAnim = root.GetComponent<PopupAnim>(),
            PlayAgainButton = playAgain,
        });
        return root;
    }
}
