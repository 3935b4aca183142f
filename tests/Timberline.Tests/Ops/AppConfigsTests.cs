/*
 * Pins down the configuration format in three layers: how AppConfigs splits text into sections and
 * raw entries, how ConfigValue turns a raw entry into a typed value, and how both behave on random
 * input. The table-driven tests go through Parse, which returns the configuration together with
 * what was logged while loading. The last test compares the loader with Expected, a second, much
 * smaller parser kept here, so a change to the format has to be made in both.
 */
using System.Text;
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

public class AppConfigsTests
{
    /// <summary>
    /// The log is captured around Load alone and closed before returning, so lookups made later by
    /// a test add nothing to it. The tests read the entries after Dispose, so a capture has to keep
    /// them.
    /// </summary>
    private static (AppConfigs Configs, bool Loaded, LogCapture Log) Parse(string text)
    {
        var configs = new AppConfigs();
        LogCapture capture = Log.Capture();
        bool loaded = configs.Load(Encoding.UTF8.GetBytes(text));
        capture.Dispose();
        return (configs, loaded, capture);
    }

    /// <summary>
    /// The first equals sign separates key from value, so "key==b=c" gives the value "=b=c". Spaces
    /// and tabs are dropped around keys and values but kept inside section brackets, and a
    /// semicolon starts a comment only at the beginning of a line. An empty key, value or section
    /// name is allowed.
    /// </summary>
    public static TheoryData<string, string, string, string> Entries => new()
    {
        // text, section, key, expected raw value
        { "[S]\nkey=value", "S", "key", "value" },
        { "[S]\n  key \t=  \tvalue  ", "S", "key", "value" },
        { "[S]\nkey=", "S", "key", "" },
        { "[S]\nkey==b=c", "S", "key", "=b=c" },
        { "[S]\nkey=a ; not a comment", "S", "key", "a ; not a comment" },
        { "[S]\n=lonely", "S", "", "lonely" },
        { "[ S ]\nkey=spaced", " S ", "key", "spaced" },
        { "[]\nkey=unnamed", "", "key", "unnamed" },
        { "\r\n[S]\r\nkey=crlf\r\n", "S", "key", "crlf" },
        { "[S]\rkey=cr", "S", "key", "cr" },
        { "   ; comment\n\t\n[S]\nkey=1", "S", "key", "1" },
        { "[S]\nkey=x=\t", "S", "key", "x=" },
        { "[S]\nkey=naïve ünïcode", "S", "key", "naïve ünïcode" },
        { "[A]\nk=1\n[B]\nk=2", "B", "k", "2" },
        { "[A]\nk=1\n[B]\nk=2", "A", "k", "1" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntriesParseToTheirRawText(string text, string section, string key, string expected)
    {
        (AppConfigs configs, bool loaded, LogCapture log) = Parse(text);

        Assert.True(loaded);
        Assert.Empty(log.Errors);
        Assert.Equal(expected, configs.GetValue(key, section).StringValue);
    }

    [Fact]
    public void SectionNamesAndKeysAreCaseAndSpaceSensitive()
    {
        (AppConfigs configs, _, _) = Parse("[ S ]\nKey=1\n[S]\nkey=2");

        Assert.Equal("1", configs.GetValue("Key", " S ").StringValue);
        Assert.Equal("2", configs.GetValue("key", "S").StringValue);
        // " S " and "S" are two sections, so neither finds the key that stands in the other.
        Assert.False(configs.TryGetValue("key", " S ", out _));
        Assert.False(configs.TryGetValue("Key", "S", out _));
        Assert.False(configs.TryGetValue("key", "s", out _));
    }

    /// <summary>
    /// Line numbers start at 1 and count blank and comment lines, and a CRLF pair counts as one
    /// break: in "[S]\r\nkey=1\r\n\r\nbroken" the faulty line is number 4. Nothing but blanks may
    /// follow a closing bracket, not even a comment.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "[S] ; comment\nkey=1", "Parse configs failed at line 1. Expect ']'!" },
        { "[S\nkey=1", "Parse configs failed at line 1. Expect ']'!" },
        { "[", "Parse configs failed at line 1. Expect ']'!" },
        { "key=1\n[S]", "Parse configs failed at line 1. Section not found!" },
        { "; c\n\n \t \nkey=1", "Parse configs failed at line 4. Section not found!" },
        { "[S]\nkey=1\n\n   \n\t\nno equals sign", "Parse configs failed at line 6. Key and value not found!" },
        { "[S]\r\nkey=1\r\n\r\nbroken\r\n", "Parse configs failed at line 4. Key and value not found!" },
        { "[A]\na=1\n[B]\nb=2\n[C\nc=3", "Parse configs failed at line 5. Expect ']'!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedParseLogsItsLineAndLeavesTheConfigurationEmpty(string text, string message)
    {
        (AppConfigs configs, bool loaded, LogCapture log) = Parse(text);

        Assert.False(loaded);
        // Exactly one entry is allowed: parsing stops at the first fault and logs nothing else.
        LogEntry error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(message, error.Message);
        Assert.Empty(configs.Sections);
        Assert.False(configs.TryGetValue("a", "A", out _));
        Assert.Throws<KeyNotFoundException>(() => configs.GetValue("key", "S"));
    }

    [Fact]
    public void ByteOrderMarksAreHonouredAndNotPartOfTheText()
    {
        const string text = "[S]\nkey=é";
        foreach (Encoding encoding in new Encoding[]
        {
            new UTF8Encoding(true), Encoding.Unicode, Encoding.BigEndianUnicode, Encoding.UTF32,
            new UTF32Encoding(bigEndian: true, byteOrderMark: true),
        })
        {
            // GetBytes writes no byte order mark, so the preamble is put in front by hand. The
            // little-endian UTF-32 mark, FF FE 00 00, begins with the UTF-16 mark FF FE, so a
            // loader that tested the shorter one first would misread that case.
            byte[] bytes = [.. encoding.GetPreamble(), .. encoding.GetBytes(text)];
            var configs = new AppConfigs();

            Assert.True(configs.Load(bytes), encoding.EncodingName);
            Assert.Equal("é", configs.GetValue("key", "S").StringValue);
        }
    }

    [Fact]
    public void RepeatedSectionsJoinAndRepeatedKeysKeepTheLaterValueWithAWarning()
    {
        (AppConfigs configs, bool loaded, LogCapture log) = Parse("[S]\na=1\nb=secret1\n[S]\nb=secret2");

        Assert.True(loaded);
        Assert.Equal("1", configs.GetValue("a", "S").StringValue);
        Assert.Equal("secret2", configs.GetValue("b", "S").StringValue);
        // The text repeats one section and one key, which accounts for the two warnings; neither
        // may quote the old or the new value.
        Assert.Equal(2, log.Warnings.Count());
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null expectation means the reading has to fail. Case and surrounding blanks are ignored,
    /// but only the two words count: "1", "yes" and an empty text are refused.
    /// </summary>
    public static TheoryData<string, bool?> Booleans => new()
    {
        { "True", true },
        { " TRUE ", true },
        { "\tfalse\t", false },
        { "FaLsE", false },
        { "1", null },
        { "yes", null },
        { "", null },
        { "true false", null },
    };

    [Theory]
    [MemberData(nameof(Booleans))]
    public void BooleanReadings(string raw, bool? expected)
    {
        var value = new ConfigValue(raw);
        if (expected is bool b)
        {
            Assert.Equal(b, value.BooleanValue);
        }
        else
        {
            // The property throws where the Try method reports false, so both ways of failing are
            // checked on the same text.
            Assert.Throws<FormatException>(() => value.BooleanValue);
            Assert.False(value.TryGetBoolean(out _));
        }
    }

    /// <summary>
    /// The comma is a group separator and is dropped wherever it stands, without a check of the
    /// group size: "1,5" reads as 15, not 1.5.
    /// </summary>
    public static TheoryData<string, double?> Doubles => new()
    {
        { "1,5", 15 },
        { "1.5", 1.5 },
        { " -2.5e3 ", -2500 },
        { "+0.25", 0.25 },
        { "1,234,567.5", 1234567.5 },
        { "1.5.2", null },
        { "abc", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void DoubleReadingsUseTheFixedNumberFormat(string raw, double? expected)
    {
        var value = new ConfigValue(raw);
        if (expected is double d)
        {
            Assert.Equal(d, value.DoubleValue);
        }
        else
        {
            Assert.Throws<FormatException>(() => value.DoubleValue);
        }
    }

    [Fact]
    public void DoubleReadingsIgnoreTheThreadCulture()
    {
        System.Globalization.CultureInfo previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Invariant globalisation only knows the invariant culture, so a custom one stands for a comma locale.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            // The two separators are swapped, so a reading that followed the thread's culture
            // would turn "1,5" into 1.5 and "1.5" into 15, the reverse of what is asserted.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            System.Globalization.CultureInfo.CurrentCulture = comma;

            Assert.Equal(15, new ConfigValue("1,5").DoubleValue);
            Assert.Equal(1.5, new ConfigValue("1.5").DoubleValue);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed assertion;
            // otherwise later code on this thread would run with the swapped separators.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Unlike doubles, whole numbers accept no exponent, decimal point or group separator.
    /// 9223372036854775808 is one more than long.MaxValue: it is well formed but out of range, so
    /// it overflows instead of being a format error.
    /// </summary>
    public static TheoryData<string, long?, Type?> Longs => new()
    {
        { "42", 42, null },
        { " -7 ", -7, null },
        { "+9", 9, null },
        { "9223372036854775807", long.MaxValue, null },
        { "9223372036854775808", null, typeof(OverflowException) },
        { "1e3", null, typeof(FormatException) },
        { "1.0", null, typeof(FormatException) },
        { "1,000", null, typeof(FormatException) },
        { "", null, typeof(FormatException) },
    };

    [Theory]
    [MemberData(nameof(Longs))]
    public void LongReadings(string raw, long? expected, Type? error)
    {
        var value = new ConfigValue(raw);
        if (expected is long l)
        {
            Assert.Equal(l, value.LongValue);
        }
        else
        {
            // Assert.Throws wants the exact exception type, which keeps the two kinds of failure
            // apart; TryGetLong answers false to both.
            Assert.Throws(error!, () => value.LongValue);
            Assert.False(value.TryGetLong(out _));
        }
    }

    [Fact]
    public void IntReadingsHaveTheirOwnRangeAndNarrowingKeepsTheLowBits()
    {
        Assert.Equal(int.MinValue, new ConfigValue("-2147483648").IntValue);
        Assert.Throws<OverflowException>(() => new ConfigValue("2147483648").IntValue);
        // 2147483648 is 0x80000000, which fits a long. The unchecked cast keeps the low 32 bits,
        // where only the sign bit is set, and so gives int.MinValue.
        Assert.Equal(int.MinValue, unchecked((int)new ConfigValue("2147483648").LongValue));
    }

    [Fact]
    public void ListsSplitAtSemicolonsUntrimmedAndAnEmptyValueIsNone()
    {
        Assert.Equal(["a", " b", "", "c "], new ConfigValue("a; b;;c ").ListValue);
        // An empty value is a list of no items, although the empty piece between two semicolons
        // above is kept as an item.
        Assert.Empty(new ConfigValue("").ListValue);
        // A default ConfigValue has been through no constructor and still has to read as empty.
        Assert.Empty(default(ConfigValue).ListValue);
        Assert.Equal("", default(ConfigValue).StringValue);
    }

    [Fact]
    public void AGarbageReaderEndsInAResultNeverAnException()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new RandomSource(20260101);
        char[] alphabet = ['[', ']', '=', ';', ' ', '\t', '\r', '\n', 'a', 'B', '1', '.', ',', '-', 'é', '\0'];
        for (int round = 0; round < 20_000; round++)
        {
            int length = random.Range(0, 120);
            var builder = new StringBuilder(length);
            for (int i = 0; i < length; i++)
            {
                // Range leaves out its upper bound; otherwise this index could run past the
                // alphabet's end.
                builder.Append(alphabet[random.Range(0, alphabet.Length)]);
            }

            string text = builder.ToString();
            var configs = new AppConfigs();
            using LogCapture log = Log.Capture();
            bool loaded = configs.Load(new StringReader(text));

            // Load returns false exactly when it has logged an error; warnings about repeated
            // names do not count.
            Assert.Equal(loaded, !log.Errors.Any());
            foreach (string section in configs.Sections)
            {
                // The alphabet lacks this character, so no random text can hold such a key and the
                // lookup has to miss without throwing.
                Assert.False(configs.TryGetValue("\u0001", section, out _));
            }

            // Every reading ends in a value or a documented error.
            var value = new ConfigValue(text);
            // The single bar evaluates all four readings; a double bar would stop at the first
            // that succeeded.
            _ = value.TryGetBoolean(out _) | value.TryGetDouble(out _) | value.TryGetLong(out _) | value.TryGetInt(out _);
            _ = value.ListValue;
        }
    }

    [Fact]
    public void RandomBytesNeverCrashTheLoaderAndWhatLoadsIsWhatTheTextSays()
    {
        var random = new RandomSource(7);
        int loadedTexts = 0;
        for (int round = 0; round < 5_000; round++)
        {
            // Half the rounds are raw bytes, half lines of the file's own kinds with stray bytes among them.
            byte[] bytes = round % 2 == 0 ? RandomBytes(random) : Encoding.UTF8.GetBytes(RandomLines(random));
            var configs = new AppConfigs();
            using LogCapture log = Log.Capture();
            bool loaded = configs.Load(bytes);

            // The model reads text, not bytes, so the bytes go through TextResources.Decode first
            // and stray or invalid bytes reach it in decoded form.
            Dictionary<string, Dictionary<string, string>>? expected = Expected(TextResources.Decode(bytes));
            Assert.Equal(expected != null, loaded);
            if (expected == null)
            {
                Assert.Empty(configs.Sections);
                Assert.NotEmpty(log.Errors);
                continue;
            }

            loadedTexts++;
            // Both sides are sorted because only the set of sections matters here, not their
            // order.
            Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), configs.Sections.Order(StringComparer.Ordinal));
            foreach ((string section, Dictionary<string, string> entries) in expected)
            {
                foreach ((string key, string value) in entries)
                {
                    Assert.Equal(value, configs.GetValue(key, section).StringValue);
                }
            }
        }

        // Guards the test itself: if hardly any text parsed, the comparison above would prove next
        // to nothing.
        Assert.InRange(loadedTexts, 100, 5_000);
    }

    private static byte[] RandomBytes(RandomSource random)
    {
        byte[] bytes = new byte[random.Range(0, 200)];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)random.Range(0, 256);
        }

        return bytes;
    }

    /// <summary>
    /// Builds up to eleven lines. Of the nine draws, 7 and 8 both reach the last arm, so a plain
    /// entry is twice as likely as any other kind. "[open" and "no separator" make the whole text
    /// invalid wherever they appear, and the single stray character may itself be a bracket, an
    /// equals sign or a line break.
    /// </summary>
    private static string RandomLines(RandomSource random)
    {
        string[] names = ["A", "b", " c ", "TGS", ""];
        var text = new StringBuilder();
        for (int line = random.Range(0, 12); line > 0; line--)
        {
            string name = names[random.Range(0, names.Length)];
            text.Append(random.Range(0, 9) switch
            {
                0 => $"[{name}]",
                1 => "; a comment",
                2 => "\t ",
                3 => $"  {name}=\t{random.Range(0, 100)} ",
                4 => "[open",
                5 => "no separator",
                6 => ((char)random.Range(1, 0x3000)).ToString(),
                _ => $"{name}={name}{random.Range(0, 100)}",
            });
            text.Append(random.Range(0, 3) switch { 0 => "\r\n", 1 => "\r", _ => "\n" });
        }

        return text.ToString();
    }

    // What the file's rules make of the text: null when it does not parse; otherwise each section's last values.
    private static Dictionary<string, Dictionary<string, string>>? Expected(string text)
    {
        var sections = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        Dictionary<string, string>? current = null;
        foreach (string raw in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            // Only spaces and tabs are trimmed: a plain Trim would also remove other Unicode white
            // space, which the random characters can contain.
            string line = raw.Trim(' ', '\t');
            if (line.Length == 0 || line[0] == ';')
            {
                continue;
            }

            if (line[0] == '[')
            {
                if (line.Length < 2 || line[^1] != ']')
                {
                    return null;
                }

                // The name is taken untrimmed, and "[]" gives the empty name, which is valid.
                string name = line[1..^1];
                // A repeated heading reopens the section it names, so its earlier entries stay.
                current = sections.TryGetValue(name, out Dictionary<string, string>? known) ? known : sections[name] = new(StringComparer.Ordinal);
                continue;
            }

            int separator = line.IndexOf('=', StringComparison.Ordinal);
            if (current == null || separator < 0)
            {
                return null;
            }

            // The line's outer ends are trimmed already, so only the sides facing the equals sign
            // are left: "b=\t42" becomes "b" and "42". Assigning through the indexer lets a later
            // value replace an earlier one.
            current[line[..separator].TrimEnd(' ', '\t')] = line[(separator + 1)..].TrimStart(' ', '\t');
        }

        // A text without any section, even an empty one, gives an empty dictionary and not null,
        // so it counts as loaded.
        return sections;
    }
}
