namespace Timberline.Tests.Gameplay;

/// <summary>A hand that deals the given colours in turn, over and over, and remembers what it was told.</summary>
internal sealed class ScriptedHandGenerator(params CellColor[] sequence) : IHandCellGenerator
{
    private int _next;

    public List<string> Calls { get; } = [];

    public void Init(IReadOnlyList<CellColor> colors) => Calls.Add("Init");

    public CellColor RandomCell() => sequence[_next++ % sequence.Length];

    public void AddColor(CellColor color) => Calls.Add($"AddColor {color}");

    public void RemoveColor(CellColor color) => Calls.Add($"RemoveColor {color}");

    public void Reset(IReadOnlyList<CellColor> colors) => Calls.Add($"Reset {string.Join(",", colors)}");
}

/// <summary>
/// A board from text rows (see <see cref="TestBoards"/>); rows entering at the top continue a diagonal pattern of
/// red, green and blue, so that they never complete a chain with the cells below them.
/// </summary>
internal sealed class ScriptedBoardGenerator(params string[] rows) : IBoardCellGenerator
{
    private readonly List<CellColor> _row = [];
    private int _boardSize;

    public int RowsMade { get; private set; }

    public List<string> Calls { get; } = [];

    /// <summary>A board of <paramref name="rows"/> rows where no two neighbours share a colour.</summary>
    public static ScriptedBoardGenerator Diagonal(int columns, int rows)
    {
        var lines = new string[rows];
        for (int r = 0; r < rows; r++)
        {
            lines[r] = new string([.. Enumerable.Range(0, columns).Select(c => "RGB"[(c + r) % 3])]);
        }

        return new ScriptedBoardGenerator(lines);
    }

    public void InitBoardGenerator(IReadOnlyList<CellColor> colors, int boardSize) => _boardSize = boardSize;

    public List<List<CellColor>> RandomInitialCells(int numRows)
    {
        RowsMade = 0;
        return TestBoards.Columns(rows);
    }

    public IReadOnlyList<CellColor> RandomNextRow(IBoard board)
    {
        RowsMade++;
        _row.Clear();
        for (int c = 0; c < _boardSize; c++)
        {
            _row.Add((CellColor)(1 + ((((c - RowsMade) % 3) + 3) % 3)));
        }

        return _row;
    }

    public void AddBoardColor(CellColor color) => Calls.Add($"AddBoardColor {color}");

    public void RemoveBoardColor(CellColor color) => Calls.Add($"RemoveBoardColor {color}");

    public void ResetBoardGenerator(IReadOnlyList<CellColor> colors) => Calls.Add($"ResetBoardGenerator {string.Join(",", colors)}");
}
