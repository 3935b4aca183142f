/*
 * Feeds TutorialScript.Read with small scripts built from two valid steps and checks what it
 * accepts and why it refuses. Each faulty script differs from the valid pair in one spot, so the
 * reason reported can be tied to that spot. The shipped script then goes through the same reader.
 */
namespace Timberline.Tests.Flow.Tutorial;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialScriptTests
{
    /// <summary>
    /// The replacements in Faults search for exact pieces of this text. After a change of spacing
    /// or values here a replacement may match nothing, and its row would then hand Read a valid
    /// script.
    /// </summary>
    private const string CONTROL = """{"id":1,"type":1,"posCellCountdown":-1,"insertBoard":[0,1,9,1],"handCells":[1,2],"touchPos":0,"dragPos":[],"moveDownBoard":0,"string_params":["Shoot here","Well done"],"next":2}""";
    /// <summary>
    /// Step 1 leads here, and the next of 0 ends the script. One message is enough for this type,
    /// while a control step needs two.
    /// </summary>
    private const string INSTRUCTION = """{"id":2,"type":3,"posCellCountdown":-1,"insertBoard":[],"handCells":[],"touchPos":0,"dragPos":[],"moveDownBoard":0,"string_params":["Mind the line"],"next":0}""";

    /// <summary>
    /// Pairs a script with a fragment of the error it must give. Fragments can be shared: [-3,1]
    /// has a bad position and [0,9] a bad colour, and both are "off the board".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "not json at all", "does not parse" },
        { """{"steps":[]}""", "no steps" },
        { Script(CONTROL.Replace("\"id\":1", "\"id\":3", StringComparison.Ordinal), INSTRUCTION), "no step 1" },
        { Script(CONTROL, INSTRUCTION.Replace("\"id\":2", "\"id\":1", StringComparison.Ordinal)), "two steps have the id 1" },
        { Script(CONTROL.Replace("\"next\":2", "\"next\":7", StringComparison.Ordinal), INSTRUCTION), "the next step 7 does not exist" },
        { Script(CONTROL.Replace("\"type\":1", "\"type\":4", StringComparison.Ordinal), INSTRUCTION), "unknown step type 4" },
        { Script(CONTROL.Replace("\"dragPos\":[],", string.Empty, StringComparison.Ordinal), INSTRUCTION), "an array key is missing" },
        { Script(CONTROL.Replace("[0,1,9,1]", "[0,1,9]", StringComparison.Ordinal), INSTRUCTION), "pairs" },
        { Script(CONTROL.Replace("[0,1,9,1]", "[-3,1]", StringComparison.Ordinal), INSTRUCTION), "off the board" },
        { Script(CONTROL.Replace("[0,1,9,1]", "[0,9]", StringComparison.Ordinal), INSTRUCTION), "off the board" },
        { Script(CONTROL.Replace("\"handCells\":[1,2]", "\"handCells\":[1]", StringComparison.Ordinal), INSTRUCTION), "handCells" },
        { Script(CONTROL.Replace("\"handCells\":[1,2]", "\"handCells\":[1,0]", StringComparison.Ordinal), INSTRUCTION), "handCells" },
        { Script(CONTROL.Replace("\"dragPos\":[]", "\"dragPos\":[3]", StringComparison.Ordinal), INSTRUCTION), "dragPos" },
        { Script(CONTROL.Replace("\"dragPos\":[]", "\"dragPos\":[3,9]", StringComparison.Ordinal), INSTRUCTION), "column 9" },
        { Script(CONTROL.Replace("\"touchPos\":0", "\"touchPos\":12", StringComparison.Ordinal), INSTRUCTION), "column 12" },
        { Script(CONTROL.Replace("[\"Shoot here\",\"Well done\"]", "[\"Shoot here\"]", StringComparison.Ordinal), INSTRUCTION), "finished message" },
        { Script(CONTROL, INSTRUCTION.Replace("[\"Mind the line\"]", "[]", StringComparison.Ordinal)), "its message" },
    };

    [Fact]
    public void AGoodScriptIsReadUnderItsIds()
    {
        // The steps are passed in reverse, so finding them under 1 and 2 shows that ids count and
        // not positions.
        TutorialScript? script = TutorialScript.Read(Script(INSTRUCTION, CONTROL), out string error);

        Assert.NotNull(script);
        Assert.Equal(string.Empty, error);
        Assert.Equal([1, 2], script.Steps.Keys.Order());
        TutorialStepData first = script.Find(1)!;
        Assert.Equal([0, 1, 9, 1], first.insertBoard!);
        Assert.Equal("Well done", first.FinishedMessage);
        Assert.Null(script.Find(5));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AScriptThatCannotBePlayedIsRefusedWithItsReason(string json, string reason)
    {
        TutorialScript? script = TutorialScript.Read(json, out string error);

        Assert.Null(script);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInstructionStepNeedsNoPiecesAndAScoreStepIgnoresDragPos()
    {
        // Neither 12 nor 40 is a column of the board; in a control step a drag to column 9 is
        // already refused.
        string score = CONTROL.Replace("\"type\":1", "\"type\":2", StringComparison.Ordinal)
            .Replace("\"dragPos\":[]", "\"dragPos\":[12,40]", StringComparison.Ordinal);

        Assert.NotNull(TutorialScript.Read(Script(score, INSTRUCTION), out string error));
        Assert.Equal(string.Empty, error);
    }

    [Fact]
    public void TheShippedScriptIsSound()
    {
        // A missing resource becomes a null text for Read instead of an exception on the stream.
        string? text = typeof(GameFlow).Assembly.GetManifestResourceStream("assets/" + TutorialScript.RESOURCE_NAME) is { } stream
            ? new StreamReader(stream).ReadToEnd()
            : null;

        TutorialScript? script = TutorialScript.Read(text, out string error);

        // Passing the error as the message makes a failure print the reader's reason, which
        // Assert.NotNull would not.
        Assert.True(script != null, error);
        Assert.All(script.Steps.Values, s => Assert.All(s.string_params!, m => Assert.InRange(m.Length, 1, 90)));
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single braces stay as JSON.
    /// </summary>
    private static string Script(params string[] steps) => $$"""{"steps":[{{string.Join(",", steps)}}]}""";
}
