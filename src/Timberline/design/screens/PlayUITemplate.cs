using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The play screen's layout and look: the wooden beam the board hangs from, with the score plaque, the best score
/// and the pause button on it; the limit line; the two hand slots with their pieces, the flying piece and the aim
/// ghost; the goal text; the border above a banner advert; and the layer the collected pieces are thrown on.
/// </summary>
internal static class PlayUITemplate
{
    public const string NAME = "PlayUI";

    /// <summary>The goal of the game, shown at the start of a newcomer's first games.</summary>
    public const string GOAL_TEXT = "Shoot pieces up to the board.\nMatch 3 of a colour to clear them!";

    private static readonly Color _ink = new(0.22f, 0.12f, 0.06f, 1f);
    private static readonly Color _cream = new(1f, 0.96f, 0.87f, 1f);
    private static readonly Color _beamTint = new(0.78f, 0.58f, 0.42f, 1f);

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        var root = new SceneObject(host, NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();

        // Presses anywhere on the play field pick up the piece; buttons drawn above take their own.
        UiBuild.Stretched("TouchArea", root).AddComponent<UIGraphicsRaycastEmpty>();

        SceneObject line = LimitLine(root, art);

        Vector2 cell = PlayLayout.CellSize;
        float picture = PlayLayout.CellPicture;
        var handPosition = new Vector2(0f, PlayLayout.HAND_Y);
        var nextPosition = new Vector2(PlayLayout.NEXT_X, PlayLayout.HAND_Y - 6f);
        SceneObject slot0 = UiBuild.Node("Slot0", root, UiBuild.Bottom, handPosition, new Vector2(PlayLayout.HAND_SLOT), UiBuild.Center);
        UiBuild.AddImage(slot0, art.GetSprite(GameArt.HAND_SLOT));
        SceneObject slot1 = UiBuild.Node("Slot1", root, UiBuild.Bottom, nextPosition, new Vector2(PlayLayout.HAND_SLOT * PlayLayout.NEXT_SCALE), UiBuild.Center);
        UiBuild.AddImage(slot1, art.GetSprite(GameArt.HAND_SLOT));

        HandCell hand0 = Piece<HandCell>("HandCell0", root, art, UiBuild.Bottom, handPosition, 1f);
        HandCell hand1 = Piece<HandCell>("HandCell1", root, art, UiBuild.Bottom, nextPosition, PlayLayout.NEXT_SCALE);

        HandCell aim = Piece<HandCell>("AimCell", root, art, UiBuild.Center, Vector2.Zero, 1f);
        aim.MaxAlpha = 0.55f;
        UiBuild.AddImage(UiBuild.Node("Ghost", aim.SceneObject, UiBuild.Center, Vector2.Zero, new Vector2(picture)), art.GetSprite(GameArt.AIM_CELL));
        ShootingCell shooting = Piece<ShootingCell>("ShootingCell", root, art, UiBuild.Center, Vector2.Zero, 1f);

        SceneObject beam = UiBuild.Band("Beam", root, 1f, 0f, PlayLayout.BEAM_HEIGHT, 1f);
        UiBuild.AddSliced(beam, art, GameArt.PANEL, _beamTint);
        SceneObject shade = UiBuild.Band("BeamShadow", root, 1f, -PlayLayout.BEAM_HEIGHT + 10f, 26f, 1f);
        UiBuild.AddImage(shade, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.55f));
        shade.SetSiblingIndex(beam.SiblingIndex);

        float barY = -PlayLayout.BEAM_HEIGHT / 2f;
        SceneObject plaque = UiBuild.Node("ScorePlaque", root, UiBuild.Top, new Vector2(0f, barY), new Vector2(250f, 80f), UiBuild.Center);
        UiBuild.AddSliced(plaque, art, GameArt.PANEL);
        SceneObject scoreObj = UiBuild.Stretched("Score", plaque);
        TextLabel scoreText = UiBuild.AddText(scoreObj, "0", 50f, _ink);
        scoreText.OutlineColor = _ink;
        scoreText.OutlineWidth = 1f;
        NumberRunText score = scoreObj.AddComponent(new NumberRunText { Duration = 0.5f });

        TextLabel best = BestScore(root, art, barY);
        Button pause = PauseButton(root, art, barY);

        // What a daily game is (scored, practice, a replay), beside the hand, shown only in one.
        SceneObject tag = UiBuild.Node("Tag", root, Vector2.Zero, new Vector2(22f, PlayLayout.HAND_Y), new Vector2(230f, 40f), new Vector2(0f, 0.5f));
        TextLabel tagText = FlowLook.Text(tag, string.Empty, 26f, FlowLook.Cream, outline: true, alignment: TextAnchor.MiddleLeft);
        tag.SetActive(false);
        DialogAnim goal = GoalText(root, art);

        SceneObject adBorder = UiBuild.Band("AdBorder", root, 0f, 0f, 12f, 0f);
        UiBuild.AddSliced(adBorder, art, GameArt.PANEL, _beamTint);

