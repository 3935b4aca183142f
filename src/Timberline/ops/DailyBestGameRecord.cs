using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>The day's best game, with what it takes to watch it: the day's seed, rule record and the moves.</summary>
public sealed class DailyBestGameRecord
{
    [JsonPropertyName("name")]
    public string? Name;

    [JsonPropertyName("score")]
    public int Score;

    [JsonPropertyName("seed")]
    public int Seed;

    [JsonPropertyName("game_config")]
    public string? GameConfig;

    [JsonPropertyName("moves")]
    public List<DailyMoveRecord>? Moves;
}
