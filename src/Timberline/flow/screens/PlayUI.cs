using System.Collections;
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;
using Tessra.GameOps;

/// <summary>
/// The play screen over the board: the score running up and the best score, the two hand pieces, the limit line
/// that glows red while the board is close to it, the goal text at the start of a game, the pause button, the
/// border above the banner advert, and the touch entry points of the player's drag.
/// </summary>
public sealed class PlayUI : UIController, IPointerDownHandler, IPointerUpHandler
{
    private const float WARNING_SWING = 0.5f;
    private const float GOAL_TEXT_SECONDS = 1f;
    private const float GOAL_HIDE_SECONDS = 0.75f;
    private const float AD_BORDER_GAP = 24f;

    // Room left between the border and the hand pieces raised above it.
    private const float AD_BORDER_CLEARANCE = 14f;

    private static readonly Color _warningColor = new(1f, 0.25f, 0.2f, 1f);

    private readonly ActionEaseInterval _warningAction = new() { duration = WARNING_SWING, tweenType = TweenFunc.TweenType.Linear };
    private RectTransform? _rectAdBorder;
    private HandCell[] _handCell = [];
    private ShootingCell? _shootingSample;
    private HandCell? _aimCell;
    private SceneObject? _lineGameOver;
    private NumberRunText? _score;
    private TextLabel? _bestScore;
    private DialogAnim? _goalTextAnim;
    private Button? _pauseButton;
    private IPatternController? _draggingController;
    private Action? _onPause;
    private Action? _hideGoalText;
    private Image? _warningImage;
    private Color _warningFrom;
    private Color _warningTo;
    private bool _isDragging;

    // The column a drag from the keys is held over; −1 while the pointer drags, or no drag.
    private int _heldColumn = -1;
    private bool _isWarning;
    private float _adBorderScreenPosY;
    private int _shownBest = -1;
    private RectTransform[] _liftAboveAdBorder = [];
    private float[] _liftBaseY = [];

    /// <summary>The border drawn above the banner advert; inactive until positioned.</summary>
    public RectTransform? RectAdBorder
    {
        get => _rectAdBorder;
        init => _rectAdBorder = value;
    }

    /// <summary>The two hand piece views: the current piece, then the next.</summary>
    public HandCell[] HandCell
    {
        get => _handCell;
        init => _handCell = value;
    }

    /// <summary>The piece view that flies when the player shoots.</summary>
    public ShootingCell? ShootingSample
    {
        get => _shootingSample;
        init => _shootingSample = value;
    }

    /// <summary>The ghost that shows where the shot lands.</summary>
    public HandCell? AimCell
    {
        get => _aimCell;
        init => _aimCell = value;
    }

    /// <summary>The limit line; its first image is the one that glows while the warning runs.</summary>
    public SceneObject? LineGameOver
    {
        get => _lineGameOver;
        init => _lineGameOver = value;
    }

    public NumberRunText? Score
    {
        get => _score;
        init => _score = value;
    }

    public TextLabel? BestScore
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    /// <summary>The goal text popup; its object is shown only while it plays.</summary>
    public DialogAnim? GoalTextAnim
    {
        get => _goalTextAnim;
        init => _goalTextAnim = value;
    }

    /// <summary>
    /// Elements anchored at the bottom (the hand slots and pieces) that rise above the border when a banner comes,
    /// so the current piece can still be picked up: a finger below the border lets go of it.
    /// </summary>
    public RectTransform[] LiftAboveAdBorder
    {
        get => _liftAboveAdBorder;
        init => _liftAboveAdBorder = value;
    }

    public Button? PauseButton
    {
        get => _pauseButton;
        init => _pauseButton = value;
    }

    /// <summary>Presses on the play field pick up the piece; false while a recorded game is played back.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>What a daily game is, beside the hand; hidden in a normal game.</summary>
    public TextLabel? Tag { get; init; }

    /// <summary>The board screen, whose columns a pointer on this screen is turned into.</summary>
    public BoardView? BoardView { get; set; }

    /// <summary>A drag of the current piece is in progress.</summary>
    public bool IsDragging => _isDragging;

    /// <summary>The limit line is glowing.</summary>
    public bool IsWarningLine => _isWarning;

    /// <summary>The score as the display shows it now (it may still be running up).</summary>
    public int ShownScore => _score?.CurrentValue ?? 0;

    /// <summary>The screen height of the advert border, 0 until it has been positioned.</summary>
    public float AdBorderScreenPosY => _adBorderScreenPosY;

