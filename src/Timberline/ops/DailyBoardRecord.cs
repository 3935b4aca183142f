using System.Text.Json.Serialization;

namespace Tessra.GameOps;

/// <summary>A day's board: how many played, the best rows, the asking player's own row and the best game, when given.</summary>
public sealed class DailyBoardRecord
{
    [JsonPropertyName("date")]
    public string? Date;

    [JsonPropertyName("players")]
    public int Players;

    [JsonPropertyName("top")]
    public List<DailyBoardRow>? Top;

    [JsonPropertyName("you")]
    public DailyBoardRow? You;

    [JsonPropertyName("best")]
    public DailyBestGameRecord? Best;
}