        // The thrown pieces fall in front of the hand but behind the beam: they never hide the score.
        SceneObject throwLayer = UiBuild.Stretched("ThrowLayer", root);
        throwLayer.SetSiblingIndex(shade.SiblingIndex);
        SceneObject piece = UiBuild.Node("Piece", throwLayer, UiBuild.Center, Vector2.Zero, new Vector2(picture * 0.8f));
        Image pieceImage = UiBuild.AddImage(piece, art.GetSprite(GameArt.HighlightName(1)));
        piece.SetActive(false);
        throwLayer.AddComponent(new ThrowWoodenPiecePlayer
        {
            RectTransSample = pieceImage,
            RectSampleSize = new Vector2(picture * 0.8f),
        });

        root.AddComponent(new PlayUI
        {
            RectAdBorder = adBorder.RectTransform,
            HandCell = [hand0, hand1],
            ShootingSample = shooting,
            AimCell = aim,
            LineGameOver = line,
            Score = score,
            BestScore = best,
            GoalTextAnim = goal,
            PauseButton = pause,
            Tag = tagText,
            LiftAboveAdBorder = [slot0.RectTransform!, slot1.RectTransform!, hand0.SceneObject.RectTransform!, hand1.SceneObject.RectTransform!, tag.RectTransform!],
        });
        return root;
    }

    /// <summary>A piece outside the board: an opacity group on it, its picture in a child.</summary>
    private static T Piece<T>(string name, SceneObject parent, GameArt art, Vector2 anchor, Vector2 position, float scale)
        where T : HandCell, new()
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor, position, PlayLayout.CellSize, UiBuild.Center);
        obj.Transform.LocalScale = new Vector2(scale);
        obj.AddComponent<OpacityGroup>();
        SceneObject picture = UiBuild.Node("Cell", obj, UiBuild.Center, Vector2.Zero, new Vector2(PlayLayout.CellPicture));
        UiBuild.AddImage(picture, art.GetSprite(GameArt.CellName(1)));
        T piece = obj.AddComponent<T>();
        piece.CellSample = picture;
        return piece;
    }

    /// <summary>
    /// The limit line across the screen: a soft glow, and over it the dashed line, its first image child, which turns
    /// red in the warning.
    /// </summary>
    private static SceneObject LimitLine(SceneObject root, GameArt art)
    {
        SceneObject line = UiBuild.Band("LineGameOver", root, 0.5f, 0f, 44f);
        UiBuild.AddImage(line, art.GetSprite(GameArt.WARNING_LINE), new Color(1f, 0.9f, 0.8f, 0.35f));
        UiBuild.AddImage(UiBuild.Band("Warning", line, 0.5f, 0f, 18f), art.GetSprite(GameArt.LIMIT_LINE));
        return line;
    }

    private static TextLabel BestScore(SceneObject root, GameArt art, float barY)
    {
        SceneObject panel = UiBuild.Node("Best", root, UiBuild.TopLeft, new Vector2(18f, barY), new Vector2(168f, 58f), new Vector2(0f, 0.5f));
        UiBuild.AddSliced(panel, art, GameArt.PANEL, new Color(0.55f, 0.38f, 0.26f, 1f));
        SceneObject star = UiBuild.Node("Star", panel, new Vector2(0f, 0.5f), new Vector2(30f, 1f), new Vector2(40f), UiBuild.Center);
        UiBuild.AddImage(star, art.GetSprite(GameArt.STAR));
        SceneObject label = UiBuild.Node("Label", panel, new Vector2(0f, 0.5f), new Vector2(56f, 12f), new Vector2(104f, 22f), new Vector2(0f, 0.5f));
        UiBuild.AddText(label, "BEST", 18f, new Color(1f, 0.86f, 0.55f, 1f), TextAnchor.MiddleLeft);
        SceneObject value = UiBuild.Node("Value", panel, new Vector2(0f, 0.5f), new Vector2(56f, -9f), new Vector2(104f, 30f), new Vector2(0f, 0.5f));
        return UiBuild.AddText(value, "0", 28f, _cream, TextAnchor.MiddleLeft);
    }

    private static Button PauseButton(SceneObject root, GameArt art, float barY)
    {
        SceneObject obj = UiBuild.Node("PauseButton", root, UiBuild.TopRight, new Vector2(-62f, barY), new Vector2(84f), UiBuild.Center);
        Image face = UiBuild.AddImage(obj, art.GetSprite(GameArt.ROUND_BUTTON), raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        UiBuild.AddImage(UiBuild.Node("Icon", obj, UiBuild.Center, new Vector2(0f, 3f), new Vector2(44f)), art.Icon("pause").Sprite);
        return button;
    }

    private static DialogAnim GoalText(SceneObject root, GameArt art)
    {
        SceneObject goal = UiBuild.Stretched("GoalText", root);
        SceneObject panel = UiBuild.Node("Panel", goal, UiBuild.Center, new Vector2(0f, 40f), new Vector2(600f, 190f));
        UiBuild.AddSliced(panel, art, GameArt.POPUP);
        SceneObject text = UiBuild.Node("Text", panel, UiBuild.Center, Vector2.Zero, new Vector2(540f, 150f));
        UiBuild.AddText(text, GOAL_TEXT, 32f, _ink).LineSpacing = 1.3f;
        return goal.AddComponent(new DialogAnim { ObjectContent = panel.Transform });
    }
}
