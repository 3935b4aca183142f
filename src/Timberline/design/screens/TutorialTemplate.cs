using System.Numerics;

/// <summary>
/// The tutorial's layer over the play screen. Only its buttons take presses; everything else lets them through
/// to the game. The message board hangs below the board's usual reach and above the limit line, the confirm
/// button of an instruction sits where the hand pieces are (the player has no piece to move then), and the skip
/// button takes the pause button's place, which the tutorial does without.
/// </summary>
internal static class TutorialTemplate
{
    public const string NAME = "TutorialUI";

    /// <summary>The message board's centre above the screen's bottom edge.</summary>
    public const float MESSAGE_Y = 400f;

    private static readonly Vector2 _messageSize = new(640f, 150f);

    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI") =>
        templates.Register($"{baseUIPath}/{NAME}", parent => Build(parent, art));

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = DialogBuild.Root(NAME, parent);

        SceneObject line = UiBuild.Band("LineHighlight", root, 0.5f, 0f, 56f);
        UiBuild.AddImage(line, art.GetSprite(GameArt.WARNING_LINE), new Color(1f, 0.45f, 0.3f, 1f));
        UiBuild.AddImage(UiBuild.Band("Core", line, 0.5f, 0f, 14f), art.GetSprite(GameArt.LIMIT_LINE), new Color(1f, 0.9f, 0.8f, 1f));
        line.SetActive(false);

        SceneObject zone = UiBuild.Stretched("ScoreZone", root);
        OpacityGroup zoneGroup = zone.AddComponent<OpacityGroup>();
        zoneGroup.Alpha = 0f;

        SceneObject box = UiBuild.Node("MessageBox", zone, UiBuild.Bottom, new Vector2(0f, MESSAGE_Y), _messageSize, UiBuild.Center);
        SceneObject shadow = UiBuild.Node("Shadow", box, UiBuild.Center, new Vector2(0f, -10f), _messageSize + new Vector2(40f, 36f));
        UiBuild.AddImage(shadow, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.7f));
        UiBuild.AddSliced(box, art, GameArt.POPUP);
        SceneObject textObj = UiBuild.Node("Text", box, UiBuild.Center, new Vector2(0f, 2f), _messageSize - new Vector2(70f, 44f));
        TextLabel message = UiBuild.AddText(textObj, string.Empty, 31f, DialogBuild.Ink);
        message.WordWrap = true;
        message.LineSpacing = 1.15f;
        box.SetActive(false);

        SceneObject instruction = UiBuild.Stretched("Instruction", zone);
        instruction.SetActive(false);

        SceneObject hand = UiBuild.Node("HintHand", root, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        Sprite handSprite = art.GetSprite(HintHandPainter.HAND);
        Vector2 tip = HintHandPainter.FingertipFromCentre * handSprite.UnitsPerPixel;
        SceneObject handImage = UiBuild.Node("Hand", hand, UiBuild.Center, -tip, handSprite.NativeSize);
        UiBuild.AddImage(handImage, handSprite);
        hand.SetActive(false);

        TutorialUI controller = root.AddComponent(new TutorialUI
        {
            SpriteHintHand = [handSprite, art.GetSprite(HintHandPainter.HAND_PRESSED)],
            GroupScoreZone = zoneGroup,
            HelpMessageText = message,
            ObjHintHand = hand,
            GroupInstruction = instruction,
            GameOverLineHighlight = line,
        });

        DialogBuild.TextButton(instruction, art, "Confirm", "Got it!", UiBuild.Bottom, new Vector2(0f, PlayLayout.HAND_Y), new Vector2(300f, 100f), true, controller.ConfirmTutorial);
        DialogBuild.TextButton(root, art, "Skip", "Skip", UiBuild.TopRight, new Vector2(-82f, -PlayLayout.BEAM_HEIGHT / 2f), new Vector2(140f, 68f), false, controller.Skip);
        return root;
    }
}
