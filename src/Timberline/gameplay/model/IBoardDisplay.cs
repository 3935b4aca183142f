using System.Numerics;

/// <summary>
/// The display side of the board: the cell views and their pool, the cell root and its move-down animation. The
/// model calls it as it changes so that every view stays at its place.
/// </summary>
public interface IBoardDisplay
{
    /// <summary>Width and height of a cell, in the cell root's units.</summary>
    Vector2 CellSize { get; }

    /// <summary>Horizontal and vertical gap between cells.</summary>
    Vector2 Spacing { get; }

    /// <summary>The cell root's local vertical position.</summary>
    float RootY { get; set; }

    /// <summary>The root's vertical position recorded when the screen was first shown.</summary>
    float StartRootY { get; }

    /// <summary>A view from the pool, named after and showing <paramref name="color"/>, placed at the position.</summary>
    ICellView TakeView(CellColor color, Vector2 localPosition);

    void ReturnView(ICellView view);

    /// <summary>A position in the cell root's coordinates, in display (world) coordinates.</summary>
    Vector2 ToWorld(Vector2 localPosition);

    /// <summary>Lowers the cell root by <paramref name="targetHeight"/> over the duration, then calls back.</summary>
    void StartMoveDown(float targetHeight, float duration, Action onFinish);

    /// <summary>Stops a running move-down animation without calling its callback.</summary>
    void StopAnimations();

    void HideTemplate();

    /// <summary>A board this wide (in the cell root's units) is about to be laid out: the display fits it in.</summary>
    void FitWidth(float boardWidth);

    /// <summary>The effects player of the board screen, which the collect resolution plays its effects on.</summary>
    ICollectEffects Effects { get; }
}
