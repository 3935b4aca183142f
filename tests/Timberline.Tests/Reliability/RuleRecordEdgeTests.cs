using System.Globalization;
using System.Text.Json.Nodes;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Every field at each end of its accepted range (the table in <see cref="GameConfigsRanges"/>) is let through and
/// plays a game to its end: on a record where every mechanism (countdowns, new colours, redraws, the board coming
/// down) comes round within a few turns, each turn ends within seconds and the game ends.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class RuleRecordEdgeTests
{
    public static TheoryData<string, string> Edges
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (GameConfigsRange range in GameConfigsRanges.Fields)
            {
                foreach (string value in Extremes(range))
                {
                    data.Add(range.Field, value);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void ARecordAtTheEdgeOfWhatIsAcceptedPlaysAGameToItsEnd(string field, string value)
    {
        JsonObject record = JsonNode.Parse(JsonObjectSerializer.ToJson(Busy(), GameRecords.Default))!.AsObject();
        record[field] = JsonNode.Parse(value);

        GameConfigs read = GameConfigsReader.Read(record.ToJsonString());

        Assert.Equal(record.ToJsonString(), JsonObjectSerializer.ToJson(read, GameRecords.Default));
        RulePlay.PlayToEnd(read, field + " " + value);
    }

    [Fact]
    public void TheBuiltInRecordPlaysAGameToItsEnd() => RulePlay.PlayToEnd(BuiltInGameConfigs.Create(), "built-in");

    private static GameConfigs Busy()
    {
        GameConfigs busy = BuiltInGameConfigs.Create();
        busy.TurnGenCountdown = 2;
        busy.CountDownCell = 2;
        busy.TurnAddNewColor = 3;
        busy.NumTurnsToMoveBoardDown = 2;
        busy.LoopRandomColor = 2;
        return busy;
    }

    // The JSON of a field at its least and at its most; a list field takes a list of its extreme entries.
    private static IEnumerable<string> Extremes(GameConfigsRange range)
    {
        string min = range.Min.ToString(CultureInfo.InvariantCulture);
        string max = range.Max.ToString(CultureInfo.InvariantCulture);
        return range.Field switch
        {
            nameof(GameConfigs.InitColors) => ["[1,2,3]", "[1,2,3,4,5,6]", "[6,5,4]"],
            nameof(GameConfigs.ScoreConfigs) => [$"[{min},{min},{min},{min},{min}]", $"[{max},{max},{max},{max},{max}]", $"[30,50,80,120,170,{max}]"],
            nameof(GameConfigs.HandCellGenOption) => [min, "0", "2", max],
            _ => [min, max],
        };
    }
}
