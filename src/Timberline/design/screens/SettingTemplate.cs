using System.Numerics;
using Tessra.Common.UI;

/// <summary>The settings popup's layout: the sound and vibration switch rows, the tutorial button and the close button.</summary>
internal static class SettingTemplate
{
    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(SettingUI.NAME, isRect: true, parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 560f), "SETTINGS");

        SceneObject column = UiBuild.Stretched("Rows", panel);
        column.AddComponent(new StackedColumn { Spacing = 22f, Padding = 200f, OffsetY = 12f, Frame = panel.RectTransform });
        Button sound = FlowLook.SwitchRow(column, art, "Sound", 0f, 470f, "sound_on", "Sound");
        Button vibrate = FlowLook.SwitchRow(column, art, "Vibration", 0f, 470f, "vibration", "Vibration");
        Button tutorial = FlowLook.WoodButton(column, art, "TutorialButton", Vector2.Zero, 360f, "HOW TO PLAY", orange: true);
        Button close = FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-14f, -14f), "close", 88f, UiBuild.TopRight);

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new SettingUI
        {
            SoundButton = sound,
            VibrateButton = vibrate,
            SfxOnSprites = FlowLook.SwitchSprites(art, true),
            SfxOffSprites = FlowLook.SwitchSprites(art, false),
            VibrateOnSprites = FlowLook.SwitchSprites(art, true),
            VibrateOffSprites = FlowLook.SwitchSprites(art, false),
            PopupAnim = popup,
            TutorialButton = tutorial,
            CloseButton = close,
        });
        return root;
    }
}
