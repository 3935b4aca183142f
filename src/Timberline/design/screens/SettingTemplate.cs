/*
 * Builds the settings popup's object tree, with FlowLook supplying the styled controls and UiBuild
 * the plain labels. Build lays out the controls on one panel, keeps the ones that react to the
 * player, and finally hands them to a SettingUI on the root. The overlay goes only to PopupAnim,
 * together with the panel's transform. No listeners are attached and no stored settings are read
 * here.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The settings popup's layout: the sound, music and vibration switches, the player's name for the leaderboard,
/// the tutorial button, the version and close.
/// </summary>
internal static class SettingTemplate
{
    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, SettingUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 680f), "SETTINGS");

        SceneObject switches = FlowLook.Row(panel, "Switches", 150f, 160f);
        SoundSwitches sound = FlowLook.SoundSwitches(switches, art, music: true);

        // Centred at x -196 and 110 wide, the label's box starts at -251, which is 39 in from the
        // left edge of the 580 wide panel.
        SceneObject nameLabel = UiBuild.Node("NameLabel", panel, UiBuild.Center, new Vector2(-196f, -20f), new Vector2(110f, 40f), UiBuild.Center);
        FlowLook.Text(nameLabel, "Name", 30f, FlowLook.Ink, alignment: TextAnchor.MiddleLeft);
        // The length limit comes from GameFlow, so the field shares the constant instead of
        // holding a number of its own.
        InputField name = FlowLook.Field(panel, "NameField", "Your name on the leaderboard", new Vector2(54f, -20f), new Vector2(360f, 64f), false, InputFieldContentType.Standard, GameFlow.PLAYER_NAME_LIMIT);
        Button tutorial = FlowLook.WoodButton(panel, art, "TutorialButton", new Vector2(0f, -150f), 380f, "HOW TO PLAY", orange: true);
        Button close = FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-14f, -14f), "close", 88f, UiBuild.TopRight);
        // Anchored to the panel's bottom edge with a centred pivot, so the line spans 37 to 67
        // above that edge and stays there if the panel's height changes.
        SceneObject version = UiBuild.Node("Version", panel, UiBuild.Bottom, new Vector2(0f, 52f), new Vector2(400f, 30f), UiBuild.Center);
        string text = "Timberline " + GameVersion.Text;
        FlowLook.Text(version, text, 24f, FlowLook.Ink.WithAlpha(0.6f));

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new SettingUI
        {
            Switches = sound,
            NameField = name,
            PopupAnim = popup,
            TutorialButton = tutorial,
            CloseButton = close,
        });
        return root;
    }
}
