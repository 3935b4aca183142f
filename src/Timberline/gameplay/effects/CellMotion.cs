using System.Numerics;
using Tessra.Common.Utils;

/// <summary>
/// Cells moved straight up or down by an offset, linearly, a step per frame: a bounce (down and back up in the
/// cell root's units), a bounce followed by the slide of a block up into its gap (in display units), or one plain
/// move. Each frame moves every cell by the growth of the offset since the last frame, so cells that another
/// effect moves keep that motion too. Kept by its player for reuse once it has ended.
/// </summary>
internal sealed class CellMotion : EffectRoutine
{
    private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Linear };
    private IReadOnlyList<ICellView>? _cells;
    private Action? _onFinish;
    private Kind _kind;
    private int _phase;
    private int _dir;
    private float _offset;
    private bool _isLocal;
    private float _previous;
    private Vector2 _target;

    public CellMotion(BounceCellPlayer player)
        : base(player)
    {
    }

    private enum Kind
    {
        Move,
        Bounce,
        ShiftUp,
    }

    public CellMotion Bounce(IReadOnlyList<ICellView> cells, Action? onFinish)
    {
        Begin(Kind.Bounce, cells, onFinish);
        StartPhase(-1, Player.BounceOffset, Player.BounceTime, true);
        return this;
    }

    public CellMotion ShiftUp(IReadOnlyList<ICellView> cells, Vector2 target, Action? onFinish)
    {
        Begin(Kind.ShiftUp, cells, onFinish);
        _target = target;
        StartPhase(-1, Player.BounceOffset, Player.BounceTime, true);
        return this;
    }

    public CellMotion Move(IReadOnlyList<ICellView> cells, int dir, float moveOffset, float duration, bool isLocal, Action? onFinish)
    {
        Begin(Kind.Move, cells, onFinish);
        StartPhase(dir, moveOffset, duration, isLocal);
        return this;
    }

    public override bool MoveNext()
    {
        if (_cells == null || IsStopped)
        {
            _cells = null;
            return false;
        }

        if (_action.IsFinished && !NextPhase())
        {
            Action? onFinish = _onFinish;
            _cells = null;
            _onFinish = null;
            Player.Recycle(this);
            onFinish?.Invoke();
            return false;
        }

        float o = _offset * _action.Step(DeltaTime);
        float delta = (o - _previous) * _dir;
        _previous = o;
        if (delta != 0f)
        {
            MoveCells(delta);
        }

        return true;
    }

    private void Begin(Kind kind, IReadOnlyList<ICellView> cells, Action? onFinish)
    {
        _kind = kind;
        _cells = cells;
        _onFinish = onFinish;
        _phase = 0;
        Join();
    }

    private void StartPhase(int dir, float offset, float duration, bool isLocal)
    {
        _dir = dir;
        _offset = offset;
        _isLocal = isLocal;
        _previous = 0f;
        _action.duration = duration;
        _action.Reset();
    }

    // The bounce goes back up after going down; a shifted block then slides until its first cell is on its target.
    private bool NextPhase()
    {
        _phase++;
        if (_kind == Kind.Move || (_kind == Kind.Bounce && _phase > 1) || _phase > 2)
        {
            return false;
        }

        if (_phase == 1)
        {
            StartPhase(1, Player.BounceOffset, Player.BounceTime, true);
            return true;
        }

        float h = _cells!.Count > 0 ? _target.Y - ((Component)_cells[0]).Transform.Position.Y : 0f;
        StartPhase(1, h, Player.ShiftUpDuration, false);
        return true;
    }

    private void MoveCells(float delta)
    {
        IReadOnlyList<ICellView> cells = _cells!;
        for (int i = 0; i < cells.Count; i++)
        {
            Transform t = ((Component)cells[i]).Transform;
            if (_isLocal)
            {
                t.LocalPosition += new Vector2(0f, delta);
            }
            else
            {
                t.Position += new Vector2(0f, delta);
            }
        }
    }
}
