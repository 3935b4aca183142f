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

        // The screen takes part in pointer hits only with a hit tester of its own.
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 700f), "PAUSED");

        SceneObject column = UiBuild.Stretched("Rows", panel);
        column.AddComponent(new StackedColumn { Spacing = 22f, Padding = 190f, OffsetY = 12f, Frame = panel.RectTransform });
        Button sound = FlowLook.SwitchRow(column, art, "Sound", 0f, 470f, "sound_on", "Sound");
        Button vibrate = FlowLook.SwitchRow(column, art, "Vibration", 0f, 470f, "vibration", "Vibration");
        Button resume = FlowLook.WoodButton(column, art, "ResumeButton", Vector2.Zero, 360f, "RESUME", icon: "play");
        SceneObject buttons = UiBuild.Node("Buttons", column, UiBuild.Center, Vector2.Zero, new Vector2(420f, FlowLook.ROUND_BUTTON + 40f), UiBuild.Center);
        Button home = FlowLook.RoundButton(buttons, art, "HomeButton", new Vector2(-140f, 10f), "home");
        Button again = FlowLook.RoundButton(buttons, art, "PlayAgainButton", new Vector2(0f, 10f), "replay");
        Button leaderboard = FlowLook.RoundButton(buttons, art, "LeaderboardButton", new Vector2(140f, 10f), "leaderboard");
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
