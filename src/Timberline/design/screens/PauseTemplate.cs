/*
 * Builds the pause popup from the FlowLook helpers and returns its root. Overlay and panel come
 * first, then two rows of controls with the resume button between them. PopupAnim is attached next
 * because PauseUI takes it as a reference, and the resume button is connected last because its
 * handler is a method of that PauseUI.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The pause popup's layout: the sound and vibration switches, the resume button, a row of round buttons for
/// home, play again and the leaderboard, and the close button.
/// </summary>
internal static class PauseTemplate
{
    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, PauseUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 640f), "PAUSED");

        SceneObject switches = FlowLook.Row(panel, "Switches", 150f, 170f);
        SoundSwitches sound = FlowLook.SoundSwitches(switches, art);
        Button resume = FlowLook.WoodButton(panel, art, "ResumeButton", new Vector2(0f, -10f), 380f, "RESUME", icon: "play", height: 110f, fontSize: 44f);

        SceneObject actions = FlowLook.Row(panel, "Actions", -160f, 150f);
        Button home = FlowLook.RoundButton(actions, art, "HomeButton", Vector2.Zero, "home");
        // Captions are children of their button, not of the row, so the row still has just three
        // items to space.
        FlowLook.Caption(home.SceneObject, "Home", FlowLook.ROUND_BUTTON);
        Button again = FlowLook.RoundButton(actions, art, "PlayAgainButton", Vector2.Zero, "replay");
        FlowLook.Caption(again.SceneObject, "Restart", FlowLook.ROUND_BUTTON);
        Button leaderboard = FlowLook.RoundButton(actions, art, "LeaderboardButton", Vector2.Zero, "leaderboard");
        FlowLook.Caption(leaderboard.SceneObject, "Ranks", FlowLook.ROUND_BUTTON);
        // The buttons were all created at zero, so the row is arranged once the last one is in; a
        // button added after this call would not be counted in it.
        actions.GetComponent<CenteredRow>()!.Arrange();
        Button close = FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-14f, -14f), "close", 88f, UiBuild.TopRight);
        close.DefaultFocus = true;

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        PauseUI pause = root.AddComponent(new PauseUI
        {
            Switches = sound,
            PopupAnim = popup,
            LeaderboardButton = leaderboard,
            PlayAgainButton = again,
            HomeButton = home,
            CloseButton = close,
        });
        // PauseUI has no reference to the resume button in this layout; resuming is simply the
        // same call as closing.
        resume.OnClick.AddListener(pause.Close);
        return root;
    }
}
