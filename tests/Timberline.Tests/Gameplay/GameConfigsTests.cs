/*
 * Checks how the game's rules are read from JSON and tested for playability before use. A playable
 * record comes back as it was written, while an unplayable one, or text that is no record, gives
 * way to the built-in rules with a warning in the log. Most tests start from a fresh built-in
 * record, change it, write it out and read it back, so parsing and checking are covered together.
 * The log capture has to be open before the read to see the warning.
 */
namespace Timberline.Tests.Gameplay;

public sealed class GameConfigsTests
{
    [Fact]
    public void BuiltInRulesArePlayable()
    {
        Assert.Null(GameConfigsReader.FindProblem(BuiltInGameConfigs.Create()));
    }

    [Fact]
    public void RulesSurviveAJsonRoundTrip()
    {
        string json = BuiltInGameConfigs.ToJson();
        using LogCapture log = Log.Capture();

        GameConfigs read = GameConfigsReader.Read(json);

        Assert.Empty(log.Entries);
        // Comparing the text covers all written fields at once, and the two lists are then
        // compared item by item as well.
        Assert.Equal(json, JsonObjectSerializer.ToJson(read, GameRecords.Default));
        Assert.Equal(BuiltInGameConfigs.Create().InitColors, read.InitColors);
        Assert.Equal(BuiltInGameConfigs.Create().ScoreConfigs, read.ScoreConfigs);
    }

