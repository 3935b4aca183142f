using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Gameplay;

/// <summary>
/// A whole move on the model, its effects ending at once: a saved 9 × 20 board is loaded and a piece shot that
/// sets off a chain reaction of at least four steps. Loading alone is measured beside it, so the resolution is
/// the difference. Also the chain of a large group, and a new row at the top.
/// </summary>
[MemoryDiagnoser]
public class BoardResolutionBenchmarks
{
    private const int MIN_STEPS = 4;

    private readonly ImmediateRoutineRunner _runner = new();
    private Board _board = null!;
    private InstantCollectEffects _effects = null!;
    private CollectController _controller = null!;
    private BoardData _snapshot = null!;
    private int _column;
    private CellColor _piece;
    private int _steps;

    private Board _bigGroup = null!;
    private BoardCollector _collector = null!;
    private BoardCellGenerator _generator = null!;

    public int Steps => _steps;

    [GlobalSetup]
    public void Setup()
    {
        FindChainReaction();
        _bigGroup = new Board(new RandomSource(1));
        _bigGroup.Create(Enumerable.Range(0, BenchBoards.COLUMNS)
            .Select(c => Enumerable.Range(0, BenchBoards.ROWS).Select(r => c % 3 == 2 && r % 4 != 0 ? CellColor.Blue : CellColor.Red).ToList())
            .ToList(), BenchBoards.COLUMNS);
        _collector = new BoardCollector();
        _generator = new BoardCellGenerator(new RandomSource(3));
        _generator.InitBoardGenerator(BenchBoards.Palette[..3], BenchBoards.COLUMNS);
    }

    [Benchmark(Baseline = true)]
    public float LoadSnapshot()
    {
        _board.Load(_snapshot);
        return _board.MaxRowInBoard();
    }

    [Benchmark]
    public float LoadAndResolveChainReaction()
    {
        _board.Load(_snapshot);
        _effects.ClearRecords();
        _board.InsertTail(_column, _piece);
        _controller.OnInsertCell(_column);
        return _board.MaxRowInBoard();
    }

    [Benchmark]
    public int CollectCellsLargeChain() => _collector.CollectCells(_bigGroup, BenchBoards.ROWS - 1, 0).Count;

    [Benchmark]
    public int RandomNextRow() => _generator.RandomNextRow(_board).Count;

    // Boards from the generator rarely set off long reactions, so walk seeds, columns and pieces until one does.
    private void FindChainReaction()
    {
        for (int seed = 1; ; seed++)
        {
            _board = BenchBoards.Full(3, seed, out _effects);
            _snapshot = BenchBoards.Copy(_board.GetBoardData());
            _controller = new CollectController();
            int steps = 0;
            _controller.Init(_board, BuiltInGameConfigs.Create(), _runner.Start, _ => steps++, null);
            for (int col = 0; col < BenchBoards.COLUMNS; col++)
            {
                foreach (CellColor piece in BenchBoards.Palette[..3])
                {
                    steps = 0;
                    _board.Load(_snapshot);
                    _board.InsertTail(col, piece);
                    _controller.OnInsertCell(col);
                    if (steps >= MIN_STEPS)
                    {
                        _column = col;
                        _piece = piece;
                        _steps = steps;
                        _controller.Init(_board, BuiltInGameConfigs.Create(), _runner.Start, null, null);
                        return;
                    }
                }
            }
        }
    }
}
