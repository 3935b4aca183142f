using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>
/// The back end's verdict on a daily game: verified with the score it replayed, the rank and the day's players;
/// or, as problem details, the reason it was not scored (with the score and rank of the one kept, for a second game).
/// </summary>
public sealed class DailyScoreAnswer
{
    [JsonPropertyName("verified")]
    public bool Verified;

    [JsonPropertyName("score")]
    public int Score;

    [JsonPropertyName("rank")]
    public int Rank;

    [JsonPropertyName("players")]
    public int Players;

    [JsonPropertyName("reason")]
    public string? Reason;
}
