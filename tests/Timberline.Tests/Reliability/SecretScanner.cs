using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Looks for credentials in text: in clear, URL-escaped, and inside anything that decodes as Base64 (either
/// alphabet, padded or not, broken over lines) at any alignment, so a secret inside a longer encoded text is found
/// too, as is the token of a Basic authorization header. JSON text is also read back, so that an escaped form of
/// a secret counts.
/// </summary>
internal sealed partial class SecretScanner
{
    private readonly string[] _secrets;

    public SecretScanner(params string[] secrets)
    {
        _secrets = [.. secrets.Where(s => s.Length > 0)];
    }

    /// <summary>
    /// The secrets found in the text, with how they were found: also after URL-unescaping it, after joining Base64
    /// broken over lines, and inside Base64 of either alphabet, padded or not.
    /// </summary>
    public IEnumerable<string> Find(string text) => Find(text, depth: 0);

    private IEnumerable<string> Find(string text, int depth)
    {
        string joined = WrappedBreak().Replace(text, string.Empty);
        string[] variants = [.. new[] { text, joined, Unescape(text), Unescape(joined) }.Distinct()];
        foreach (string variant in variants)
        {
            string how = variant == text ? "in clear" : variant == joined ? "joined over lines" : "URL-escaped";
            foreach (string secret in _secrets)
            {
                if (variant.Contains(secret, StringComparison.Ordinal))
                {
                    yield return $"\"{secret}\" {how}";
                }
            }

            foreach (Match run in Base64Run().Matches(variant))
            {
                foreach (string decoded in Decodings(run.Value))
                {
                    foreach (string secret in _secrets)
                    {
                        if (decoded.Contains(secret, StringComparison.Ordinal))
                        {
                            yield return $"\"{secret}\" in Base64 ({run.Value}), {how}";
                        }
                    }

                    // Encoded twice over, as an echo of a header is.
                    if (depth < 2)
                    {
                        foreach (string inner in Find(decoded, depth + 1))
                        {
                            yield return $"{inner}, inside Base64 ({run.Value})";
                        }
                    }
                }
            }
        }
    }

    /// <summary>Scans a JSON-lines file line by line, both as written and with every string value read back.</summary>
    public IEnumerable<string> FindInJsonLines(string text)
    {
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string found in Find(line))
            {
                yield return found;
            }

            using var document = JsonDocument.Parse(line);
            foreach (string value in Strings(document.RootElement))
            {
                foreach (string found in Find(value))
                {
                    yield return found + " after reading the JSON";
                }
            }
        }
    }

    private static IEnumerable<string> Strings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    yield return property.Name;
                    foreach (string inner in Strings(property.Value))
                    {
                        yield return inner;
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    foreach (string inner in Strings(item))
                    {
                        yield return inner;
                    }
                }

                break;
        }
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    private static IEnumerable<string> Decodings(string run)
    {
        string bare = run.TrimEnd('=').Replace('-', '+').Replace('_', '/');
        for (int start = 0; start < 4 && start < bare.Length; start++)
        {
            // The tail is decoded too: one character short of a group is dropped, two or three are padded.
            string part = bare[start..];
            part = (part.Length % 4) switch
            {
                1 => part[..^1],
                2 => part + "==",
                3 => part + "=",
                _ => part,
            };
            if (part.Length == 0)
            {
                continue;
            }

            byte[] bytes = Convert.FromBase64String(part);
            yield return Encoding.Latin1.GetString(bytes);
            yield return Encoding.UTF8.GetString(bytes);
        }
    }

    [GeneratedRegex("[A-Za-z0-9+/_-]{8,}={0,2}")]
    private static partial Regex Base64Run();

    // A line break between two Base64 characters, real or written as a JSON escape.
    [GeneratedRegex(@"(?<=[A-Za-z0-9+/_=-])(?:\\r\\n|\\n|\\r|\r\n|\n|\r)(?=[A-Za-z0-9+/_=-])")]
    private static partial Regex WrappedBreak();
}
