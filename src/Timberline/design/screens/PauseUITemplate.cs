/*
 * Builds the pause popup from the ScreenLook helpers and returns its root. From top to bottom it
 * holds a row of round buttons, a divider and three wide buttons. PauseUI receives the controls
 * and both sets of switch pictures, and the resume button is then tied to its Close method, which
 * needs the finished PauseUI object.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The pause popup's layout: "PAUSED" on the plaque, the sound and vibration switches beside the leaderboard,
/// then resume, play again and home; the cross in the corner closes it like resume.
/// </summary>
internal static class PauseUITemplate
{
    public const string NAME = PauseUI.NAME;

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        Image overlay = ScreenLook.Dim(root);
        SceneObject popup = ScreenLook.Popup(root, art, new Vector2(580f, 760f), new Vector2(0f, -10f), "PAUSED");
        Button close = ScreenLook.IconButton(popup, art, "Close", "close", new Vector2(-26f, -26f), 84f, UiBuild.TopRight);

        SceneObject row = UiBuild.Node("Switches", popup, UiBuild.Center, new Vector2(0f, 180f), new Vector2(480f, ScreenLook.ROUND_BUTTON));
        row.AddComponent(new CentredRow { Spacing = 150f });
        // Both switches are built with their "on" pictures. PauseUI is given the "on" and "off"
        // sets below, so that it can show either state.
        Button sound = ScreenLook.Switch(row, art, "Sound", GameArt.SOUND_ON, "SOUND", Vector2.Zero);
        Button vibrate = ScreenLook.Switch(row, art, "Vibrate", GameArt.VIBRATION_ON, "VIBRATION", Vector2.Zero);
        Button leaderboard = ScreenLook.IconButton(row, art, "Leaderboard", "leaderboard", Vector2.Zero, ScreenLook.ROUND_BUTTON);
        // The caption's top edge is fixed 8 units below the button's bottom edge, so it hangs
        // outside the button.
        SceneObject caption = UiBuild.Node("Caption", leaderboard.SceneObject, UiBuild.Bottom, new Vector2(0f, -8f), new Vector2(200f, 34f), UiBuild.Top);
        UiBuild.AddText(caption, "RANKING", 24f, ScreenLook.SoftInk);

        ScreenLook.Divider(popup, art, 60f, 440f);
        // The three wide buttons are 125 units apart, at -20, -145 and -270. Home's centre is then
        // 110 units above the bottom of the 760-unit popup, so a fourth button at this pitch would
        // not fit.
        Button resume = ScreenLook.TextButton(popup, art, "Resume", "RESUME", new Vector2(0f, -20f), 400f, green: true, icon: "play");
        Button playAgain = ScreenLook.TextButton(popup, art, "PlayAgain", "PLAY AGAIN", new Vector2(0f, -145f), 400f, green: false, icon: "replay");
        Button home = ScreenLook.TextButton(popup, art, "Home", "HOME", new Vector2(0f, -270f), 400f, green: false, icon: "home");

        // PopupAnim must be on the root before the next statement, which fetches it with
        // GetComponent while filling in PauseUI.
        root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = popup.Transform });
        PauseUI pause = root.AddComponent(new PauseUI
        {
            SoundButton = sound,
            VibrateButton = vibrate,
            SfxOnSprites = art.ButtonStates(GameArt.SOUND_ON),
            SfxOffSprites = art.ButtonStates(GameArt.SOUND_OFF),
            VibrateOnSprites = art.ButtonStates(GameArt.VIBRATION_ON),
            VibrateOffSprites = art.ButtonStates(GameArt.VIBRATION_OFF),
            PopupAnim = root.GetComponent<PopupAnim>(),
            LeaderboardButton = leaderboard,
            PlayAgainButton = playAgain,
            HomeButton = home,
            CloseButton = close,
        });
        resume.OnClick.AddListener(pause.Close);
        return root;
    }
}
