using System.Numerics;

namespace Timberline.Desktop;

/// <summary>
/// Keeps the play screen at its busiest: once the board has settled it holds the current piece and sweeps it from
/// one edge column to the other (the aim line, the column and the collectable highlights follow), and it keeps
/// between <see cref="PIECES_IN_FLIGHT"/> − 5 and <see cref="PIECES_IN_FLIGHT"/> wooden pieces thrown off the board in the air. It never lets go, so the board
/// stays full.
/// </summary>
internal sealed class WorstCaseDriver : Component
{
    public const int PIECES_IN_FLIGHT = 50;

    /// <summary>Pieces thrown together.</summary>
    private const int BURST = 5;

    /// <summary>Seconds one sweep across the board takes.</summary>
    private const float SWEEP_SECONDS = 3f;

    private static readonly CellColor[] _colors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Yellow];

    private GamePlayController? _controller;
    private float _sweep;
    private int _next;

    /// <summary>Holding the piece with the pieces in the air.</summary>
    public bool IsRunning { get; private set; }

    protected internal override void Update()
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

            EngineHost.Current.Input.SteeredPointer = TouchPoints.OnCurrentPiece(controller);
            playUI.OnTouch();
            return;
        }

        int columns = controller.Board.BOARD_SIZE;
        _sweep += Time.DeltaTime / SWEEP_SECONDS;
        float t = 0.5f - (0.5f * MathF.Cos(_sweep * MathF.PI));
        float left = TouchPoints.OverColumn(controller, 0).X;
        float right = TouchPoints.OverColumn(controller, columns - 1).X;
        Vector2 at = TouchPoints.OnCurrentPiece(controller);
        EngineHost.Current.Input.SteeredPointer = new Vector2(left + ((right - left) * t), at.Y);
        Throw(controller, columns);
        IsRunning = true;
    }

    protected internal override void OnDisable()
    {
        if (EngineHost.Current.Input.SteeredPointer != null)
        {
            EngineHost.Current.Input.SteeredPointer = null;
        }
    }

    // Bursts of one shape (a piece in each of a few neighbouring columns), as many as keep the air full: once the
    // thrower's pools have grown to the bursts in flight, the scene draws without allocating.
    private void Throw(GamePlayController controller, int columns)
    {
        if (ThrowWoodenPiecePlayer.Instance is not { } thrower)
        {
            return;
        }

        while (thrower.FlyingPieces <= PIECES_IN_FLIGHT - BURST)
        {
            for (int i = 0; i < BURST; i++)
            {
                int column = (_next + i) % columns;
                int row = _next % Math.Max(1, controller.Board.GetColumnCount(column));
                thrower.ThrowPiece(controller.Board.GetWorldPositionAtCell(column, row), column, _colors[(_next + i) % _colors.Length]);
            }

            _next += BURST;
        }
    }
}