    [Fact]
    public void RulesAreWrittenInFieldOrderWithColoursAsNumbers()
    {
        string json = BuiltInGameConfigs.ToJson();

        // The start and the end of the text pin the field order without spelling out the whole
        // record. The numbers 1, 2 and 3 are red, green and blue.
        Assert.StartsWith("{\"ConfigID\":\"builtin_easy\",\"BoardSize\":9,\"InitColors\":[1,2,3],\"InitRows\":", json, StringComparison.Ordinal);
        Assert.EndsWith("\"MaxScore\":30,\"HandCellGenOption\":0}", json, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingHandOptionReadsAsZero()
    {
        // The option is written last, so taking it out together with the comma before it leaves
        // valid JSON.
        string json = BuiltInGameConfigs.ToJson().Replace(",\"HandCellGenOption\":0", string.Empty, StringComparison.Ordinal);
        GameConfigs custom = BuiltInGameConfigs.Create();
        custom.HandCellGenOption = 2;
        string withOption = JsonObjectSerializer.ToJson(custom, GameRecords.Default);

        // The pair belongs together: reading 2 from the second record shows that the option is
        // really read and that 0 stands for the absent field.
        Assert.Equal(0, GameConfigsReader.Read(json).HandCellGenOption);
        Assert.Equal(2, GameConfigsReader.Read(withOption).HandCellGenOption);
    }

    [Fact]
    public void APlayableRecordFromOutsideIsUsedAsItIs()
    {
        GameConfigs custom = BuiltInGameConfigs.Create();
        custom.ConfigID = "hard";
        custom.BoardSize = 12;
        // Yellow stands twice, yet three different colours remain, which is enough. Red, green,
        // red among the refused records has only two.
        custom.InitColors = [CellColor.Black, CellColor.Yellow, CellColor.Purple, CellColor.Yellow];
        custom.NumTurnsToMoveBoardDown = 999;
        custom.StreakMoveUp = 999;

        GameConfigs read = GameConfigsReader.Read(JsonObjectSerializer.ToJson(custom, GameRecords.Default));

        Assert.Equal("hard", read.ConfigID);
        Assert.Equal(12, read.BoardSize);
        Assert.Equal(999, read.NumTurnsToMoveBoardDown);
    }

    /// <summary>
    /// Each entry spoils a single field of a playable record, and the warning has to name it.
    /// BoardSize, for example, is refused at 0 and 17, while 12 is accepted in the test above. NaN
    /// needs its own case, because every ordering comparison with it is false and a plain check for
    /// too small or too large would let it pass.
    /// </summary>
    public static TheoryData<string, Action<GameConfigs>> Unplayable => new()
    {
        { "ScoreConfigs", c => c.ScoreConfigs = [10, 20, 30, 40] },
        { "ScoreConfigs", c => c.ScoreConfigs = null! },
        { "InitColors", c => c.InitColors = [CellColor.Red, CellColor.Green, CellColor.Red] },
        { "InitColors", c => c.InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.None] },
        { "InitColors", c => c.InitColors = [CellColor.Red, CellColor.Green, CellColor.RainBow] },
        { "InitColors", c => c.InitColors = [CellColor.Red, CellColor.Green, (CellColor)12] },
        { "InitColors", c => c.InitColors = null! },
        { "BoardSize", c => c.BoardSize = 0 },
        { "BoardSize", c => c.BoardSize = 17 },
        { "BoardSize", c => c.BoardSize = 1_000_000 },
        { "InitRows", c => c.InitRows = 0 },
        { "InitRows", c => c.InitRows = 31 },
        { "RowLimit", c => c.RowLimit = -3 },
        { "RowLimit", c => c.RowLimit = 100 },
        { "RowPull", c => c.RowPull = 5000 },
        { "RowMin", c => c.RowMin = float.NaN },
        { "MaxColorInBoard", c => c.MaxColorInBoard = 6 },
        { "MaxColorInBoard", c => c.MaxColorInBoard = 2 },
        { "CountDownCell", c => c.CountDownCell = -1 },
        { "TurnAddNewColor", c => c.TurnAddNewColor = -5 },
        { "NumTurnsToMoveBoardDown", c => c.NumTurnsToMoveBoardDown = -1 },
        { "StreakMoveUp", c => c.StreakMoveUp = -2 },
        { "ComboRainBow", c => c.ComboRainBow = -1 },
        { "TurnGenCountdown", c => c.TurnGenCountdown = -1 },
        { "LoopRandomColor", c => c.LoopRandomColor = -1 },
        { "CountdownCellRange", c => c.CountdownCellRange = -4 },
        { "NumRowsDown", c => c.NumRowsDown = -0.5f },
        { "NumRowsDown", c => c.NumRowsDown = 1e9f },
        { "KnockBackRows", c => c.KnockBackRows = float.PositiveInfinity },
        { "ShootSpeed", c => c.ShootSpeed = -40f },
        { "ShootSpeed", c => c.ShootSpeed = 0f },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AnUnplayableRecordIsRefusedWithOneWarningNamingTheField(string field, Action<GameConfigs> spoil)
    {
        GameConfigs custom = BuiltInGameConfigs.Create();
        // A name of its own, so that builtin_easy in the result proves the record was replaced.
        custom.ConfigID = "broken";
        spoil(custom);
        using LogCapture log = Log.Capture();

        GameConfigs read = GameConfigsReader.Read(JsonObjectSerializer.ToJson(custom, GameRecords.Default));

        Assert.Equal("builtin_easy", read.ConfigID);
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[GameConfigs] ", warning.Message, StringComparison.Ordinal);
        Assert.Contains(field, warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: JSON that is cut off, a web page, a list in place of a record, a word where a
    /// number belongs, and a JSON null, which parses but gives no record.
    /// </summary>
    [Theory]
    [InlineData("{\"BoardSize\":")]
    [InlineData("<html>busy</html>")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"BoardSize\":\"nine\"}")]
    [InlineData("null")]
    public void TextThatIsNoRecordGivesTheBuiltInRulesWithAWarning(string text)
    {
        using LogCapture log = Log.Capture();

        GameConfigs read = GameConfigsReader.Read(text);

        Assert.Equal("builtin_easy", read.ConfigID);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Having no rules text is an ordinary state, so unlike the broken texts it must leave the log
    /// empty.
    /// </summary>
    [Fact]
    public void NoTextGivesTheBuiltInRulesQuietly()
    {
        using LogCapture log = Log.Capture();

        Assert.Equal(9, GameConfigsReader.Read(string.Empty).BoardSize);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void EachReadGivesItsOwnRecord()
    {
        // Whoever holds the record can change it, so a shared instance would carry the 999 into
        // the next read.
        GameConfigs first = GameConfigsReader.Read(null);
        first.NumTurnsToMoveBoardDown = 999;

        Assert.NotEqual(999, GameConfigsReader.Read(null).NumTurnsToMoveBoardDown);
    }
}
