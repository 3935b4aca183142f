using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The play screen over the board: the score and the best score, the two hand pieces, the limit line with its
/// warning, the pause button, the advert border and the touch entry points of the player's drag.
/// </summary>
/// <remarks>A plain first version: numbers are set at once and the goal text is not animated.</remarks>
public sealed class PlayUI : UIController, IPointerDownHandler, IPointerUpHandler
{
    private HandCell[] _handCell = [];
    private ShootingCell? _shootingSample;
    private HandCell? _aimCell;
    private SceneObject? _lineGameOver;
    private TextLabel? _score;
    private TextLabel? _bestScore;
    private RectTransform? _rectAdBorder;
    private IPatternController? _draggingController;
    private Action? _onPause;
    private bool _isDragging;
    private float _adBorderScreenPosY;
    private int _shownScore = -1;
    private int _shownBest = -1;

    /// <summary>The two hand piece views: the current piece, then the next.</summary>
    public HandCell[] HandCell
    {
        get => _handCell;
        init => _handCell = value;
    }

    public ShootingCell? ShootingSample
    {
        get => _shootingSample;
        init => _shootingSample = value;
    }

    public HandCell? AimCell
    {
        get => _aimCell;
        init => _aimCell = value;
    }

    public SceneObject? LineGameOver
    {
        get => _lineGameOver;
        init => _lineGameOver = value;
    }

    public TextLabel? ScoreText
    {
        get => _score;
        init => _score = value;
    }

    public TextLabel? BestScoreText
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    public RectTransform? RectAdBorder
    {
        get => _rectAdBorder;
        init => _rectAdBorder = value;
    }

    /// <summary>A drag of the current piece is in progress.</summary>
    public bool IsDragging => _isDragging;

    public int ShownScore => _shownScore;

    public bool IsWarningLine { get; private set; }

    public void Init(int bestScore, int score, IPatternController draggingController, Action onPause)
    {
        _draggingController = draggingController;
        _onPause = onPause;
        SetScore(score, false);
        SetHighScore(bestScore);
    }

    public void SetScore(int score, bool run)
    {
        if (score != _shownScore)
        {
            _shownScore = score;
            _score?.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetHighScore(int score)
    {
        if (score != _shownBest)
        {
            _shownBest = score;
            _bestScore?.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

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
    }

    public void StartWarningLine() => IsWarningLine = true;

    public void StopWarningLine() => IsWarningLine = false;

    public void SetAdBorderPosition(float offsetY)
    {
        if (_rectAdBorder == null)
        {
            return;
        }

        _rectAdBorder.SceneObject.SetActive(true);
        _rectAdBorder.AnchoredPosition = new Vector2(_rectAdBorder.AnchoredPosition.X, offsetY == 0f ? 0f : offsetY + 24f);
        _adBorderScreenPosY = UIGeometry.WorldToScreenPoint(UIManager.Instance?.CameraUI, _rectAdBorder.Position).Y;
    }

    public void Pause()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPause?.Invoke();
    }

    public override void OnBack()
    {
        if (UIManager.Instance is { } ui && ui.IsActiveOnTop(this) && ui.IsUIInteractable)
        {
            _onPause?.Invoke();
        }
    }

    /// <summary>A press on the play area: picks up the current piece.</summary>
    public void OnTouch()
    {
        if (!_isDragging && _draggingController != null && _handCell.Length > 0 && _shootingSample != null && _aimCell != null)
        {
            _isDragging = _draggingController.TouchInColumn(_handCell[0], _shootingSample, _aimCell);
        }
    }

    /// <summary>A release on the play area: shoots (true) or cancels (false).</summary>
    public void OnEndDragCell(bool isValid)
    {
        if (_isDragging)
        {
            _isDragging = false;
            _draggingController?.EndTouch(isValid);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => OnTouch();

    public void OnPointerUp(PointerEventData eventData) => OnEndDragCell(true);

    protected override void OnUIRefresh()
    {
        if (!_isDragging)
        {
            return;
        }

        if (EngineHost.Current.Input.PointerPosition.Y < _adBorderScreenPosY || !_draggingController!.DragBetweenColumn())
        {
            OnEndDragCell(false);
        }
    }
}
