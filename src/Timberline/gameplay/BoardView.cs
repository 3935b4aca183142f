/*
 * Shows a Board model with pooled images and answers each timed effect with a callback. The model
 * is made on first use with this screen as its display, and both work in the cell root's local
 * coordinates, so lowering the root lowers the cells together. Time passes in two kinds of
 * routine: one shared move-down animation, and pooled pauses that stand in for the collect
 * effects. Each pause carries the effect generation it began in, and a reset raises the number so
 * that pending callbacks are dropped. Views go from the pool to the board through TakeView and
 * come back through ReturnView.
 */
using System.Collections;
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The board screen ("Board"): the display side of the <see cref="Board"/> model it carries. It lays cells out by
/// column and row, turns a touch into a column, moves the cells down, and shows the aim line, the column highlight
/// and the highlight of the cells a shot would collect.
/// </summary>
/// <remarks>A plain first version: cells are bare images and each effect is a short pause.</remarks>
public sealed class BoardView : UIController, IBoardDisplay
{
    /// <summary>How long each effect of the plain version lasts.</summary>
    public const float EFFECT_SECONDS = 0.12f;

    /// <summary>
    /// Indexed by the colour's numeric value in TakeView, which works only while the CellColor
    /// values run from 0 without gaps.
    /// </summary>
    private static readonly string[] _colorNames = Enum.GetNames<CellColor>();

    private readonly Stack<PlainCellView> _pool = new();
    /// <summary>
    /// Holds views rather than cell ids, so clearing the highlight reaches the same images even if
    /// their cells have changed row.
    /// </summary>
    private readonly List<PlainCellView> _highlighted = [];
    private readonly PlainEffects _effects;
    private readonly Stack<DelayedCall> _spareCalls = new();
    private readonly MoveDownAnimation _moveDown;
    private int _effectGeneration;
    private Board? _board;
    private SceneObject? _rootCells;
    private SceneObject? _aimLine;
    private Image? _aimImage;
    private SceneObject? _highlightColumn;
    private Color[] _colorAim = [];
    private float _startRootY;

    public BoardView()
    {
        // Both helpers need this instance, which a field initializer cannot pass.
        _effects = new PlainEffects(this);
        _moveDown = new MoveDownAnimation(this);
    }

    public Vector2 CellSize { get; init; } = new(76f, 76f);

    public Vector2 Spacing { get; init; } = new(4f, 4f);

    /// <summary>The cell root; every cell view is its child.</summary>
    public SceneObject? RootCells
    {
        get => _rootCells;
        init => _rootCells = value;
    }

    public SceneObject? AimLine
    {
        get => _aimLine;
        init => _aimLine = value;
    }

    /// <summary>The coloured part of the aim line.</summary>
    public Image? AimImage
    {
        get => _aimImage;
        init => _aimImage = value;
    }

    public SceneObject? HighlightColumnObject
    {
        get => _highlightColumn;
        init => _highlightColumn = value;
    }

    /// <summary>Aim line colour per piece colour, entry colour − 1.</summary>
    public Color[] ColorAim
    {
        get => _colorAim;
        init => _colorAim = value;
    }

    /// <summary>The model this screen shows.</summary>
    public Board Board => _board ??= new Board(SceneObject.Host.Random, this);

    /// <summary>
    /// Comes from the model's own flag, not from whether the move-down animation is running.
    /// </summary>
    public bool IsMoving => Board.IsMoving;

    public float RootY
    {
        get => Root.Transform.LocalPosition.Y;
        set
        {
            Transform t = Root.Transform;
            t.LocalPosition = new Vector2(t.LocalPosition.X, value);
        }
    }

    /// <summary>
    /// Height of the root as Awake found it, before any move down; 0 until Awake has run.
    /// </summary>
    public float StartRootY => _startRootY;

    public ICollectEffects Effects => _effects;

    /// <summary>
    /// Without a cell root the screen's own object takes its place, so cells hang from it and RootY
    /// moves the whole screen.
    /// </summary>
    private SceneObject Root => _rootCells ?? SceneObject;

    /// <summary>
    /// Reuses a returned view if there is one, otherwise builds an object under the root. Size and
    /// layer are set only on building; active state, name, position and sprite are set every time,
    /// because a pooled view is inactive and still carries its last cell's look.
    /// </summary>
    public ICellView TakeView(CellColor color, Vector2 localPosition)
    {
        if (!_pool.TryPop(out PlainCellView? view))
        {
            var obj = new SceneObject("Cell", isRect: true, Root) { Layer = SceneObject.Layer };
            obj.RectTransform!.SizeDelta = CellSize;
            view = new PlainCellView(obj, obj.AddComponent<Image>());
        }

        view.Object.SetActive(true);
        view.Object.Name = _colorNames[(int)color];
        view.Object.Transform.LocalPosition = localPosition;
        view.Show(color);
        return view;
    }

    /// <summary>
    /// The view leaves the highlight list before it is pooled, so a later
    /// UnHighlightCollectableCells does not redraw an image that is idle or belongs to another
    /// cell. Return a view once only: a second push would give one image to two cells.
    /// </summary>
    public void ReturnView(ICellView view)
    {
        var plain = (PlainCellView)view;
        plain.Object.SetActive(false);
        _highlighted.Remove(plain);
        _pool.Push(plain);
    }

