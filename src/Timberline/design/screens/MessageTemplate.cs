/*
 * Builds the exit confirmation and returns its root. The dimming overlay is created before the
 * panel so that the panel lies over it, and both are then handed to DialogAnim. MessageUI comes
 * last, with the message, the two buttons and their texts; no click handlers are attached here.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>The yes/no popup's layout, with the exit confirmation's texts: the question, then stay and quit.</summary>
internal static class MessageTemplate
{
    public const string MESSAGE = "Leaving so soon?\nYour best score is kept.";
    public const string YES = "QUIT";
    public const string NO = "STAY";

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        // The popup takes its parent's layer, or the UI layer when it has no parent.
        var root = new SceneObject(host, MessageUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, new Vector2(580f, 420f), "QUIT GAME");

        SceneObject message = UiBuild.Node("Message", panel, UiBuild.Center, new Vector2(0f, 40f), new Vector2(480f, 140f), UiBuild.Center);
        TextLabel messageText = FlowLook.Text(message, MESSAGE, 36f, FlowLook.Ink);
        messageText.LineSpacing = 1.25f;
        Button no = FlowLook.WoodButton(panel, art, "NoButton", new Vector2(-118f, -110f), 216f, NO);
        // The button centres are 236 units apart and each is 216 wide, which leaves a gap of 20.
        Button yes = FlowLook.WoodButton(panel, art, "YesButton", new Vector2(118f, -110f), 216f, YES, orange: true);

        root.AddComponent(new DialogAnim { ObjectContent = panel.Transform, ImageOverlay = overlay });
        // The texts are looked up by the child name "Label". If a button has no such child, its
        // text reference is null and the build still completes.
        root.AddComponent(new MessageUI
        {
            MessageText = messageText,
            YesText = yes.SceneObject.Find("Label")?.GetComponent<TextLabel>(),
            NoText = no.SceneObject.Find("Label")?.GetComponent<TextLabel>(),
            YesButton = yes,
            NoButton = no,
        });
        return root;
    }
}
