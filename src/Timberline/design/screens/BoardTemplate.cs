/*
 * Builds the board screen's object tree in one pass and wires it to the two components that run
 * it. Build creates the layers from back to front, fills them with sample objects from the private
 * helpers, then attaches a BounceCellPlayer and a BoardView to the root and hands them references
 * to those samples. The effects player has to exist first, because the board view holds a
 * reference to it. Nothing is kept here between calls: the tree and its components hold all the
 * state.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The board screen's layout and look: the evening sky, the column highlight and the aim line behind the cells,
/// the cell root hanging from under the play screen's beam with its cell view template, and the layer of chain
/// scores, merge flights and streak badges above the cells.
/// </summary>
internal static class BoardTemplate
{
    public const string NAME = "Board";

    private const float SCORE_FONT = 44f;

    /// <summary>
    /// Uses the play screen's own cell size, spacing and width limit. The longer overload defaults
    /// to an infinite width, so a caller that leaves the limit out sets no bound.
    /// </summary>
    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art) =>
        Build(host, parent, art, PlayLayout.CellSize, PlayLayout.Spacing, PlayLayout.MAX_BOARD_WIDTH);

    /// <summary>The board screen with cells of another size and spacing, shrunk only past the given width.</summary>
    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art, Vector2 cellSize, Vector2 spacing, float maxBoardWidth = float.PositiveInfinity)
    {
        // Takes the parent's layer so the board stays on the same one as its host screen; without
        // a parent it falls back to the UI layer.
        var root = new SceneObject(host, NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();

        UiBuild.AddImage(UiBuild.Stretched("Background", root), art.GetSprite(GameArt.BACKGROUND));

        Vector2 cell = cellSize;
        // The strip is 12 wider than a cell, so it shows 6 on each side. It shares its top offset
        // with the aim line and the cell root; move all three together or they no longer line up.
        SceneObject column = UiBuild.Node("ColumnHighlight", root, UiBuild.Top, new Vector2(0f, -PlayLayout.BOARD_TOP), new Vector2(cell.X + 12f, PlayLayout.AIM_LENGTH));
        UiBuild.AddImage(column, art.GetSprite(GameArt.COLUMN_HIGHLIGHT), new Color(1f, 1f, 1f, 0.8f));

        SceneObject aimLine = UiBuild.Node("AimLine", root, UiBuild.Top, new Vector2(0f, -PlayLayout.BOARD_TOP), new Vector2(30f, PlayLayout.AIM_LENGTH));
        Image aimImage = UiBuild.AddImage(UiBuild.Stretched("Line", aimLine), art.GetSprite(GameArt.AIM_LINE));

        // Has no size of its own: it is only the point that cells are placed around.
        SceneObject cells = UiBuild.Node("Cells", root, UiBuild.Top, new Vector2(0f, -PlayLayout.BOARD_TOP), Vector2.Zero, UiBuild.Center);
        CellObject cellSample = CellView(cells, art, "CellSample", cell);

        SceneObject scores = UiBuild.Stretched("Scores", root);
        // A second cell view under Scores rather than Cells, so merge flights pass over the
        // resting cells.
        CellObject mergeSample = CellView(scores, art, "MergeCell", cell);
        TextLabel scoreSample = ScoreText(scores, art);
        Image streakSample = StreakBadge(scores, art);

        // The score area's second value shrinks as the board's top offset grows: an offset of 100
        // would give 640 - 100 - 56 = 484.
        BounceCellPlayer effects = root.AddComponent(new BounceCellPlayer
        {
            CellSample = mergeSample,
            BounceSpeed = 240f,
            BounceOffset = 12f,
            ShiftUpDuration = 0.12f,
            BonusScoreArea = new Vector2(290f, 640f - PlayLayout.BOARD_TOP - 56f),
            BonusScoreSample = scoreSample,
            StreakScoreSample = streakSample,
            ScoreColors = GameArt.ScoreColors(),
            SpriteStreaks = art.StreakBadgeSprites(),
        });

        root.AddComponent(new BoardView
        {
            CellSample = cellSample,
            CellSize = cell,
            Spacing = spacing,
            MaxBoardWidth = maxBoardWidth,
            RootCells = cells.RectTransform,
            AimLine = aimLine,
            AimImage = aimImage,
            HighlightColumnObject = column,
            ColorAim = GameArt.AimColors(),
            BouncePlayer = effects,
        });
        return root;
    }

    /// <summary>A cell view: the body in its colour, the next colour's overlay, the countdown's digits.</summary>
    private static CellObject CellView(SceneObject parent, GameArt art, string name, Vector2 size)
    {
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Center, Vector2.Zero, size);
        // Enlarges the picture so that the cell body, which fills only a share of it, comes out at
        // the requested size. With a share of 0.8, a cell of 100 would get a picture of 125.
        Vector2 picture = size / GameArt.CELL_BODY_SHARE;
        SceneObject body = UiBuild.Node("Body", obj, UiBuild.Center, Vector2.Zero, picture);
        UiBuild.AddImage(body, art.GetSprite(GameArt.CellName(1)));
        SceneObject next = UiBuild.Node("NextColor", obj, UiBuild.Center, Vector2.Zero, picture);
        // Hidden twice, by zero alpha here and by being inactive below, so showing the next colour
        // takes both activation and a higher alpha.
        Image nextImage = UiBuild.AddImage(next, art.GetSprite(GameArt.CellName(1)), new Color(1f, 1f, 1f, 0f));
        next.SetActive(false);

        SceneObject turn = UiBuild.Node("Turn", obj, UiBuild.Center, new Vector2(0f, -2f), size);
        // Scales everything under the countdown: the 30 by 53 digit appears as 21 by 37.1, and the
        // backdrop as 1.05 * 0.7 = 0.735 of the cell.
        turn.Transform.LocalScale = new Vector2(0.7f);
        OpacityGroup group = turn.AddComponent<OpacityGroup>();
        SceneObject backdrop = UiBuild.Node("Backdrop", turn, UiBuild.Center, new Vector2(0f, 2f), size * 1.05f);
        UiBuild.AddImage(backdrop, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.85f));
        SceneObject digits = UiBuild.Node("Digits", turn, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        SceneObject digit = UiBuild.Node("Digit", digits, UiBuild.Center, Vector2.Zero, new Vector2(30f, 53f));
        Image digitImage = UiBuild.AddImage(digit, art.GetSprite(GameArt.DigitName('0')));
        // Only a sample for the number component, so it stays inactive itself.
        digit.SetActive(false);
        BitmapNumberUI number = turn.AddComponent(new BitmapNumberUI
        {
            NumberSprites = art.DigitSprites(),
            NumberImageSample = digitImage,
            CanvasGroup = group,
            DigitCount = 2,
            Spacing = -4f,
        });
        // The countdown starts hidden, so a new cell shows just its body.
        turn.SetActive(false);

        return obj.AddComponent(new CellObject { ObjNormal = body, ImageNextColor = nextImage, TurnObject = number });
    }

    private static TextLabel ScoreText(SceneObject parent, GameArt art)
    {
        SceneObject obj = UiBuild.Node("BonusScore", parent, UiBuild.Center, Vector2.Zero, new Vector2(260f, 64f));
        obj.AddComponent<OpacityGroup>();
        TextLabel text = UiBuild.AddText(obj, "0", SCORE_FONT, Color.White);
        text.OutlineColor = new Color(0.18f, 0.1f, 0.06f, 1f);
        text.OutlineWidth = 3f;
        text.ShadowColor = new Color(0.1f, 0.05f, 0.02f, 0.55f);
        text.ShadowOffset = new Vector2(0f, -4f);

        // A dark wooden plate behind the points, so they read over light cells and the dark sky alike.
        text.Plaque = art.GetSprite(GameArt.PANEL);
        // The border must come from the same sprite as the plaque, or the slices would not match
        // the picture.
        text.PlaqueBorder = art.SliceBorder(GameArt.PANEL);
        text.PlaqueColor = new Color(0.3f, 0.19f, 0.12f, 0.88f);
        text.PlaquePadding = new Vector2(14f, 6f);
        obj.SetActive(false);
        return text;
    }

    private static Image StreakBadge(SceneObject parent, GameArt art)
    {
        // The first sprite sets the badge's size, so the art must supply at least one streak
        // sprite.
        Sprite first = art.StreakBadgeSprites()[0];
        SceneObject obj = UiBuild.Node("StreakBadge", parent, UiBuild.Center, Vector2.Zero, first.NativeSize);
        Image image = UiBuild.AddImage(obj, first);
        // The clip is registered under the effects player's own constant, so both sides agree on
        // its name. Its last keys are full scale, no rotation and full alpha, leaving the badge at
        // rest.
        obj.AddComponent<Animator>().AddClip(StreakClip());
        obj.SetActive(false);
        return image;
    }

    /// <summary>The badge pops in, overshoots, settles with a little wobble.</summary>
    private static AnimationClip StreakClip() => new AnimationClip(BounceCellPlayer.STREAK_ANIMATION, 0.6f)
        .Add(AnimationTrack.Scale(
            null,
            new Keyframe<Vector2>(0f, new Vector2(0.2f)),
            new Keyframe<Vector2>(0.35f, new Vector2(1.22f)),
            new Keyframe<Vector2>(0.55f, new Vector2(0.9f)),
            new Keyframe<Vector2>(0.75f, new Vector2(1.06f)),
            new Keyframe<Vector2>(1f, Vector2.One)))
        .Add(AnimationTrack.Rotation(
            null,
            new Keyframe<float>(0f, -14f),
            new Keyframe<float>(0.35f, 5f),
            new Keyframe<float>(0.6f, -2f),
            new Keyframe<float>(1f, 0f)))
        .Add(AnimationTrack.Alpha(
            null,
            new Keyframe<float>(0f, 0f),
            new Keyframe<float>(0.2f, 1f),
            new Keyframe<float>(1f, 1f)));
}
