/*
 * Turns a valid JSON body into a damaged one. Mangle draws one of eight numbers: three of them
 * damage the text itself, the other five parse it and let MangleNode change its fields or moves.
 * All randomness comes from the caller's Random, so the same seed and input repeat the same
 * output.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Timberline.OpsServer.Tests.Daily;

/// <summary>Turns a valid JSON body into one of many kinds of broken one, chosen by a seeded source.</summary>
public static class Garbage
{
    /// <summary>
    /// A JsonNode can have only one parent, so these shared nodes are cloned before they go into a
    /// body.
    /// </summary>
    private static readonly JsonNode?[] _oddValues =
    [
        null, true, "", "x", "2026-03-01", -1, 0, int.MaxValue, long.MaxValue, 1e300, 0.5, new JsonArray(), new JsonObject(),
        new string('é', 5000), "\u202e\u0000\uffff", new JsonArray(1, 2, 3),
    ];

    public static string Mangle(string valid, Random random)
    {
        switch (random.Next(8))
        {
            case 0:
                return Truncate(valid, random);
            case 1:
                return FlipBytes(valid, random);
            case 2:
                // The two counts are drawn apart, so the brackets are usually unbalanced, but
                // equal counts give well-formed nested arrays.
                return new string('[', random.Next(1, 40)) + new string(']', random.Next(0, 40));
            default:
                // Needs the text to be a JSON object with a "moves" array holding at least one
                // object.
                JsonObject body = JsonNode.Parse(valid)!.AsObject();
                return MangleNode(body, random).ToJsonString();
        }
    }

    private static JsonNode MangleNode(JsonObject body, Random random)
    {
        string[] keys = ["date", "user", "name", "score", "moves"];
        string key = keys[random.Next(keys.Length)];
        JsonArray moves = body["moves"]!.AsArray();
        switch (random.Next(6))
        {
            case 0:
                body.Remove(key);
                break;
            case 1:
                body[key] = _oddValues[random.Next(_oddValues.Length)]?.DeepClone();
                break;
            case 2:
                JsonObject move = moves[random.Next(moves.Count)]!.AsObject();
                move[random.Next(2) == 0 ? "column" : "turn"] = _oddValues[random.Next(_oddValues.Length)]?.DeepClone();
                break;
            case 3:
                // Inserts before an existing move, so the odd value is not put last.
                moves.Insert(random.Next(moves.Count), _oddValues[random.Next(_oddValues.Length)]?.DeepClone());
                break;
            case 4:
                var many = new JsonArray();
                for (int i = 0; i < 5001; i++)
                {
                    many.Add(new JsonObject { ["column"] = i % 9, ["turn"] = i + 1 });
                }

                body["moves"] = many;
                break;
            default:
                body["extra" + random.Next(100)] = new JsonObject { ["deep"] = new JsonArray(new JsonArray(new JsonArray())) };
                body["score"] = random.Next(-5, 100_000);
                break;
        }

        return body;
    }

    /// <summary>
    /// Drops at least the last character; a draw of 0 leaves an empty string.
    /// </summary>
    private static string Truncate(string text, Random random) => text[..random.Next(text.Length)];

    private static string FlipBytes(string text, Random random)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        for (int i = random.Next(1, 8); i > 0; i--)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        // Bytes that are no longer valid UTF-8 decode to U+FFFD, so the result is still a usable
        // string.
        return Encoding.UTF8.GetString(bytes);
    }
}
