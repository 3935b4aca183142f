using System.Numerics;

/// <summary>
/// The board's display side without a screen: pooled <see cref="HeadlessCellView"/>s, a root that is a number, and a
/// move down that ends at once. The model runs on it in tests and benchmarks exactly as on the board screen.
/// </summary>
public sealed class HeadlessBoardDisplay : IBoardDisplay
{
    private readonly Stack<HeadlessCellView> _pool = new();

    public HeadlessBoardDisplay(Vector2? cellSize = null, Vector2? spacing = null, float startRootY = 0f, ICollectEffects? effects = null)
    {
        Effects = effects ?? new InstantCollectEffects();
        CellSize = cellSize ?? new Vector2(100f, 100f);
        Spacing = spacing ?? new Vector2(10f, 10f);
        StartRootY = startRootY;
        RootY = startRootY;
    }

    public Vector2 CellSize { get; }

    public Vector2 Spacing { get; }

    public float RootY { get; set; }

    public float StartRootY { get; }

    public ICollectEffects Effects { get; }

    /// <summary>Views made so far; those not on the board are in the pool.</summary>
    public int CreatedViews { get; private set; }

    public int PooledViews => _pool.Count;

    public int MoveDowns { get; private set; }

    public bool TemplateHidden { get; private set; }

    public ICellView TakeView(CellColor color, Vector2 localPosition)
    {
        if (!_pool.TryPop(out HeadlessCellView? view))
        {
            view = new HeadlessCellView();
            CreatedViews++;
        }

        view.InPool = false;
        view.LocalPosition = localPosition;
        view.Show(color);
        return view;
    }

    public void ReturnView(ICellView view)
    {
        var headless = (HeadlessCellView)view;
        if (headless.InPool)
        {
            throw new InvalidOperationException("A cell view went back to the pool twice.");
        }

        headless.InPool = true;
        _pool.Push(headless);
    }

    public Vector2 ToWorld(Vector2 localPosition) => new(localPosition.X, localPosition.Y + RootY);

    public void StartMoveDown(float targetHeight, float duration, Action onFinish)
    {
        MoveDowns++;
        RootY -= targetHeight;
        onFinish();
    }

    public void StopAnimations()
    {
    }

    public void HideTemplate() => TemplateHidden = true;

    /// <summary>Nothing to fit without a screen; the widest board it was asked for.</summary>
    public void FitWidth(float boardWidth) => FittedWidth = boardWidth;

    public float FittedWidth { get; private set; }
}
