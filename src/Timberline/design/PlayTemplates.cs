using System.Numerics;

/// <summary>
/// The layouts of the game's screens, registered as templates under "{basePath}/{name}": the board, the play
/// screen, the pause popup and the result screen. Pictures come from the painted art when there is any; without
/// it (headless tests) the screens are built the same way with plain images.
/// </summary>
public static class PlayTemplates
{
    private const float CELL = 76f;
    private const float GAP = 4f;
    private const float BOARD_TOP = 150f;
    private const float HAND_Y = 130f;

    private static readonly Color _wood = new(0.45f, 0.28f, 0.16f, 1f);
    private static readonly Color _panel = new(0.98f, 0.9f, 0.74f, 1f);
    private static readonly Color _ink = new(0.3f, 0.17f, 0.08f, 1f);

    public static void Register(TemplateRegistry registry, GameArt? art, string basePath = "UI")
    {
        registry.Register($"{basePath}/{GamePlayController.BOARD_UI}", parent => BuildBoard(parent, art));
        registry.Register($"{basePath}/{GamePlayController.PLAY_UI}", parent => BuildPlayUI(parent, art));
        registry.Register($"{basePath}/{GamePlayController.PAUSE_UI}", parent => BuildPauseUI(parent, art));
        registry.Register($"{basePath}/{GamePlayController.RESULT_UI}", parent => BuildResultUI(parent, art));
    }

    private static SceneObject BuildBoard(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Element("Board", parent);
        root.RectTransform!.Stretch();
        Image background = root.AddComponent<Image>();
        background.Sprite = Sprite(art, GameArt.BACKGROUND);
        background.Color = art == null ? new Color(0.95f, 0.78f, 0.55f, 1f) : Color.White;
        background.RaycastTarget = false;

        SceneObject aimLine = Element("AimLine", root);
        RectTransform aimRect = aimLine.RectTransform!;
        aimRect.AnchorMin = new Vector2(0.5f, 0f);
        aimRect.AnchorMax = new Vector2(0.5f, 1f);
        aimRect.SizeDelta = new Vector2(12f, 0f);
        Image aimImage = aimLine.AddComponent<Image>();
        aimImage.Sprite = Sprite(art, GameArt.AIM_LINE);
        aimImage.RaycastTarget = false;
        aimLine.SetActive(false);

        SceneObject cells = Element("Cells", root);
        RectTransform cellsRect = cells.RectTransform!;
        cellsRect.AnchorMin = cellsRect.AnchorMax = new Vector2(0.5f, 1f);
        cellsRect.SizeDelta = Vector2.Zero;
        cellsRect.AnchoredPosition = new Vector2(0f, -BOARD_TOP);

        root.AddComponent(new BoardView
        {
            CellSize = new Vector2(CELL, CELL),
            Spacing = new Vector2(GAP, GAP),
            RootCells = cells,
            AimLine = aimLine,
            AimImage = aimImage,
            ColorAim = GameArt.AimColors(),
        });
        return root;
    }

    private static SceneObject BuildPlayUI(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Element("PlayUI", parent);
        root.RectTransform!.Stretch();
        Image touchArea = root.AddComponent<Image>();
        touchArea.Color = Color.Clear;

        SceneObject line = Element("LineGameOver", root);
        RectTransform lineRect = line.RectTransform!;
        lineRect.AnchorMin = new Vector2(0f, 0.5f);
        lineRect.AnchorMax = new Vector2(1f, 0.5f);
        lineRect.SizeDelta = new Vector2(0f, 8f);
        Image lineImage = line.AddComponent<Image>();
        lineImage.Sprite = Sprite(art, GameArt.LIMIT_LINE);
        lineImage.RaycastTarget = false;

        TextLabel score = Label("Score", root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), 64f);
        TextLabel best = Label("BestScore", root, new Vector2(1f, 1f), new Vector2(-110f, -60f), 30f);

        SceneObject pause = Element("Pause", root);
        RectTransform pauseRect = pause.RectTransform!;
        pauseRect.AnchorMin = pauseRect.AnchorMax = new Vector2(0f, 1f);
        pauseRect.SizeDelta = new Vector2(88f, 88f);
        pauseRect.AnchoredPosition = new Vector2(70f, -70f);
        Image pauseImage = pause.AddComponent<Image>();
        pauseImage.Sprite = Sprite(art, GameArt.IconName("pause"));
        pauseImage.Color = art == null ? _wood : Color.White;
        Button pauseButton = pause.AddComponent<Button>();

        var currentAt = new Vector2(0f, HAND_Y);
        var nextAt = new Vector2(150f, HAND_Y - 10f);
        Slot(root, art, currentAt);
        Slot(root, art, nextAt);
        HandCell current = Piece<HandCell>("HandCell0", root, currentAt, 1f);
        HandCell next = Piece<HandCell>("HandCell1", root, nextAt, 1f);
        next.Transform.LocalScale = new Vector2(0.75f, 0.75f);
        HandCell aim = Piece<HandCell>("AimCell", root, Vector2.Zero, 0.45f);
        ShootingCell shooting = Piece<ShootingCell>("ShootingCell", root, Vector2.Zero, 1f);
        aim.SceneObject.SetActive(false);
        shooting.SceneObject.SetActive(false);

