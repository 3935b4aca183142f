using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Timberline.Fuzz;

/// <summary>
/// Texts that a damaged disk, an older or newer version, or a person with an editor leave where the game stored
/// its own: the good text cut, flipped or spliced; one value of it swapped for a hostile JSON token; or a hostile
/// text on its own (lone surrogates, numbers past every type, nesting far deeper than any reader follows).
/// </summary>
public static class HostileText
{
    /// <summary>JSON tokens at the edges of what readers take: put in place of one value of a good record.</summary>
    public static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"a\\udc00b\"", "\"\\udfff\\ud800\"", "\"\\u0000\"", "\"\"", "\"x\"", "\"NaN\"", "\"Infinity\"",
        "\"-Infinity\"", "\"1e400\"", "\"2026-13-45\"", "null", "true", "false", "[]", "{}", "[null]", "[[[]]]",
        "0", "-0", "1", "-1", "2", "3", "6", "7", "8", "99", "-99", "255", "256", "1000000", "-1000000",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775807", "9223372036854775808",
        "-9223372036854775809", "-62135596800", "253402300799", "1e400", "-1e400", "1e-400", "0.000001", "1e-45", "3.4028236e38", "-3.4028236e38",
        "1.5", "0.5", "[0]", "[7]", "[99]", "[-1]", "[1,2,3]", "[1,1,1]", "[0,0,0,0,0,0,0,0,0]", "[1,2,3,4,5,6]",
        "[1,2,3,4,5,6,7]", "{\"a\":1}", "\"\\\"\"",
        new string('[', 64) + new string(']', 64),
        string.Concat(Enumerable.Repeat("{\"a\":", 64)) + "1" + new string('}', 64),
    ];

    /// <summary>Whole texts that are hostile on their own.</summary>
    public static readonly string[] Texts =
    [
        string.Empty, " ", "\0", "\ud800", "\udc00", "a\ud800b", "\"\\ud800\"", "{\"\\ud800\":1}", "{\"a\":\"\\ud800\"}",
        "[\"\\ud800\"]", "null", "true", "[]", "{}", "0", "-1", "2147483648", "-9223372036854775809", "1e400", "NaN",
        "Infinity", "0x10", "\u0661\u0662\u0663", "1,000", "\ufeff{}", "{\"a\":1,\"a\":2}", "{\"values\":{\"k\":\"\\ud800\"}}",
        "{\"id\":\"x\",\"time\":9223372036854775807,\"values\":{}}", "{\"id\":\"x\",\"time\":-1,\"values\":{}}",
        "{\"id\":\"x\",\"time\":1,\"values\":{\"k\":\"\\ud800\"}}", "{\"id\":\"\\ud800\",\"time\":1,\"values\":{}}",
        "{\"id\":\"x\",\"time\":1,\"values\":{\"\\udc00\":\"v\"}}",
        new string('[', 100_000), string.Concat(Enumerable.Repeat("{\"a\":", 10_000)), new string('x', 200_000),
        new string('9', 5_000),
    ];

    private static readonly Gen<char> _anyChar = Gen.Char;

    /// <summary>Mostly the good text damaged one way or another, sometimes a hostile text on its own.</summary>
    public static Gen<string> Around(params string[] good) => Gen.Frequency(
        (1, Gen.OneOf(good)),
        (2, Gen.OneOf(Texts)),
        (6, Gen.OneOf(good).SelectMany(SwapOneValue)),
        (2, Gen.OneOf(good).SelectMany(SwapSeveralValues)),
        (3, Gen.OneOf(good).SelectMany(Damage)),
        (1, Gen.String));

    /// <summary>The same damage to bytes: texts as UTF-8, plus raw noise and invalid UTF-8.</summary>
    public static Gen<byte[]> BytesAround(params string[] good) => Gen.Frequency(
        (8, Around(good).Select(Utf8)),
        (1, Gen.Byte.Array[0, 512]),
        (1, Gen.OneOf(good).SelectMany(g => Gen.Int[0, Math.Max(0, Encoding.UTF8.GetByteCount(g) - 1)].Select(at =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(g);
            if (bytes.Length > 0)
            {
                bytes[at] = 0xC3;
            }

            return bytes;
        }))));

    /// <summary>UTF-8 that keeps a lone surrogate as the three bytes a careless writer puts down.</summary>
    public static byte[] Utf8(string text)
    {
        var bytes = new List<byte>(text.Length);
        foreach (char c in text)
        {
            if (char.IsSurrogate(c))
            {
                bytes.Add((byte)(0xE0 | (c >> 12)));
                bytes.Add((byte)(0x80 | ((c >> 6) & 0x3F)));
                bytes.Add((byte)(0x80 | (c & 0x3F)));
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            }
        }

        return [.. bytes];
    }

    /// <summary>Cut short, a character changed, inserted or dropped, or a piece repeated.</summary>
    public static Gen<string> Damage(string good)
    {
        if (good.Length == 0)
        {
            return Gen.String;
        }

        Gen<int> at = Gen.Int[0, good.Length - 1];
        return Gen.OneOf(
            at.Select(i => good[..i]),
            Gen.Select(at, _anyChar, (i, c) => good[..i] + c + good[(i + 1)..]),
            Gen.Select(at, _anyChar, (i, c) => good[..i] + c + good[i..]),
            at.Select(i => good[..i] + good[(i + 1)..]),
            Gen.Select(at, at, (i, j) => good[..Math.Min(i, j)] + good[Math.Min(i, j)..] + good[Math.Min(i, j)..Math.Max(i, j)]),
            Gen.Select(at, Gen.OneOf(Tokens), (i, token) => good[..i] + token + good[i..]));
    }

    /// <summary>One value of a good JSON record replaced by a hostile token, or removed.</summary>
    public static Gen<string> SwapOneValue(string good) => SwapValues(good, 1);

    public static Gen<string> SwapSeveralValues(string good) => Gen.Int[2, 6].SelectMany(n => SwapValues(good, n));

    private static Gen<string> SwapValues(string good, int count)
    {
        List<string> paths = ValuePaths(good);
        if (paths.Count == 0)
        {
            return Damage(good);
        }

        return Gen.Select(Gen.Int[0, paths.Count - 1].Array[count], Gen.OneOf(Tokens).Array[count], Gen.Bool.Array[count], (which, tokens, remove) =>
        {
            JsonNode? root = JsonNode.Parse(good);
            var raw = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string placeholder = $"@@hostile{i}@@";
                raw[JsonSerializer.Serialize(placeholder)] = tokens[i];
                Replace(ref root, paths[which[i]], remove[i] && i % 3 == 2 ? null : placeholder);
            }

            string text = root?.ToJsonString() ?? "null";
            foreach ((string placeholder, string token) in raw)
            {
                text = text.Replace(placeholder, token, StringComparison.Ordinal);
            }

            return text;
        });
    }

    /// <summary>Every value's path in a JSON text, "" for the root, "/name" and "/3" below it.</summary>
    private static List<string> ValuePaths(string json)
    {
        var paths = new List<string>();
        try
        {
            Walk(JsonNode.Parse(json), string.Empty, paths);
        }
        catch (JsonException)
        {
        }

        return paths;
    }

    private static void Walk(JsonNode? node, string path, List<string> paths)
    {
        paths.Add(path);
        switch (node)
        {
            case JsonObject obj:
                foreach ((string name, JsonNode? child) in obj)
                {
                    Walk(child, path + "/" + name, paths);
                }

                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    Walk(array[i], path + "/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), paths);
                }

                break;
        }
    }

    // A null placeholder removes the value (a missing key, a shorter array).
    private static void Replace(ref JsonNode? root, string path, string? placeholder)
    {
        if (path.Length == 0)
        {
            root = placeholder == null ? null : JsonValue.Create(placeholder);
            return;
        }

        string[] parts = path[1..].Split('/');
        JsonNode? parent = root;
        foreach (string part in parts[..^1])
        {
            // An earlier swap may have replaced or shortened what the path went through.
            parent = parent switch
            {
                JsonArray a when int.TryParse(part, out int i) && i < a.Count => a[i],
                JsonObject o => o[part],
                _ => null,
            };
        }

        string last = parts[^1];
        switch (parent)
        {
            case JsonObject obj when placeholder == null:
                obj.Remove(last);
                break;
            case JsonObject obj:
                obj[last] = placeholder;
                break;
            case JsonArray array when int.TryParse(last, out int index) && index < array.Count:
                if (placeholder == null)
                {
                    array.RemoveAt(index);
                }
                else
                {
                    array[index] = placeholder;
                }

                break;
        }
    }
}
