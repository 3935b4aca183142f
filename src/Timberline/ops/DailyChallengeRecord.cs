using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>The day's challenge as the back end gives it: the date (UTC), its seed, its rule record, and until when games of it count.</summary>
public sealed class DailyChallengeRecord
{
    [JsonPropertyName("date")]
    public string? Date;

    [JsonPropertyName("seed")]
    public int Seed;

    [JsonPropertyName("game_config")]
    public string? GameConfig;

    /// <summary>Unix seconds: the day's end.</summary>
    [JsonPropertyName("ends_at")]
    public long EndsAt;

    /// <summary>Unix seconds: the last moment a game of this day is taken.</summary>
    [JsonPropertyName("submit_until")]
    public long SubmitUntil;
}
