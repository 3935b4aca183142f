/*
 * Edits a good saved game through small text patches, loads it by way of SaveGameFileCase and
 * checks which of two ends it reaches. A refused game must come back as null with the load warning
 * in the log. An accepted one is handed to PlayOn, since loading alone does not show that later
 * turns cope with the edited values. The third column of the table says which end is expected.
 */
using System.Text.Json.Nodes;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Saved games edited by hand or damaged on disk: the flow either refuses the game with its warning and shows the
/// menu, or continues a game that plays on without a fault and with only real colours in play.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HostileSavedGameTests
{
    /// <summary>(name, fields set as "path=JSON" joined by ";", refused).</summary>
    public static TheoryData<string, string, bool> Patches => new()
    {
        { "a countdown with no turns left", "BoardData.CellCountdownRemain=0", true },
        { "a countdown with turns below zero", "BoardData.CellCountdownRemain=-7", true },
        { "a countdown about to turn into no colour", "BoardData.CellCountdownRemain=1;BoardData.NextColor=0", true },
        { "a countdown about to turn into a rainbow", "BoardData.CellCountdownRemain=1;BoardData.NextColor=7", true },
        { "a countdown that turns into colour 99", "BoardData.NextColor=99", true },
        { "a countdown off the board", "BoardData.PosCellCountdown=100000", true },
        { "a countdown about to turn into black", "BoardData.CellCountdownRemain=1;BoardData.NextColor=6", false },
        { "a long countdown", "BoardData.CellCountdownRemain=1000000", false },
        { "no countdown but a colour for it", "BoardData.PosCellCountdown=-1;BoardData.NextColor=5", false },
        { "a negative turn", "CurrentTurn=-1", true },
        { "a negative score", "Score=-1", true },
        { "a score near the top of an int", "Score=2147480000", false },
        { "a negative new-colour turn", "TurnGenAddNewColor=-40", false },
        { "a negative redraw loop", "LoopGenNewColors=-6", false },
        { "a piece of colour 99", "HandCells=[99,1]", true },
        { "no pieces", "HandCells=[]", false },
        { "no colours", "AvailableColors=[]", true },
        { "the empty colour in play", "CurrentColors=[0,1,2]", true },
        { "a rainbow in play", "CurrentColors=[1,2,7]", true },
        { "a million columns", "BoardData.ColumnCounts=[" + string.Join(",", Enumerable.Repeat("0", 1_000_000)) + "]", true },
        { "a column of a million cells", "BoardData.ColumnCounts=[1000000,0,0,0,0,0,0,0,0]", true },
        { "counts that miss cells", "BoardData.ColumnCounts=[1,1,1,1,1,1,1,1,1]", true },
        { "NaN board position", "BoardData.BoardPosY=\"NaN\"", true },
        { "an infinite top", "BoardData.TopBoard=\"Infinity\"", true },
        { "a board hidden a thousand rows up", "BoardData.BoardOffset=1000", true },
        { "no board", "BoardData=null", true },
        { "no result", "ResultData=null", true },
        { "NaN time spent", "ResultData.TimeSpent=\"NaN\"", true },
    };

    [Theory]
    [MemberData(nameof(Patches))]
    public void AnEditedSavedGameIsRefusedWithAWarningOrPlaysOn(string name, string patches, bool refused)
    {
        JsonObject saved = JsonNode.Parse(SaveGameFileCase.GoodText)!.AsObject();
        // Many patches change only the turns or the next colour of a countdown. Without a
        // countdown cell in the good game they would no longer test what their names say.
        Assert.True(saved["BoardData"]!["PosCellCountdown"]!.GetValue<int>() >= 0, "The saved game needs a countdown cell.");
        // Patches apply from left to right, and a semicolon always separates two of them, so no
        // JSON value in the table may contain one.
        foreach (string patch in patches.Split(';'))
        {
            // Only the first equals sign splits path from value. "BoardData.NextColor=99" gives
            // the path BoardData, NextColor and the value 99.
            int equals = patch.IndexOf('=', StringComparison.Ordinal);
            string[] path = patch[..equals].Split('.');
            // Walks every step but the last, each of which must already be an object. A path of
            // one step, as in "CurrentTurn=-1", has nothing to walk, so the parent is the root.
            JsonObject parent = path[..^1].Aggregate(saved, (o, key) => o[key]!.AsObject());
            // Parsing the text "null" returns a null node, which is stored as a JSON null; that is
            // how "BoardData=null" takes the board away.
            parent[path[^1]] = JsonNode.Parse(patch[(equals + 1)..]);
        }

        using LogCapture log = Log.Capture();
        GamePlayData? data = SaveGameFileCase.Load(saved.ToJsonString());

        if (refused)
        {
            Assert.Null(data);
            // A null result alone is not enough: the refusal must also be reported.
            Assert.Contains(log.Warnings, w => w.Message.StartsWith("Load continue game with error: ", StringComparison.Ordinal));
            return;
        }

        Assert.NotNull(data);
        SaveGameFileCase.PlayOn(data, name);
    }
}
