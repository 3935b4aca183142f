using System.Collections;
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;

/// <summary>
/// The board screen ("Board"): the display side of the <see cref="Board"/> model. It owns the pooled cell views
/// under the cell root, lays (column, row) out as positions, turns a touch into a column, animates the board's
/// move down, and shows the aim line, the column highlight and the cells a shot would collect.
/// </summary>
public sealed class BoardView : UIController, IBoardDisplay
{
    /// <summary>Views made when the screen is created, enough for a full board without making more during play.</summary>
    private const int PREWARMED_VIEWS = 160;

    private static readonly string[] _colorNames = Enum.GetNames<CellColor>();

    private readonly Dictionary<int, Cell> _highlightCollectableCells = [];
    private readonly List<int> _unhighlighted = [];
    private readonly List<MoveDownMotion> _motions = [];
    private readonly InstantCollectEffects _instantEffects = new();
    private Cell? _cellSample;
    private Vector2 _cellSize = new(74f, 74f);
    private Vector2 _spacing = new(3f, 3f);
    private RectTransform? _rootCells;
    private SceneObject? _aimLine;
    private SceneObject? _highlightColumn;
    private Image? _aimImage;
    private Color[] _colorAim = [];
    private BounceCellPlayer? _bouncePlayer;
    private ObjectPool<Cell>? _pool;
    private readonly List<Action> _movesArrived = [];
    private int _runningMoves;
    private float _startRootTop;
    private bool _isMoving;
    private float _fit = 1f;
    private Vector2 _highlightSize;

    /// <summary>Template of the cell views; hidden once a board is built.</summary>
    public Cell? CellSample
    {
        get => _cellSample;
        init => _cellSample = value;
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        init => _cellSize = value;
    }

    public Vector2 Spacing
    {
        get => _spacing;
        init => _spacing = value;
    }

    /// <summary>The widest a board may be, in the cell root's units, before its cells shrink to fit.</summary>
    public float MaxBoardWidth { get; init; } = float.PositiveInfinity;

    /// <summary>The cell root: every cell view is its child. A zero-size element, so children sit at its origin.</summary>
    public RectTransform? RootCells
    {
        get => _rootCells;
        init => _rootCells = value;
    }

    public SceneObject? AimLine
    {
        get => _aimLine;
        init => _aimLine = value;
    }

    public SceneObject? HighlightColumnObject
    {
        get => _highlightColumn;
        init => _highlightColumn = value;
    }

    /// <summary>The coloured part of the aim line.</summary>
    public Image? AimImage
    {
        get => _aimImage;
        init => _aimImage = value;
    }

    /// <summary>Aim line colour per piece colour, red first.</summary>
    public Color[] ColorAim
    {
        get => _colorAim;
        init => _colorAim = value;
    }

    public BounceCellPlayer? BouncePlayer
    {
        get => _bouncePlayer;
        init => _bouncePlayer = value;
    }

    /// <summary>The model this screen displays, made with the screen.</summary>
    public Board Board { get; private set; } = null!;

    public bool IsMoving => _isMoving;

    /// <summary>
    /// The cell root's height in the model's units (cells of <see cref="CellSize"/>): on a board shrunk to fit, the
    /// root moves the shrunk distance, measured from where it started.
    /// </summary>
    public float RootY
    {
        get => _rootCells is { } root ? _startRootTop + ((root.AnchoredPosition.Y - _startRootTop) / _fit) : 0f;
        set
        {
            if (_rootCells is { } root)
            {
                root.AnchoredPosition = new Vector2(root.AnchoredPosition.X, _startRootTop + ((value - _startRootTop) * _fit));
            }
        }
    }

    /// <summary>How much the cells are shrunk so that the board fits the game area: 1 up to nine columns.</summary>
    public float Fit => _fit;

    public float StartRootY => _startRootTop;

    public ICollectEffects Effects => _bouncePlayer ?? (ICollectEffects)_instantEffects;

    /// <summary>The cells highlighted as collectable, by cell id.</summary>
    public IReadOnlyDictionary<int, Cell> HighlightedCells => _highlightCollectableCells;

    /// <summary>Views waiting in the pool.</summary>
    public int IdleViews => _pool?.Count ?? 0;

    public Vector2 GetPositionAtCell(int col, int row) => Board.GetPositionAtCell(col, row);

    public Vector2 GetWorldPositionAtCell(int col, int row) => Board.GetWorldPositionAtCell(col, row);

    /// <summary>Row 0's place in a column, in the cell root's coordinates.</summary>
    public Vector2 ColumnPosition(int column) => GetPositionAtCell(column, 0);

