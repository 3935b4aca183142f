using System.Text.Json.Serialization;
using Tessra.GameOps;

/// <summary>
/// The JSON contracts of the game's records (saved game, rule record, tutorial script, feedback, the game service's
/// request and answer), generated at compile time for <see cref="JsonObjectSerializer"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfigs))]
[JsonSerializable(typeof(GamePlayData))]
[JsonSerializable(typeof(BoardData))]
[JsonSerializable(typeof(ResultData))]
[JsonSerializable(typeof(TutorialData))]
[JsonSerializable(typeof(FeedbackMessage))]
[JsonSerializable(typeof(TGSRequest))]
[JsonSerializable(typeof(TGSResponse))]
public sealed partial class GameRecords : JsonSerializerContext
{
}
