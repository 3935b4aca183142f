/// <summary>
/// The saved game: the turn controller's counters, the board and the pieces at the end of the last completed turn,
/// and the running game's result record. Field names and order are its JSON keys.
/// </summary>
public sealed class GamePlayData
{
    public int CurrentTurn;
    public int Score;
    public int TurnGenAddNewColor;
    public int LoopGenNewColors;
    public BoardData BoardData = new();
    public List<CellColor> HandCells = [];
    public List<CellColor> AvailableColors = [];
    public List<CellColor> CurrentColors = [];
    public ResultData ResultData = new();
}