    public Image? WarningImage => _warningImage ??= FindWarningImage();

    public void Init(int bestScore, int score, IPatternController draggingController, Action onPause)
    {
        _draggingController = draggingController;
        _onPause = onPause;
        _isDragging = false;
        _score?.SetCurrentValue(score);
        SetHighScore(bestScore);
    }

    public void SetScore(int score, bool run)
    {
        if (_score == null)
        {
            return;
        }

        if (run)
        {
            _score.Run(score);
        }
        else
        {
            _score.SetCurrentValue(score);
        }
    }

    /// <summary>Shows <paramref name="text"/> as the game's tag; null hides it.</summary>
    public void ShowTag(string? text)
    {
        if (Tag != null)
        {
            Tag.Text = text ?? string.Empty;
            Tag.SceneObject.SetActive(text != null);
        }
    }

    public void SetHighScore(int score)
    {
        if (score != _shownBest && _bestScore != null)
        {
            _shownBest = score;
            _bestScore.Text = NumberRunText.Format(score);
        }
    }

    /// <summary>Puts the limit line at the height of a display position, across the whole screen.</summary>
    public void SetLineGameOver(Vector2 pos)
    {
        if (_lineGameOver != null)
        {
            Transform t = _lineGameOver.Transform;
            t.Position = new Vector2(t.Position.X, pos.Y);
        }
    }

    public void ShowHandCell(int index, CellColor color, bool movable)
    {
        if ((uint)index < (uint)_handCell.Length)
        {
            _handCell[index].Show(color, movable);
        }
    }

    public void ShowGoalTextAnim()
    {
        if (_goalTextAnim != null && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(GoalTextRoutine(_goalTextAnim));
        }
    }

    public void StartWarningLine()
    {
        if (_isWarning || WarningImage == null)
        {
            return;
        }

        _isWarning = true;
        _warningFrom = Color.White;
        _warningTo = _warningColor;
        _warningAction.Reset();
        StepWarning();
    }

    public void StopWarningLine()
    {
        if (!_isWarning)
        {
            return;
        }

        _isWarning = false;
        WarningImage?.Color = Color.White;
    }

    /// <summary>Places the border above a banner of <paramref name="offsetY"/> screen units (none for 0).</summary>
    public void SetAdBorderPosition(float offsetY)
    {
        if (_rectAdBorder == null)
        {
            return;
        }

        _rectAdBorder.SceneObject.SetActive(true);
        _rectAdBorder.AnchoredPosition = new Vector2(_rectAdBorder.AnchoredPosition.X, offsetY == 0f ? 0f : offsetY + AD_BORDER_GAP);
        LiftAbove(offsetY == 0f ? 0f : _rectAdBorder.AnchoredPosition.Y + _rectAdBorder.SizeDelta.Y + AD_BORDER_CLEARANCE);
        Camera? camera = UIManager.Instance?.CameraUI ?? SceneObject.GetComponentInParent<UIRoot>()?.EventCamera;
        _adBorderScreenPosY = UIGeometry.WorldToScreenPoint(camera, _rectAdBorder.Position).Y;
    }