        PlayUI playUI = root.AddComponent(new PlayUI
        {
            HandCell = [current, next],
            ShootingSample = shooting,
            AimCell = aim,
            LineGameOver = line,
            ScoreText = score,
            BestScoreText = best,
        });
        pauseButton.OnClick.AddListener(playUI.Pause);
        return root;
    }

    private static SceneObject BuildPauseUI(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Overlay("PauseUI", parent);
        SceneObject panel = Panel(root, art, new Vector2(520f, 560f));
        Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), 56f).Text = "Paused";
        PauseUI pause = root.AddComponent(new PauseUI());
        TextButton(panel, art, "Continue", new Vector2(0f, 60f), pause.Close);
        TextButton(panel, art, "Play again", new Vector2(0f, -60f), pause.PlayAgain);
        TextButton(panel, art, "New game", new Vector2(0f, -180f), pause.GoHome);
        return root;
    }

    private static SceneObject BuildResultUI(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Overlay("ResultUI", parent);
        SceneObject panel = Panel(root, art, new Vector2(540f, 600f));
        Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), 56f).Text = "Out of room!";
        TextLabel score = Label("Score", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), 96f);
        TextLabel best = Label("Best", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), 36f);
        ResultUI result = root.AddComponent(new ResultUI { ScoreText = score, BestScoreText = best });
        TextButton(panel, art, "Play again", new Vector2(0f, -180f), result.PlayAgain);
        return root;
    }

    private static SceneObject Element(string name, SceneObject? parent) => new(name, isRect: true, parent) { Layer = Layers.UI };

    private static Sprite? Sprite(GameArt? art, string name) => art?.Atlas != null ? art.GetSprite(name) : null;

    private static TextLabel Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        SceneObject obj = Element(name, parent);
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(400f, size * 1.4f);
        rect.AnchoredPosition = position;
        TextLabel label = obj.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = _ink;
        return label;
    }

    private static void Slot(SceneObject root, GameArt? art, Vector2 position)
    {
        SceneObject slot = Element("Slot", root);
        RectTransform rect = slot.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(CELL + 28f, CELL + 28f);
        rect.AnchoredPosition = position;
        Image image = slot.AddComponent<Image>();
        image.Sprite = Sprite(art, GameArt.HAND_SLOT);
        image.Color = art == null ? new Color(0f, 0f, 0f, 0.15f) : Color.White;
        image.RaycastTarget = false;
    }

    private static T Piece<T>(string name, SceneObject root, Vector2 position, float maxAlpha)
        where T : HandCell, new()
    {
        SceneObject obj = Element(name, root);
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(CELL, CELL);
        rect.AnchoredPosition = position;
        obj.AddComponent<OpacityGroup>().HitTesting = false;
        SceneObject sample = Element("Cell", obj);
        sample.RectTransform!.Stretch();
        sample.AddComponent<Image>().RaycastTarget = false;
        return obj.AddComponent(new T { CellSample = sample, MaxAlpha = maxAlpha });
    }

    private static SceneObject Overlay(string name, SceneObject? parent)
    {
        SceneObject root = Element(name, parent);
        root.RectTransform!.Stretch();
        Image dim = root.AddComponent<Image>();
        dim.Color = new Color(0.1f, 0.05f, 0.02f, 0.55f);
        return root;
    }

    private static SceneObject Panel(SceneObject root, GameArt? art, Vector2 size)
    {
        SceneObject panel = Element("Panel", root);
        panel.RectTransform!.SizeDelta = size;
        Image image = panel.AddComponent<Image>();
        image.Sprite = Sprite(art, GameArt.POPUP);
        if (image.Sprite != null && art != null)
        {
            image.Type = ImageType.Sliced;
            image.Border = art.SliceBorder(GameArt.POPUP);
        }
        else
        {
            image.Color = _panel;
        }

        return panel;
    }

    private static void TextButton(SceneObject panel, GameArt? art, string text, Vector2 position, Action onClick)
    {
        SceneObject obj = Element(text, panel);
        RectTransform rect = obj.RectTransform!;
        rect.SizeDelta = new Vector2(360f, 96f);
        rect.AnchoredPosition = position;
        Image image = obj.AddComponent<Image>();
        image.Sprite = Sprite(art, GameArt.BUTTON_ORANGE);
        if (image.Sprite != null && art != null)
        {
            image.Type = ImageType.Sliced;
            image.Border = art.SliceBorder(GameArt.BUTTON_ORANGE);
        }
        else
        {
            image.Color = _wood;
        }

        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        TextLabel label = Label("Text", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, 40f);
        label.Color = Color.White;
        label.Text = text;
    }
}
