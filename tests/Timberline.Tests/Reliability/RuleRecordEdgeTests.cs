using System.Text.Json.Nodes;

namespace Timberline.Tests.Reliability;

/// <summary>
/// A rule record the reader lets through plays: each field at the edge of what is accepted, on a record where
/// every mechanism (countdowns, new colours, redraws, the board coming down) comes round within a few turns.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class RuleRecordEdgeTests
{
    public static TheoryData<string, string> Edges => new()
    {
        { "BoardSize", "1" },
        { "BoardSize", "16" },
        { "RowLimit", "30" },
        { "RowPull", "0" },
        { "RowPull", "30" },
        { "RowMin", "0" },
        { "RowMin", "30" },
        { "MaxColorInBoard", "3" },
        { "MaxColorInBoard", "5" },
        { "CountDownCell", "1" },
        { "TurnAddNewColor", "0" },
        { "NumTurnsToMoveBoardDown", "1" },
        { "StreakMoveUp", "0" },
        { "ComboRainBow", "0" },
        { "ComboRainBow", "3" },
        { "TurnGenCountdown", "0" },
        { "LoopRandomColor", "0" },
        { "CountdownCellRange", "0" },
        { "NumRowsDown", "0.01" },
        { "NumRowsDown", "30" },
        { "KnockBackRows", "30" },
        { "ShootSpeed", "0.001" },
        { "ShootSpeed", "1000000" },
        { "InitColors", "[1,2,3,4,5,6]" },
        { "ScoreConfigs", "[10000,10000,10000,10000,10000]" },
        { "HandCellGenOption", "2" },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void ARecordAtTheEdgeOfWhatIsAcceptedPlays(string field, string value)
    {
        GameConfigs busy = BuiltInGameConfigs.Create();
        busy.TurnGenCountdown = 2;
        busy.CountDownCell = 2;
        busy.TurnAddNewColor = 3;
        busy.NumTurnsToMoveBoardDown = 2;
        busy.LoopRandomColor = 2;
        JsonObject record = JsonNode.Parse(JsonObjectSerializer.ToJson(busy, GameRecords.Default))!.AsObject();
        record[field] = JsonNode.Parse(value);

        GameConfigs read = GameConfigsReader.Read(record.ToJsonString());

        Assert.Equal(record.ToJsonString(), JsonObjectSerializer.ToJson(read, GameRecords.Default));
        RulePlay.Play(read, field + " " + value);
    }
}
