using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Gameplay;

/// <summary>
/// The question asked every frame while the player drags a piece: which cells would this column collect. Each
/// operation asks it for all nine columns of a full 9 × 20 board, so one drag frame costs a ninth of it.
/// </summary>
[MemoryDiagnoser]
public class BoardQueryBenchmarks
{
    private Board _board = null!;
    private BoardCollector _collector = null!;
    private CellColor[] _pieces = null!;

    [Params(3, 6)]
    public int Colors { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _board = BenchBoards.Full(Colors, 17, out _);
        _collector = new BoardCollector();
        _pieces = BenchBoards.Palette[..Colors];
    }

    [Benchmark(OperationsPerInvoke = BenchBoards.COLUMNS)]
    public int FindCollectableCellsEveryColumn()
    {
        int found = 0;
        for (int col = 0; col < BenchBoards.COLUMNS; col++)
        {
            CellColor piece = _pieces[col % _pieces.Length];
            found += _collector.FindCollectableCells(_board, _board.GetColumnCount(col), col, piece).Count;
        }

        return found;
    }
}
