using System.Numerics;
using Tessra.Common.Utils;

/// <summary>
/// Temporary copies of the merged cells, in their colours' highlight images, flying from their places into the new
/// rainbow, easing in; at the end they go back to the pool and the callback runs. Kept for reuse once ended.
/// </summary>
internal sealed class MergeFlight : EffectRoutine
{
    private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Circ_EaseIn };
    private readonly List<Cell> _cells = [];
    private IReadOnlyList<Vector2>? _positions;
    private IReadOnlyList<CellColor>? _colors;
    private Action? _callBack;
    private Vector2 _target;
    private bool _started;

    public MergeFlight(BounceCellPlayer player)
        : base(player)
    {
    }

    public MergeFlight Begin(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack)
    {
        _positions = positions;
        _colors = colors;
        _target = targetPosition;
        _callBack = callBack;
        _action.duration = duration;
        _action.Reset();
        Join();
        _started = false;
        return this;
    }

    public override bool MoveNext()
    {
        if (_positions == null || IsStopped)
        {
            // A reset took the cells back and keeps the callback from running.
            _cells.Clear();
            _positions = null;
            return false;
        }

        if (!_started)
        {
            _started = true;
            TakeCells();
        }

        if (_action.IsFinished)
        {
            Finish();
            return false;
        }

        float f = _action.Step(DeltaTime);
        for (int i = 0; i < _cells.Count; i++)
        {
            _cells[i].Transform.Position = Vector2.Lerp(_positions[i], _target, f);
        }

        return true;
    }

    private void TakeCells()
    {
        IReadOnlyList<Vector2> positions = _positions!;
        for (int i = 0; i < positions.Count; i++)
        {
            Cell cell = Player.TakeCell();
            CellColor color = _colors != null && i < _colors.Count ? _colors[i] : CellColor.RainBow;
            cell.Show(GameFlow.Instance?.GetHighlightSprite(color));
            cell.Transform.Position = positions[i];
            cell.SceneObject.SetAsLastSibling();
            _cells.Add(cell);
        }
    }

    private void Finish()
    {
        for (int i = 0; i < _cells.Count; i++)
        {
            Player.StoreCell(_cells[i]);
        }

        _cells.Clear();
        Action? callBack = _callBack;
        _positions = null;
        _colors = null;
        _callBack = null;
        Player.Recycle(this);
        callBack?.Invoke();
    }
}
