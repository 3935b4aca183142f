using System.Text.Json.Serialization;
using Tessra.GameOps;

/// <summary>
/// The JSON contracts of the game's records (saved game, rule record, tutorial script, feedback, the game service's
/// request and answer, the daily challenge's calls and the player's day), generated at compile time for
/// <see cref="JsonObjectSerializer"/>.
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
[JsonSerializable(typeof(DailyChallengeRecord))]
[JsonSerializable(typeof(DailyScoreRequest))]
[JsonSerializable(typeof(DailyScoreAnswer))]
[JsonSerializable(typeof(DailyBoardRecord))]
[JsonSerializable(typeof(DailyPlayerRecord))]
public sealed partial class GameRecords : JsonSerializerContext
{
}
