using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>One move of a daily game: the column of the shot and its turn, 1 for the first.</summary>
public sealed class DailyMoveRecord
{
    [JsonPropertyName("column")]
    public int Column;

    [JsonPropertyName("turn")]
    public int Turn;
}