    /// <summary>The display position of the board's centre line at the height of <paramref name="row"/>.</summary>
    public Vector2 GetLimitRowPosition(int row) => ToWorld(new Vector2(0f, GetPositionAtCell(0, row).Y));

    /// <summary>The column under a screen point; left or right of the board it is the first or last column.</summary>
    public int GetColumnAtScreenPos(Vector2 screenPos)
    {
        Camera? camera = SceneObject.GetComponentInParent<UIRoot>()?.EventCamera;
        Vector2 local = Transform.InverseTransformPoint(UIGeometry.ScreenToWorldPoint(camera, screenPos));
        int column = (int)(((local.X / _fit) + (Board.BoardW / 2f)) / (_cellSize.X + _spacing.X));
        return Math.Clamp(column, 0, Board.BOARD_SIZE - 1);
    }

    public Cell GetCell(int col, int row) => (Cell)Board.GetCell(col, row);

    /// <summary>Lowers the cell root by <paramref name="targetHeight"/> over <paramref name="duration"/> seconds.</summary>
    public IEnumerator MoveDownBoard(float targetHeight, float duration) => MoveDownBoard(targetHeight, duration, null);

    public void SetAimLine(bool active, int column, CellColor color)
    {
        if (_aimLine is not { } line)
        {
            return;
        }

        line.SetActive(active);
        if (!active)
        {
            return;
        }

        MoveToColumn(line, column);
        if (color != CellColor.None && _aimImage is { } image && _colorAim.Length > 0)
        {
            image.Color = _colorAim[Math.Clamp((int)color - 1, 0, _colorAim.Length - 1)];
        }
    }

    public void HighlightColumn(int column)
    {
        if (_highlightColumn is { } highlight)
        {
            highlight.SetActive(true);
            MoveToColumn(highlight, column);
        }
    }

    public void StopHighlightColumn() => _highlightColumn?.SetActive(false);

    /// <summary>Highlights exactly the cells of <paramref name="chain"/>: those no longer in it lose their highlight.</summary>
    public void HighlightCollectableCells(IReadOnlyList<int> chain)
    {
        _unhighlighted.Clear();
        foreach (int id in _highlightCollectableCells.Keys)
        {
            if (!Contains(chain, id))
            {
                _unhighlighted.Add(id);
            }
        }

        foreach (int id in _unhighlighted)
        {
            _highlightCollectableCells[id].UnHighlight();
            _highlightCollectableCells.Remove(id);
        }

        for (int i = 0; i < chain.Count; i++)
        {
            int id = chain[i];
            int col = Board.GetCol(id);
            int row = Board.GetRow(id);
            if (_highlightCollectableCells.ContainsKey(id) || !Board.IsValidPosition(col, row))
            {
                continue;
            }

            Cell view = GetCell(col, row);
            view.Highlight(Board.GetCellColor(col, row));
            _highlightCollectableCells[id] = view;
        }
    }

    public void UnHighlightCollectableCells()
    {
        foreach (Cell view in _highlightCollectableCells.Values)
        {
            view.UnHighlight();
        }

        _highlightCollectableCells.Clear();
    }

    /// <summary>Writes the ids to the debug log, each as "[id] ".</summary>
    public void DebugCells(IEnumerable<int> cells)
    {
        var text = new System.Text.StringBuilder();
        foreach (int id in cells)
        {
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "[{0}] ", id);
        }

