using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessra.Common.UI;

namespace Timberline.Benchmarks.Gameplay;

/// <summary>
/// One headless frame of the board and play screens on the worst case the game is sized for: a board of 12 columns
/// of 15 cells with a countdown pulsing, 50 thrown pieces in flight (thrown again as they leave), the limit line's
/// warning, and a streak badge and chain scores coming and going. Once warm a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayScreenFrameBenchmarks
{
    private const int COLUMNS = 12;
    private const int ROWS = 15;
    private const int PIECES = 50;

    private HeadlessGame _game = null!;
    private BoardView _view = null!;
    private ThrowWoodenPiecePlayer _layer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.InputDispatcher.DestroyImmediate();
        UIManager ui = UIStage.Create(_game.UICamera);
        GameArt art = GameArt.Build(_game.Backend);
        PlayScreens.Register(_game.Services.Templates, art);
        new SceneObject(_game.Host, "GameFlow").AddComponent(new GameFlow { CellSprites = art.CellSprites(), HighlightSprites = art.HighlightSprites() });
        _view = ui.ShowUIOnTop<BoardView>("Board");
        PlayUI play = ui.ShowUIOnTop<PlayUI>("PlayUI");
        _layer = ThrowWoodenPiecePlayer.Instance!;

        var columns = new List<List<CellColor>>();
        for (int c = 0; c < COLUMNS; c++)
        {
            columns.Add([.. Enumerable.Range(0, ROWS).Select(r => (CellColor)(1 + ((c + (2 * r)) % 6)))]);
        }

        _view.Board.Create(columns, COLUMNS);
        _view.Board.AddCountDownCell(_view.Board.GetCellId(5, ROWS - 1), 7, CellColor.Black);
        play.StartWarningLine();
        play.SetScore(123456, false);

        // Warm every pool up to what the loop asks of it.
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame()
    {
        int missing = PIECES - _layer.FlyingPieces;
        for (int i = 0; i < missing; i++)
        {
            int col = (_frame + i) % COLUMNS;
            _layer.ThrowPiece(_view.GetWorldPositionAtCell(col, ROWS - 1 - (i % 4)), col, (CellColor)(1 + (i % 6)));
        }

        if (_frame % 90 == 0)
        {
            Vector2 centre = _view.GetWorldPositionAtCell(4, ROWS - 2);
            _game.Host.Routines.Run(null, _view.BouncePlayer!.ShowBonusScore(240, 3, centre, 0f, CellColor.Blue));
            _game.Host.Routines.Run(null, _view.BouncePlayer.ShowStreakScore(3, 0f, centre));
        }

        _frame++;
        _game.RunFrame();
    }
}