    /// <summary>The pause button.</summary>
    public void Pause()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPause?.Invoke();
    }

    /// <summary>The back key pauses, unless another screen is on top, input is off or a full-screen advert plays.</summary>
    public override void OnBack()
    {
        if (UIManager.Instance is { } ui && ui.IsActiveOnTop(this) && ui.IsUIInteractable && !IsFullscreenAdPlaying())
        {
            _onPause?.Invoke();
        }
    }

    /// <summary>A press on the play area: picks up the current piece when no drag is in progress.</summary>
    public void OnTouch()
    {
        if (!_isDragging)
        {
            StartDrag(PointerColumn());
        }
    }

    /// <summary>A release on the play area: shoots when <paramref name="isValid"/>, otherwise cancels.</summary>
    public void OnEndDragCell(bool isValid)
    {
        if (_isDragging)
        {
            int column = DragColumn();
            _isDragging = false;
            _heldColumn = -1;
            _draggingController?.EndTouch(isValid, column);
        }
    }

    /// <summary>
    /// The keys' drag: picks up the current piece over <paramref name="column"/> when no drag is in progress, or
    /// moves the one the keys hold there; the pointer is not asked about it until it ends. True while it drags.
    /// </summary>
    public bool HoldColumn(int column)
    {
        if (!_isDragging)
        {
            StartDrag(column);
            if (_isDragging)
            {
                _heldColumn = column;
            }
        }
        else if (_heldColumn >= 0)
        {
            _heldColumn = column;
        }

        return _isDragging && _heldColumn >= 0;
    }

    /// <summary>The keys' shot: the aim follows the held column first, as a frame of dragging would, then it is released.</summary>
    public void ShootHeld()
    {
        if (_isDragging && _heldColumn >= 0)
        {
            OnEndDragCell(_draggingController!.DragBetweenColumn(_heldColumn));
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (TakesPointer)
        {
            OnTouch();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (TakesPointer)
        {
            OnEndDragCell(true);
        }
    }

    protected override void Awake()
    {
        _liftBaseY = [.. _liftAboveAdBorder.Select(r => r.AnchoredPosition.Y)];
        _hideGoalText = HideGoalText;
        _pauseButton?.OnClick.AddListener(Pause);
        _rectAdBorder?.SceneObject.SetActive(false);
        _goalTextAnim?.SceneObject.SetActive(false);
        _shootingSample?.SceneObject.SetActive(false);
        _aimCell?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_isWarning)
        {
            StepWarning();
        }
    }

    protected override void OnUIRefresh()
    {
        if (!_isDragging)
        {
            return;
        }

        // The finger below the banner's border lets go of the piece without aiming there.
        bool belowBorder = _heldColumn < 0 && SceneObject.Host.Input.PointerPosition.Y < _adBorderScreenPosY;
        if (belowBorder || !_draggingController!.DragBetweenColumn(DragColumn()))
        {
            OnEndDragCell(false);
        }
    }

    private void StartDrag(int column)
    {
        if (_draggingController != null && _handCell.Length > 0 && _shootingSample != null && _aimCell != null)
        {
            // The flying piece and its ghost take the size of the board's cells, shrunk on a wide board.
            float fit = BoardView?.Fit ?? 1f;
            _shootingSample.Transform.LocalScale = new Vector2(fit, fit);
            _aimCell.Transform.LocalScale = new Vector2(fit, fit);
            _isDragging = _draggingController.TouchInColumn(column, _handCell[0], _shootingSample, _aimCell);
        }
    }

    private int DragColumn() => _heldColumn >= 0 ? _heldColumn : PointerColumn();

    // The one place a pointer on the play screen becomes a column of the board (clamped to its edges).
    private int PointerColumn() => BoardView?.GetColumnAtScreenPos(SceneObject.Host.Input.PointerPosition) ?? 0;

    // Raises the lifted elements together, just enough for the lowest of them to start at the given height.
    private void LiftAbove(float floor)
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < _liftAboveAdBorder.Length; i++)
        {
            RectTransform rect = _liftAboveAdBorder[i];
            lowest = Math.Min(lowest, _liftBaseY[i] - (rect.SizeDelta.Y * rect.Pivot.Y * rect.LocalScale.Y));
        }

        float lift = float.IsFinite(lowest) ? Math.Max(0f, floor - lowest) : 0f;
        for (int i = 0; i < _liftAboveAdBorder.Length; i++)
        {
            RectTransform rect = _liftAboveAdBorder[i];
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, _liftBaseY[i] + lift);
        }
    }

    private static bool IsFullscreenAdPlaying() => GameFlow.Instance?.TessraApp is TessraApp app && app.AdManager.IsPlayingFullscreenlAds;

    // White to red and back, half a second each way, until stopped.
    private void StepWarning()
    {
        if (_warningAction.IsFinished)
        {
            _warningAction.Reset();
            Color oldFrom = _warningFrom;
            _warningFrom = oldFrom == Color.White ? _warningColor : Color.White;
            _warningTo = oldFrom;
        }

        float f = _warningAction.Step(Time.DeltaTime);
        WarningImage!.Color = Color.Lerp(_warningFrom, _warningTo, f);
    }

    private Image? FindWarningImage()
    {
        if (_lineGameOver == null)
        {
            return null;
        }

        foreach (SceneObject child in _lineGameOver.Children)
        {
            if (child.GetComponentInChildren<Image>(includeInactive: true) is { } image)
            {
                return image;
            }
        }

        return null;
    }

    private IEnumerator GoalTextRoutine(DialogAnim anim)
    {
        anim.SceneObject.SetActive(true);
        yield return anim.PlayShow(true, 0f, 0f);
        yield return new WaitForSeconds(GOAL_TEXT_SECONDS);
        yield return anim.PlayHide(_hideGoalText!, false, GOAL_HIDE_SECONDS, 0f);
    }

    private void HideGoalText() => _goalTextAnim?.SceneObject.SetActive(false);
}
