using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>One row of a day's board.</summary>
public sealed class DailyBoardRow
{
    [JsonPropertyName("rank")]
    public int Rank;

    [JsonPropertyName("name")]
    public string? Name;

    [JsonPropertyName("score")]
    public int Score;

    [JsonPropertyName("moves")]
    public int Moves;

    /// <summary>The asking player's own row.</summary>
    [JsonPropertyName("you")]
    public bool You;
}
