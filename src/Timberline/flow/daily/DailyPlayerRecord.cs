/// <summary>
/// The player's day of the daily challenge, kept in the settings store: the scored attempt (its moves as it is
/// played, so a game cut short by a kill is still sent), what the back end said of it, and the best of the day with
/// the practice games. Read back as outside input: a record that does not make sense is dropped.
/// </summary>
public sealed class DailyPlayerRecord
{
    /// <summary>The challenge's date, yyyy-MM-dd.</summary>
    public string? Date;

    public DailyAttempt Attempt;

    /// <summary>The score claimed for the scored attempt.</summary>
    public int Score;

    /// <summary>The scored attempt's columns, the first move first (its turn is its place, from 1).</summary>
    public List<int>? Columns;

    /// <summary>The scored attempt ended at the limit line (not left before).</summary>
    public bool GameOver;

    /// <summary>The back end's rank of the scored attempt and the day's players, once verified.</summary>
    public int Rank;

    public int Players;

    /// <summary>Why the back end did not score it.</summary>
    public string? Reason;

    /// <summary>The best score of the day, practice included.</summary>
    public int Best;
}