    public Vector2 ToWorld(Vector2 localPosition) => Root.Transform.TransformPoint(localPosition);

    public void StartMoveDown(float targetHeight, float duration, Action onFinish)
    {
        // A routine is started only when none is running; a second one would step the same
        // animation twice per frame.
        if (_moveDown.Start(targetHeight, duration, onFinish))
        {
            RunRoutine(_moveDown);
        }
    }

    /// <summary>
    /// Halts only the move down; pending effect pauses are cancelled through Effects.Reset.
    /// </summary>
    public void StopAnimations() => _moveDown.Stop();

    public void HideTemplate()
    {
    }

    /// <summary>The column under a screen point, clamped to the board's edges.</summary>
    public int GetColumnAtScreenPos(Vector2 screenPos)
    {
        Camera? camera = UIManager.Instance?.CameraUI;
        Vector2 world = UIGeometry.ScreenToWorldPoint(camera, screenPos);
        Vector2 local = Transform.InverseTransformPoint(world);
        Board board = Board;
        // Shifts x so that the left edge is 0, then divides by the column pitch. With a BoardW of
        // 720 and the default pitch of 80, x = -190 gives 170 / 80 = 2.125, column 2.
        int column = (int)((local.X + (board.BoardW * 0.5f)) / (CellSize.X + Spacing.X));
        // The inner Max keeps the upper bound from dropping below 0 on an empty board, where Clamp
        // would throw.
        return Math.Clamp(column, 0, Math.Max(board.BOARD_SIZE - 1, 0));
    }

    /// <summary>The position of row 0 of a column, in the cell root's coordinates.</summary>
    public Vector2 ColumnPosition(int column) => Board.GetPositionAtCell(column, 0);

    /// <summary>The display position of the board's centre line at the height of <paramref name="row"/>.</summary>
    public Vector2 GetLimitRowPosition(int row) => ToWorld(new Vector2(0f, Board.GetPositionAtCell(0, row).Y));

    public void SetAimLine(bool active, int column, CellColor color)
    {
        if (_aimLine == null)
        {
            return;
        }

        _aimLine.SetActive(active);
        if (!active)
        {
            return;
        }

        MoveToColumn(_aimLine, column);
        int index = (int)color - 1;
        // The unsigned comparison rejects negative and too large indexes in one test. A colour
        // without an entry leaves the line in its previous colour.
        if (color != CellColor.None && _aimImage != null && (uint)index < (uint)_colorAim.Length)
        {
            _aimImage.Color = _colorAim[index];
        }
    }

    public void HighlightColumn(int column)
    {
        if (_highlightColumn != null)
        {
            _highlightColumn.SetActive(true);
            MoveToColumn(_highlightColumn, column);
        }
    }

    public void StopHighlightColumn() => _highlightColumn?.SetActive(false);

    public void HighlightCollectableCells(IReadOnlyList<int> chain)
    {
        // Clears the previous chain first, so highlights do not pile up while a piece is dragged
        // from column to column.
        UnHighlightCollectableCells();
        Board board = Board;
        for (int i = 0; i < chain.Count; i++)
        {
            int col = board.GetCol(chain[i]);
            int row = board.GetRow(chain[i]);
            if (board.IsValidPosition(col, row))
            {
                var view = (PlainCellView)board.GetCell(col, row);
                view.Highlight(board.GetCellColor(col, row));
                _highlighted.Add(view);
            }
        }
    }

    public void UnHighlightCollectableCells()
    {
        for (int i = 0; i < _highlighted.Count; i++)
        {
            _highlighted[i].UnHighlight();
        }

        _highlighted.Clear();
    }

    protected override void Awake() => _startRootY = RootY;

    private void MoveToColumn(SceneObject obj, int column)
    {
        Transform t = obj.Transform;
        // Only the world x changes; the object keeps its own height.
        t.Position = new Vector2(Board.GetWorldPositionAtCell(column, 0).X, t.Position.Y);
    }

    /// <summary>
    /// Stamps the pause with the current generation and reuses a finished DelayedCall where
    /// possible, so a new one is made only when no spare is left.
    /// </summary>
    private void After(float seconds, Action onFinish)
    {
        DelayedCall call = _spareCalls.TryPop(out DelayedCall? spare) ? spare : new DelayedCall(this);
        call.Begin(seconds, onFinish, _effectGeneration);
        RunRoutine(call);
    }

    /// <summary>Calls back after a pause, unless the effects were reset meanwhile.</summary>
    private sealed class DelayedCall(BoardView view) : IEnumerator
    {
        private float _left;
        private Action? _onFinish;
        private int _generation;

        public object? Current => null;

        public void Begin(float seconds, Action onFinish, int generation)
        {
            _left = seconds;
            _onFinish = onFinish;
            _generation = generation;
        }

