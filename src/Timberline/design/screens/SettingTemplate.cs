using System.Globalization;
using System.Numerics;
using Tessra.Common.UI;

/// <summary>The settings popup's layout: the sound and vibration switches, the tutorial button, the version and close.</summary>
internal static class SettingTemplate
{
    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, SettingUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 520f), "SETTINGS");

        SceneObject switches = FlowLook.Row(panel, "Switches", 80f, 170f);
        SoundSwitches sound = FlowLook.SoundSwitches(switches, art);
        Button tutorial = FlowLook.WoodButton(panel, art, "TutorialButton", new Vector2(0f, -100f), 380f, "HOW TO PLAY", orange: true);
        Button close = FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-14f, -14f), "close", 88f, UiBuild.TopRight);
        SceneObject version = UiBuild.Node("Version", panel, UiBuild.Bottom, new Vector2(0f, 52f), new Vector2(400f, 30f), UiBuild.Center);
        string text = string.Format(CultureInfo.InvariantCulture, "Timberline {0} ({1})", GameVersion.versionString, GameVersion.buildNumber);
        FlowLook.Text(version, text, 24f, FlowLook.Ink.WithAlpha(0.6f));

        PopupAnim popup = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = panel.Transform });
        root.AddComponent(new SettingUI
        {
            Switches = sound,
            PopupAnim = popup,
            TutorialButton = tutorial,
            CloseButton = close,
        });
        return root;
    }
}
