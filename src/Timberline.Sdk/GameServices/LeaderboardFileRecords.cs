using System.Text.Json.Serialization;

namespace Timberline.Sdk.GameServices;

/// <summary>The JSON contract of the leaderboard file, generated at compile time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, MaxDepth = 8, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(OnlineBoard.BoardFile))]
internal sealed partial class LeaderboardFileRecords : JsonSerializerContext
{
}
