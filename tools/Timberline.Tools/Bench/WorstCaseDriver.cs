using System.Numerics;

namespace Timberline.Tools;

/// <summary>
/// Keeps the play screen at its busiest: once the board has settled it holds the current piece and sweeps it from
/// one edge column to the other (the aim line, the column and the collectable highlights follow), and it keeps
/// about <see cref="PIECES_IN_FLIGHT"/> wooden pieces thrown off the board in the air. It never lets go, so the board
/// stays full.
/// </summary>
internal sealed class WorstCaseDriver : Component
{
    public const int PIECES_IN_FLIGHT = 50;

    /// <summary>Seconds one sweep across the board takes.</summary>
    private const float SWEEP_SECONDS = 3f;

    private static readonly CellColor[] _colors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Yellow];

    private GamePlayController? _controller;
    private float _sweep;
    private int _next;

    /// <summary>Holding the piece with the pieces in the air.</summary>
    public bool IsRunning { get; private set; }

    protected override void Update()
    {
        GamePlayController controller = _controller ??= GetComponent<GamePlayController>()!;
        PlayUI? playUI = controller.PlayUI;
        if (playUI == null)
        {
            return;
        }

        if (!playUI.IsDragging)
        {
            if (!controller.IsWaitingForShot)
            {
                return;
            }

            SceneObject.Host.Input.SteeredPointer = TouchPoints.OnCurrentPiece(controller);
            playUI.OnTouch();
            return;
        }

        int columns = controller.Board.BOARD_SIZE;
        _sweep += Time.DeltaTime / SWEEP_SECONDS;
        float t = 0.5f - (0.5f * MathF.Cos(_sweep * MathF.PI));
        float left = TouchPoints.OverColumn(controller, 0).X;
        float right = TouchPoints.OverColumn(controller, columns - 1).X;
        Vector2 at = TouchPoints.OnCurrentPiece(controller);
        SceneObject.Host.Input.SteeredPointer = new Vector2(left + ((right - left) * t), at.Y);
        Throw(controller, columns);
        IsRunning = true;
    }

    protected override void OnDisable()
    {
        if (SceneObject.Host.Input.SteeredPointer != null)
        {
            SceneObject.Host.Input.SteeredPointer = null;
        }
    }

    // A burst is a piece from every column, as when a row is collected, thrown whenever the air holds half a burst
    // too few, so about PIECES_IN_FLIGHT are up. At most one burst a frame, always of that shape: the pieces thrown in
    // one frame join one burst. The thrower's pools, made up front, hold what is in the air (a dozen bursts at once,
    // as their last pieces linger), so the scene draws without allocating from its first frames.
    private void Throw(GamePlayController controller, int columns)
    {
        if (ThrowWoodenPiecePlayer.Instance is not { } thrower || thrower.FlyingPieces + (columns / 2) > PIECES_IN_FLIGHT)
        {
            return;
        }

        for (int column = 0; column < columns; column++)
        {
            int row = (_next + column) % Math.Max(1, controller.Board.GetColumnCount(column));
            thrower.ThrowPiece(controller.Board.GetWorldPositionAtCell(column, row), column, _colors[(_next + column) % _colors.Length]);
        }

        _next++;
    }
}
