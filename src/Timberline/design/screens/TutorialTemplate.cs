using System.Numerics;

/// <summary>
/// The tutorial's layer over the play screen. Only its buttons take presses; everything else lets them through
/// to the game. The message board hangs under the board's usual reach, or over the board's top rows once the board
/// has grown down to it; the confirm button of an instruction covers the hand pieces (the player has no piece to
/// move then); the skip button takes the pause button's place, which the tutorial does without.
/// </summary>
internal static class TutorialTemplate
{
    public const string NAME = "TutorialUI";

    /// <summary>The message board's centre above the screen's bottom edge.</summary>
    public const float MESSAGE_Y = 400f;

    /// <summary>How far the message box's centre sits under the board's top when it is moved over the board.</summary>
    public const float MESSAGE_HIGH_BELOW_BOARD_TOP = 110f;

    /// <summary>The confirm button's centre above the screen's bottom edge.</summary>
    public const float CONFIRM_Y = 92f;

    /// <summary>The hint hand is drawn larger than its picture, to be seen at a glance.</summary>
    private const float HAND_SCALE = 1.4f;

    private const float DESIGN_WIDTH = 720f;
    private const float DESIGN_HEIGHT = 1280f;

    private static readonly Vector2 _messageSize = new(650f, 160f);

    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI") =>
        templates.Register($"{baseUIPath}/{NAME}", (host, parent) => Build(host, parent, art));

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();

        SceneObject line = UiBuild.Band("LineHighlight", root, 0.5f, 0f, 96f);
        UiBuild.AddImage(line, art.GetSprite(GameArt.WARNING_LINE), new Color(1f, 0.28f, 0.16f, 1f));
        UiBuild.AddImage(UiBuild.Band("Glow", line, 0.5f, 0f, 40f), art.GetSprite(GameArt.WARNING_LINE), new Color(1f, 0.55f, 0.3f, 1f));
        UiBuild.AddImage(UiBuild.Band("Core", line, 0.5f, 0f, 12f), art.GetSprite(GameArt.LIMIT_LINE), new Color(1f, 0.95f, 0.85f, 1f));
        line.SetActive(false);

        SceneObject zone = UiBuild.Stretched("ScoreZone", root);
        OpacityGroup zoneGroup = zone.AddComponent<OpacityGroup>();
        zoneGroup.Alpha = 0f;

        SceneObject box = FlowLook.Popup(zone, art, _messageSize, null, new Vector2(0f, MESSAGE_Y - (DESIGN_HEIGHT / 2f)));
        box.Name = "MessageBox";
        SceneObject textObj = UiBuild.Node("Text", box, UiBuild.Center, new Vector2(0f, 2f), _messageSize - new Vector2(76f, 44f), UiBuild.Center);
        TextLabel message = FlowLook.Text(textObj, string.Empty, 32f, FlowLook.Ink);
        message.WordWrap = true;
        message.LineSpacing = 1.15f;
        message.RaycastTarget = false;
        box.SetActive(false);

        SceneObject instruction = UiBuild.Stretched("Instruction", zone);

        // A dim shelf over the hand pieces, which have nothing to do while an instruction shows; the message box,
        // which may sit on it, draws above it.
        instruction.SetSiblingIndex(box.SiblingIndex);
        SceneObject shelf = UiBuild.Band("Shelf", instruction, 0f, 0f, CONFIRM_Y + 84f, 0f);
        UiBuild.AddImage(shelf, null, new Color(0.08f, 0.05f, 0.06f, 0.82f));
        instruction.SetActive(false);

        SceneObject hand = UiBuild.Node("HintHand", root, UiBuild.Center, Vector2.Zero, Vector2.Zero, UiBuild.Center);
        Sprite handSprite = art.GetSprite(HintHandPainter.HAND);
        Vector2 tip = HintHandPainter.FingertipFromCentre * handSprite.UnitsPerPixel;
        SceneObject handImage = UiBuild.Node("Hand", hand, UiBuild.Center, -tip, handSprite.NativeSize, UiBuild.Center);
        UiBuild.AddImage(handImage, handSprite);
        hand.Transform.LocalScale = new Vector2(HAND_SCALE);
        hand.SetActive(false);

        TutorialUI controller = root.AddComponent(new TutorialUI
        {
            SpriteHintHand = [handSprite, art.GetSprite(HintHandPainter.HAND_PRESSED)],
            GroupScoreZone = zoneGroup,
            HelpMessageText = message,
            ObjHintHand = hand,
            GroupInstruction = instruction,
            GameOverLineHighlight = line,
            MessageHighPosition = new Vector2(0f, (DESIGN_HEIGHT / 2f) - PlayLayout.BOARD_TOP - MESSAGE_HIGH_BELOW_BOARD_TOP),
        });

        // Low over the hand pieces, leaving room above it for the message under the limit line.
        var confirmAt = new Vector2(0f, CONFIRM_Y - (DESIGN_HEIGHT / 2f));
        Button confirm = FlowLook.WoodButton(instruction, art, "ConfirmButton", confirmAt, 390f, "GOT IT!", height: 104f);
        confirm.OnClick.AddListener(controller.ConfirmTutorial);

        // The one thing to do when it shows: the keys go to it even while the board is up.
        confirm.TakesFocus = true;
        var skipAt = new Vector2((DESIGN_WIDTH / 2f) - 84f, (DESIGN_HEIGHT / 2f) - (PlayLayout.BEAM_HEIGHT / 2f));
        FlowLook.WoodButton(root, art, "SkipButton", skipAt, 136f, "SKIP", orange: true, height: 72f, fontSize: 30f).OnClick.AddListener(controller.Skip);
        return root;
    }
}
