/*
 * Changes one field of a valid rule record per case and sends the record through the real fetch,
 * activate and read path. The fetch and the activation must succeed, because the remote values
 * layer carries the record as plain text and does not judge it. The refusal comes only when
 * GameConfigsReader reads that text, and it must return the built-in record with a single warning.
 */
using System.Text.Json.Nodes;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Rule records out of range inside the remote value "game_config", fetched over the engine's request object: the
/// game keeps the built-in record and says which field was refused, in one warning.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HostileRuleRecordTests
{
    /// <summary>
    /// Each row is a case name, a field and the JSON text to put in it. NaN and Infinity are
    /// written as strings because JSON has no such numbers. Some rows look valid at first sight:
    /// [1,2,1,2] has four entries but only two different colours, and 2147483647 still fits an int,
    /// though adding anything positive to it would overflow.
    /// </summary>
    public static TheoryData<string, string, string> Records => new()
    {
        { "a million columns", "BoardSize", "1000000" },
        { "no columns", "BoardSize", "0" },
        { "negative columns", "BoardSize", "-9" },
        { "more columns than an int", "BoardSize", "1e10" },
        { "columns as text", "BoardSize", "\"nine\"" },
        { "a million rows", "InitRows", "1000000" },
        { "a negative limit line", "RowLimit", "-1" },
        { "a limit line past the screen", "RowLimit", "31" },
        { "no colours", "InitColors", "[]" },
        { "two colours", "InitColors", "[1,2,1,2]" },
        { "colours outside the palette", "InitColors", "[1,2,99]" },
        { "the empty colour", "InitColors", "[0,1,2,3]" },
        { "a rainbow to start with", "InitColors", "[1,2,3,7]" },
        { "colours as text", "InitColors", "\"red\"" },
        { "no scores", "ScoreConfigs", "[]" },
        { "four scores", "ScoreConfigs", "[1,2,3,4]" },
        { "scores as an object", "ScoreConfigs", "{\"3\":30}" },
        { "NaN rows down", "NumRowsDown", "\"NaN\"" },
        { "infinite knock-back", "KnockBackRows", "\"Infinity\"" },
        { "negative rows down", "NumRowsDown", "-0.5" },
        { "NaN speed", "ShootSpeed", "\"NaN\"" },
        { "no speed", "ShootSpeed", "0" },
        { "a shot that never lands", "ShootSpeed", "0.001" },
        { "a shot that takes seconds to land", "ShootSpeed", "9.99" },
        { "a countdown past every game", "CountDownCell", "2000000" },
        { "a rainbow larger than the board", "ComboRainBow", "100000" },
        { "a countdown range larger than the board", "CountdownCellRange", "100000" },
        { "a first countdown past every game", "TurnGenCountdown", "2000000" },
        { "a redraw loop past every game", "LoopRandomColor", "2000000" },
        { "a new colour past every game", "TurnAddNewColor", "2000000" },
        { "a move down past every game", "NumTurnsToMoveBoardDown", "2000000" },
        { "a knock-back streak past every game", "StreakMoveUp", "2000000" },
        { "seven colours", "InitColors", "[1,2,3,4,5,6,7]" },
        { "negative countdown", "CountDownCell", "-1" },
        { "a countdown of no turns", "CountDownCell", "0" },
        { "a negative new-colour turn", "TurnAddNewColor", "-40" },
        { "negative turns to move down", "NumTurnsToMoveBoardDown", "-4" },
        { "a negative streak", "StreakMoveUp", "-3" },
        { "a negative rainbow size", "ComboRainBow", "-5" },
        { "a negative countdown range", "CountdownCellRange", "-3" },
        { "more colours than exist", "MaxColorInBoard", "1000" },
        { "NaN pull level", "RowMin", "\"-NaN\"" },
        { "negative chain scores", "ScoreConfigs", "[-30,-50,-80,-120,-170]" },
        { "chain scores past an int", "ScoreConfigs", "[2147483647,2147483647,2147483647,2147483647,2147483647]" },
        { "a negative score per cell", "MaxScore", "-30" },
        { "a score per cell past an int", "MaxScore", "2147483647" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void AnOutOfRangeRecordLeavesTheBuiltInOneWithAWarningNamingTheField(string name, string field, string value)
    {
        // Starting from the built-in record keeps every other field valid, so a refusal can only
        // come from the field under test.
        JsonObject record = JsonNode.Parse(BuiltInGameConfigs.ToJson())!.AsObject();
        // Gives the record an ID of its own, such as "remote_no_columns", so that accepting it
        // would show up in the comparison below even if the bad field had been put right.
        record["ConfigID"] = "remote_" + name.Replace(' ', '_');
        record[field] = JsonNode.Parse(value);
        // The record is turned into text before it goes into the document, so it travels as a JSON
        // string inside JSON and comes back through StringValue.
        string document = new JsonObject { ["game_config"] = record.ToJsonString() }.ToJsonString();
        using var stage = new NetworkStage(HostileAnswer.Text(name, 200, document, "application/json"));
        var client = RemoteConfigClient.ForHost(stage.Host, new HttpRemoteConfigSource("https://ops.example.com/api/remote-values"));
        client.SetDefaults([new("game_config", BuiltInGameConfigs.ToJson())]);
        bool done = false;
        client.Fetch(TimeSpan.FromHours(1), () => done = true);
        Assert.True(stage.RunUntil(() => done, 10));
        // True means the fetched values are now active, so the built-in record found below is the
        // reader's choice and not a default left in place by a failed fetch.
        Assert.True(client.Activate());

        GameConfigs read = GameConfigsReader.Read(client.GetValue("game_config").StringValue);

        stage.AssertNoFault("game_config");
        // Compares the serialised forms, which covers each field that is written out and not just
        // the changed one.
        Assert.Equal(BuiltInGameConfigs.ToJson(), JsonObjectSerializer.ToJson(read, GameRecords.Default));
        LogEntry warning = Assert.Single(stage.Log.Warnings, w => w.Message.StartsWith("[GameConfigs]", StringComparison.Ordinal));
        // A value of the wrong type, such as text for a number, can fail before single fields are
        // checked, so a warning that the record does not parse is accepted in place of the field
        // name.
        Assert.True(warning.Message.Contains(field, StringComparison.Ordinal) || warning.Message.Contains("does not parse", StringComparison.Ordinal), warning.Message);
    }
}
