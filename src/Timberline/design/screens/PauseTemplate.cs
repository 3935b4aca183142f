using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The pause popup's layout: the sound and vibration switch rows, the resume button, a row of round buttons for
/// home, play again and the leaderboard, and the close button.
/// </summary>
internal static class PauseTemplate
{
    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(PauseUI.NAME, isRect: true, parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 700f), "PAUSED");

        Button sound = FlowLook.SwitchRow(panel, art, "Sound", 190f, 470f, "sound_on", "Sound");
        Button vibrate = FlowLook.SwitchRow(panel, art, "Vibration", 84f, 470f, "vibration", "Vibration");
        Button resume = FlowLook.WoodButton(panel, art, "ResumeButton", new Vector2(0f, -50f), 360f, "RESUME", icon: "play");
        Button home = FlowLook.RoundButton(panel, art, "HomeButton", new Vector2(-140f, -200f), "home");
        Button again = FlowLook.RoundButton(panel, art, "PlayAgainButton", new Vector2(0f, -200f), "replay");
        Button leaderboard = FlowLook.RoundButton(panel, art, "LeaderboardButton", new Vector2(140f, -200f), "leaderboard");
        Button close = FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-14f, -14f), "close", 88f, UiBuild.TopRight);

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        PauseUI pause = root.AddComponent(new PauseUI
        {
            SoundButton = sound,
            VibrateButton = vibrate,
            SfxOnSprites = FlowLook.SwitchSprites(art, true),
            SfxOffSprites = FlowLook.SwitchSprites(art, false),
            VibrateOnSprites = FlowLook.SwitchSprites(art, true),
            VibrateOffSprites = FlowLook.SwitchSprites(art, false),
            PopupAnim = popup,
            LeaderboardButton = leaderboard,
            PlayAgainButton = again,
            HomeButton = home,
            CloseButton = close,
        });
        resume.OnClick.AddListener(pause.Close);
        return root;
    }
}