        Log.Info(text.ToString());
    }

    public ICellView TakeView(CellColor color, Vector2 localPosition)
    {
        Cell view = _pool!.Get();
        view.SceneObject.Name = _colorNames[Math.Clamp((int)color, 0, _colorNames.Length - 1)];
        view.Transform.LocalPosition = localPosition;
        view.Show(color);
        return view;
    }

    public void ReturnView(ICellView view)
    {
        var cell = (Cell)view;
        if (_highlightCollectableCells.Count > 0)
        {
            ForgetHighlight(cell);
        }

        _pool!.Store(cell);
    }

    public Vector2 ToWorld(Vector2 localPosition) => _rootCells?.TransformPoint(localPosition) ?? localPosition;

    public void StartMoveDown(float targetHeight, float duration, Action onFinish) =>
        RunRoutine(MoveDownBoard(targetHeight, duration, onFinish));

    public void StopAnimations()
    {
        foreach (MoveDownMotion motion in _motions)
        {
            motion.Cancel();
        }

        _runningMoves = 0;
        _movesArrived.Clear();
        _isMoving = false;
        UnHighlightCollectableCells();
        SetAimLine(false, 0, CellColor.None);
        StopHighlightColumn();
    }

    public void HideTemplate() => _cellSample?.SceneObject.SetActive(false);

    public void FitWidth(float boardWidth)
    {
        float fit = boardWidth > MaxBoardWidth ? MaxBoardWidth / boardWidth : 1f;
        if (fit == _fit)
        {
            return;
        }

        // Keep the root's height in the model's units while its scale changes.
        float rootY = RootY;
        _fit = fit;
        RootY = rootY;
        if (_rootCells != null)
        {
            _rootCells.LocalScale = new Vector2(fit, fit);
        }

        if (_highlightColumn?.RectTransform is { } highlight)
        {
            highlight.SizeDelta = new Vector2(_highlightSize.X * fit, _highlightSize.Y);
        }
    }

    protected override void Awake()
    {
        _startRootTop = _rootCells?.AnchoredPosition.Y ?? 0f;
        _highlightSize = _highlightColumn?.RectTransform?.SizeDelta ?? Vector2.Zero;
        Board = new Board(SceneObject.Host.Random, this);
        if (_cellSample is { } sample)
        {
            _pool = new ObjectPool<Cell>(sample);
            _pool.Prewarm(PREWARMED_VIEWS);

            sample.SceneObject.SetActive(false);
        }

        _aimLine?.SetActive(false);
        _highlightColumn?.SetActive(false);
    }

    private static bool Contains(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator MoveDownBoard(float targetHeight, float duration, Action? onFinish)
    {
        MoveDownMotion? motion = null;
        foreach (MoveDownMotion idle in _motions)
        {
            if (!idle.InRoutine)
            {
                motion = idle;
                break;
            }
        }

        if (motion == null)
        {
            motion = new MoveDownMotion(this);
            _motions.Add(motion);
        }

        motion.Begin(targetHeight, duration, onFinish);
        _runningMoves++;
        _isMoving = true;
        return motion;
    }

    // The board counts as moving until its last move has arrived; only then do the moves report their ends.
    private void OnMoveArrived(Action? onFinish)
    {
        if (onFinish != null)
        {
            _movesArrived.Add(onFinish);
        }

        if (--_runningMoves > 0)
        {
            return;
        }

        _isMoving = false;
        for (int i = 0; i < _movesArrived.Count; i++)
        {
            _movesArrived[i]();
        }

        _movesArrived.Clear();
    }

    private void MoveToColumn(SceneObject obj, int column)
    {
        Vector2 position = obj.Transform.Position;
        obj.Transform.Position = new Vector2(GetWorldPositionAtCell(column, 0).X, position.Y);
    }

    private void ForgetHighlight(Cell cell)
    {
        foreach (KeyValuePair<int, Cell> entry in _highlightCollectableCells)
        {
            if (entry.Value == cell)
            {
                cell.UnHighlight();
                _highlightCollectableCells.Remove(entry.Key);
                return;
            }
        }
    }

    /// <summary>
    /// One move down of the cell root, linear over its duration. Each frame lowers the root by the growth of the
    /// distance covered since the last frame, so moves that overlap add up, and rows that enter or leave at the top
    /// meanwhile keep their shift of the root. Kept for the next move once the routine that ran it lets go of it.
    /// </summary>
    private sealed class MoveDownMotion : IEnumerator
    {
        private readonly BoardView _view;
        private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Linear };
        private Action? _onFinish;
        private float _height;
        private float _covered;

        public MoveDownMotion(BoardView view)
        {
            _view = view;
        }

        /// <summary>The move has neither arrived nor been cancelled.</summary>
        public bool IsRunning { get; private set; }

        /// <summary>A routine still steps this motion.</summary>
        public bool InRoutine { get; private set; }

        public object? Current => null;

        public void Begin(float targetHeight, float duration, Action? onFinish)
        {
            _onFinish = onFinish;
            _height = targetHeight;
            _covered = 0f;
            _action.duration = duration;
            _action.Reset();
            IsRunning = true;
            InRoutine = true;
        }

        public bool MoveNext()
        {
            if (IsRunning && _action.IsFinished)
            {
                IsRunning = false;
                Lower(_height);
                Action? onFinish = _onFinish;
                _onFinish = null;
                _view.OnMoveArrived(onFinish);
            }

            if (!IsRunning)
            {
                InRoutine = false;
                return false;
            }

            Lower(_height * _action.Step(_view.Time.DeltaTime));
            return true;
        }

        /// <summary>Stops where it is, without the callback.</summary>
        public void Cancel()
        {
            IsRunning = false;
            _onFinish = null;
        }

        public void Reset()
        {
        }

        private void Lower(float covered)
        {
            _view.RootY -= covered - _covered;
            _covered = covered;
        }
    }
}
