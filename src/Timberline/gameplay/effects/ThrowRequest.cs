/// <summary>
/// One burst of thrown pieces: the pieces of every column of the burst grid, and the range of columns in use.
/// Requests are kept for reuse with their columns and piece records.
/// </summary>
public sealed class ThrowRequest
{
    public ThrowRequest(int numCols)
    {
        Columns = new List<ThrowWoodenPiecePlayer.Column>(numCols);
        EnsureColumns(numCols);
        ColMin = numCols;
    }

    /// <summary>Pieces in the burst.</summary>
    public int Count { get; set; }

    public int ColMin { get; set; }

    public int ColMax { get; set; }

    public List<ThrowWoodenPiecePlayer.Column> Columns { get; }

    /// <summary>Pieces of the burst already off screen.</summary>
    internal int Stopped { get; set; }

    internal void EnsureColumns(int numCols)
    {
        while (Columns.Count < numCols)
        {
            Columns.Add(new ThrowWoodenPiecePlayer.Column());
        }
    }
}
