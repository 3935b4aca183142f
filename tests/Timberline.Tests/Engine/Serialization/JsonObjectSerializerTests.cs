/*
 * Pins down the JSON format of JsonObjectSerializer: which members of a record are written, how
 * the text is read back, and how bad input is reported. Sample is the record under test and
 * TestRecords supplies its contract to each call. Writing yields a plain string, while reading
 * yields a JsonResult that carries either a value or an error. Malformed, mistyped or too deeply
 * nested text must end in a failed result and not in an exception.
 */
namespace Timberline.Tests.Engine.Serialization;

public sealed class JsonObjectSerializerTests
{
    public enum Shade
    {
        None = 0,
        Red = 1,
        /// <summary>
        /// The value differs from the member's position, 2, so writing the position instead of the
        /// value would show up as a wrong number.
        /// </summary>
        RainBow = 7,
    }

    [Fact]
    public void PublicFieldsAreWrittenInDeclarationOrderWithEnumsAsIntegers()
    {
        var record = new Sample { Score = 12, Name = "a\"b", Color = Shade.RainBow, Cells = [Shade.Red, Shade.None], Speed = 1.5f };

        string json = JsonObjectSerializer.ToJson(record, TestRecords.Default);

        Assert.Equal("{\"Score\":12,\"Name\":\"a\\u0022b\",\"Color\":7,\"Cells\":[1,0],\"Speed\":1.5,\"Rows\":[],\"Inner\":null}", json);
    }

    [Fact]
    public void ARecordComesBackAsItWasWritten()
    {
        var record = new Sample
        {
            Score = -3,
            Name = "木 🌲\n",
            Color = Shade.Red,
            Cells = [Shade.RainBow],
            Speed = float.NaN,
            Rows = [[1, 2], []],
            Inner = new Sample.Nested { Depth = 2 },
        };

        JsonResult<Sample> back = JsonObjectSerializer.FromJson<Sample>(JsonObjectSerializer.ToJson(record, TestRecords.Default), TestRecords.Default);

        Assert.True(back.Ok, back.Error);
        // Sample has no value equality, so the two objects are compared through their JSON texts,
        // which also covers the NaN and the nested lists.
        Assert.Equal(JsonObjectSerializer.ToJson(record, TestRecords.Default), JsonObjectSerializer.ToJson(back.Value!, TestRecords.Default));
    }

    [Fact]
    public void MissingKeysKeepTheDefaultsAndUnknownKeysAreIgnored()
    {
        // Names match by exact case: the later "score":99 would otherwise replace the 4.
        // "Property" names a property, not a field, so it counts as unknown and keeps its 9.
        JsonResult<Sample> result = JsonObjectSerializer.FromJson<Sample>("{\"Unknown\":{\"deep\":[1,{\"x\":null}]},\"Score\":4,\"score\":99,\"Property\":1}", TestRecords.Default);

        Assert.True(result.Ok, result.Error);
        Sample value = result.Value!;
        Assert.Equal(4, value.Score);
        Assert.Equal("default", value.Name);
        Assert.Equal(Shade.Red, value.Color);
        Assert.Empty(value.Cells);
        Assert.Equal(9, value.Property);
    }

    /// <summary>
    /// The first string of each row only labels a failure; the second is the text to read.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "empty", string.Empty },
        { "blank", "  \n " },
        { "null", "null" },
        { "garbage", "this is not JSON" },
        { "HTML", "<html><body>502 Bad Gateway</body></html>" },
        { "NUL bytes", "\0\0\0\0" },
        { "truncated", "{\"Score\":1,\"Name\":\"ab" },
        { "trailing comma", "{\"Score\":1,}" },
        { "single quotes", "{'Score':1}" },
        { "an array for the record", "[1,2,3]" },
        { "a number for the record", "42" },
        { "a string for a number", "{\"Score\":\"ten\"}" },
        { "a number for a string", "{\"Name\":5}" },
        { "an object for an array", "{\"Cells\":{}}" },
        { "an enum by name", "{\"Color\":\"Red\"}" },
        { "a fraction for an integer", "{\"Score\":1.5}" },
        { "an integer past 32 bits", "{\"Score\":99999999999}" },
        { "a huge integer", "{\"Score\":1" + new string('0', 400) + "}" },
        { "a huge exponent for an integer", "{\"Score\":1e40}" },
        { "over-deep nesting", "{\"Inner\":" + Nest(40) + "}" },
        { "over-deep nesting under an unknown key", "{\"Unknown\":" + new string('[', 100) + new string(']', 100) + "}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableTextIsAFailedResultNotAnException(string what, string json)
    {
        JsonResult<Sample> result = JsonObjectSerializer.FromJson<Sample>(json, TestRecords.Default);

        Assert.False(result.Ok, what);
        Assert.False(string.IsNullOrEmpty(result.Error));
        Assert.Null(result.Value);
        // Both entry points must agree on the same input, down to the error text.
        Assert.False(JsonObjectSerializer.TryFromJson(json, TestRecords.Default, out Sample _, out string error));
        Assert.Equal(result.Error, error);
    }

    [Fact]
    public void NestingWithinTheDepthLimitIsRead()
    {
        // Nest(n) opens n objects inside the outer one, so this text is MAX_DEPTH - 2 levels deep
        // and must still be accepted.
        JsonResult<Sample> result = JsonObjectSerializer.FromJson<Sample>("{\"Inner\":" + Nest(JsonObjectSerializer.MAX_DEPTH - 3) + "}", TestRecords.Default);

        Assert.True(result.Ok, result.Error);
    }

    [Fact]
    public void AHugeFloatIsReadWithoutAnException()
    {
        JsonResult<Sample> result = JsonObjectSerializer.FromJson<Sample>("{\"Speed\":1e999}", TestRecords.Default);

        // Either outcome passes, a failed result or infinity, because the point is that reading
        // does not throw.
        Assert.True(!result.Ok || float.IsInfinity(result.Value!.Speed));
    }

    /// <summary>
    /// Nest(2) gives {"Next":{"Next":null}}.
    /// </summary>
    private static string Nest(int depth) =>
        string.Concat(Enumerable.Repeat("{\"Next\":", depth)) + "null" + new string('}', depth);

    public sealed class Sample
    {
        public static int Shared = 1;

        /// <summary>
        /// The order of these fields is the key order the writing test expects, and the non-zero
        /// defaults let a test tell a missing key from one read as zero.
        /// </summary>
        public int Score = 5;
        public string Name = "default";
        public Shade Color = Shade.Red;
        public Shade[] Cells = [];
        public float Speed;
        public List<int[]> Rows = [];
        public Nested? Inner;

        private readonly int _hidden = 3;

        public int Property { get; set; } = 9;

        public int Hidden => _hidden;

        public sealed class Nested
        {
            public int Depth;
            public Nested? Next;
        }
    }
}
