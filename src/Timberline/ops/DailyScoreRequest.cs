using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>A daily game for the back end to replay and score.</summary>
public sealed class DailyScoreRequest
{
    [JsonPropertyName("date")]
    public string Date = string.Empty;

    /// <summary>The registration's user id.</summary>
    [JsonPropertyName("user")]
    public string User = string.Empty;

    [JsonPropertyName("name")]
    public string Name = string.Empty;

    [JsonPropertyName("score")]
    public int Score;

    [JsonPropertyName("moves")]
    public List<DailyMoveRecord> Moves = [];
}
