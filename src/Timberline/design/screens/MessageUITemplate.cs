/*
 * Builds a yes/no popup from the ScreenLook helpers and returns its root. The overlay and popup go
 * to DialogAnim, then MessageUI receives the message, both buttons and their texts, so all of
 * these must exist first.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>The yes/no popup's layout; its design texts are the exit question, which the flow keeps.</summary>
internal static class MessageUITemplate
{
    public const string NAME = MessageUI.NAME;

    public const string MESSAGE = "Do you really want\nto quit the game?";

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        Image overlay = ScreenLook.Dim(root);
        SceneObject popup = ScreenLook.Popup(root, art, new Vector2(580f, 440f), new Vector2(0f, 0f), "QUIT?");
        popup.AddComponent<OpacityGroup>();
        TextLabel message = ScreenLook.Label(popup, "Message", MESSAGE, new Vector2(0f, 50f), new Vector2(500f, 130f), 36f, ScreenLook.Ink);
        message.LineSpacing = 1.25f;

        // Yes stands on the left and no on the right, the reverse of MessageTemplate, so positions
        // can't be copied between the two.
        Button yes = ScreenLook.TextButton(popup, art, "Yes", "YES", new Vector2(-128f, -120f), 230f, green: false);
        Button no = ScreenLook.TextButton(popup, art, "No", "NO", new Vector2(128f, -120f), 230f, green: true);

        root.AddComponent(new DialogAnim { ObjectContent = popup.Transform, ImageOverlay = overlay });
        // The button texts are found by the child name "Text"; renaming that child would make the
        // build fail here.
        root.AddComponent(new MessageUI
        {
            MessageText = message,
            YesText = yes.SceneObject.Find("Text")!.GetComponent<TextLabel>(),
            NoText = no.SceneObject.Find("Text")!.GetComponent<TextLabel>(),
            YesButton = yes,
            NoButton = no,
        });
        return root;
    }
}