        public bool MoveNext()
        {
            _left -= Time.DeltaTime;
            // A stale generation ends the wait at once: a pause begun in generation 3 stops at its
            // first MoveNext after Reset has made it 4, and its callback is not invoked.
            if (_left > 0f && _generation == view._effectGeneration)
            {
                return true;
            }

            // The callback is copied and the field cleared before this object returns to the pool,
            // because the callback may ask for another pause and get this very object; clearing
            // afterwards would wipe the new callback.
            Action? onFinish = _generation == view._effectGeneration ? _onFinish : null;
            _onFinish = null;
            view._spareCalls.Push(this);
            onFinish?.Invoke();
            return false;
        }

        public void Reset()
        {
        }
    }

    /// <summary>Lowers the cell root linearly; a move that starts while one runs lowers on from where the root is.</summary>
    private sealed class MoveDownAnimation(BoardView view) : IEnumerator
    {
        private readonly Tessra.Common.Utils.ActionEaseInterval _action = new();
        private float _from;
        private float _to;
        private Action? _onFinish;
        private bool _running;

        public object? Current => null;

        /// <summary>True when the animation has to be started, false when a running one took the move over.</summary>
        public bool Start(float height, float duration, Action onFinish)
        {
            bool wasRunning = _running;
            _from = view.RootY;
            // A move that joins a running one extends its target, so no distance is lost. With the
            // root at -30 on its way from 0 to -80, a further 80 gives a target of -160, starting
            // from -30. The newer callback replaces the earlier one.
            _to = (wasRunning ? _to : _from) - height;
            _onFinish = onFinish;
            _action.duration = duration;
            _action.Reset();
            _running = true;
            return !wasRunning;
        }

        /// <summary>
        /// Leaves the root where it is and drops the callback; a MoveNext that finds _running false
        /// ends the routine.
        /// </summary>
        public void Stop()
        {
            _running = false;
            _onFinish = null;
        }

        public bool MoveNext()
        {
            if (!_running)
            {
                return false;
            }

            if (_action.IsFinished)
            {
                // Sets the exact target, so rounding in the steps does not add up over many moves.
                view.RootY = _to;
                // Cleared before the callback, so that a move started from inside it counts as new
                // and gets its own routine.
                _running = false;
                Action? onFinish = _onFinish;
                _onFinish = null;
                onFinish?.Invoke();
                return false;
            }

            view.RootY = _from + ((_to - _from) * _action.Step(Time.DeltaTime));
            return true;
        }

        public void Reset()
        {
        }
    }

    private sealed class PlainCellView(SceneObject obj, Image image) : ICellView
    {
        private CellColor _color;

        public SceneObject Object { get; } = obj;

        public void Show(CellColor color)
        {
            _color = color;
            image.Sprite = GameFlow.Instance?.GetCellSprite(color);
        }

        /// <summary>
        /// Swaps only the sprite and leaves _color alone, which is what UnHighlight restores from.
        /// If no highlight sprite is found, the current one stays.
        /// </summary>
        public void Highlight(CellColor color) => image.Sprite = GameFlow.Instance?.GetHighlightSprite(color) ?? image.Sprite;

        public void UnHighlight() => Show(_color);

        public void ShowRemainTurn(int turn)
        {
        }

        public void HideRemainTurn()
        {
        }

        public void ShowEffectCountdown(CellColor nextColor)
        {
        }

        public void StopCountdownEffect()
        {
        }
    }

    private sealed class PlainEffects(BoardView view) : ICollectEffects
    {
        public void Reset() => view._effectGeneration++;

        public void PlayBounceCells(IReadOnlyList<ICellView> cells, Action onFinish) => view.After(EFFECT_SECONDS, onFinish);

        /// <summary>
        /// Places the cells at once and only then pauses. The target is a world position, so it is
        /// converted to the root's coordinates; the first cell takes it and each next one sits a
        /// pitch lower. With a pitch of 80 and a top of -80, the third cell lands at -240.
        /// </summary>
        public void PlayShiftUpBlock(IReadOnlyList<ICellView> cells, Vector2 targetPosition, Action onFinish)
        {
            Vector2 top = view.Root.Transform.InverseTransformPoint(targetPosition);
            float step = view.CellSize.Y + view.Spacing.Y;
            for (int i = 0; i < cells.Count; i++)
            {
                ((PlainCellView)cells[i]).Object.Transform.LocalPosition = top - new Vector2(0f, step * i);
            }

            view.After(EFFECT_SECONDS, onFinish);
        }

        public IEnumerator PlayMergeCell(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack)
        {
            // The end is signalled by callBack through a separate pause, not by the returned
            // routine.
            view.After(duration, callBack);
            return EmptyRoutine.Instance;
        }

        public IEnumerator ShowBonusScore(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor) => EmptyRoutine.Instance;

        public IEnumerator ShowStreakScore(int streak, float delay, Vector2 worldPos) => EmptyRoutine.Instance;

        public void ThrowPiece(Vector2 position, int col, CellColor color)
        {
        }

        public void PlaySfxRainbow() => GameFlow.Instance?.PlaySfxRainbow();

        public void PlaySfxStreak() => GameFlow.Instance?.PlaySfxStreak();

        public void HapticLight()
        {
        }
    }
}
