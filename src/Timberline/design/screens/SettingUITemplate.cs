/*
 * Builds the settings popup that ScreenTemplates registers by name, from ScreenLook's shared
 * parts. Build creates the veil and popup, fills the popup, then adds PopupAnim and SettingUI to
 * the root, in that order because SettingUI's initializer looks PopupAnim up there.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>The settings popup's layout: the sound and vibration switches, how to play (the tutorial) and the close cross.</summary>
internal static class SettingUITemplate
{
    public const string NAME = SettingUI.NAME;

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        Image overlay = ScreenLook.Dim(root);
        SceneObject popup = ScreenLook.Popup(root, art, new Vector2(560f, 560f), new Vector2(0f, 0f), "SETTINGS");
        // The button's centre lies 26 inside the corner but its radius is 42, so it sticks out 16
        // past the popup's top and right edges.
        Button close = ScreenLook.IconButton(popup, art, "Close", "close", new Vector2(-26f, -26f), 84f, UiBuild.TopRight);

        SceneObject row = UiBuild.Node("Switches", popup, UiBuild.Center, new Vector2(0f, 80f), new Vector2(440f, ScreenLook.ROUND_BUTTON));
        // Both switches are created at position zero, so setting them apart is left to this
        // component.
        row.AddComponent(new CentredRow { Spacing = 170f });
        Button sound = ScreenLook.Switch(row, art, "Sound", GameArt.SOUND_ON, "SOUND", Vector2.Zero);
        Button vibrate = ScreenLook.Switch(row, art, "Vibrate", GameArt.VIBRATION_ON, "VIBRATION", Vector2.Zero);

        ScreenLook.Divider(popup, art, -45f, 420f);
        Button tutorial = ScreenLook.TextButton(popup, art, "Tutorial", "HOW TO PLAY", new Vector2(0f, -140f), 400f, green: true);

        root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = popup.Transform });
        root.AddComponent(new SettingUI
        {
            SoundButton = sound,
            VibrateButton = vibrate,
            SfxOnSprites = art.ButtonStates(GameArt.SOUND_ON),
            SfxOffSprites = art.ButtonStates(GameArt.SOUND_OFF),
            VibrateOnSprites = art.ButtonStates(GameArt.VIBRATION_ON),
            VibrateOffSprites = art.ButtonStates(GameArt.VIBRATION_OFF),
            PopupAnim = root.GetComponent<PopupAnim>(),
            TutorialButton = tutorial,
            CloseButton = close,
        });
        return root;
    }
}
