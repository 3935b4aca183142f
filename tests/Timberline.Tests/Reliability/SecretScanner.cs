using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Looks for credentials in text: in clear, and inside anything that decodes as Base64 at any alignment (so a
/// secret inside a longer encoded text is found too, as is the token of a Basic authorization header). JSON text
/// is also read back, so that an escaped form of a secret counts.
/// </summary>
internal sealed partial class SecretScanner
{
    private readonly string[] _secrets;

    public SecretScanner(params string[] secrets)
    {
        _secrets = [.. secrets.Where(s => s.Length > 0)];
    }

    /// <summary>The secrets found in the text, with how they were found.</summary>
    public IEnumerable<string> Find(string text)
    {
        foreach (string secret in _secrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                yield return $"\"{secret}\" in clear";
            }
        }

        foreach (Match run in Base64Run().Matches(text))
        {
            foreach (string decoded in Decodings(run.Value))
            {
                foreach (string secret in _secrets)
                {
                    if (decoded.Contains(secret, StringComparison.Ordinal))
                    {
                        yield return $"\"{secret}\" in Base64 ({run.Value})";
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

    private static IEnumerable<string> Decodings(string run)
    {
        string bare = run.TrimEnd('=');
        for (int start = 0; start < 4 && start < bare.Length; start++)
        {
            string part = bare[start..];
            part = part[..(part.Length - (part.Length % 4))];
            if (part.Length == 0)
            {
                continue;
            }

            byte[] bytes = Convert.FromBase64String(part);
            yield return Encoding.Latin1.GetString(bytes);
            yield return Encoding.UTF8.GetString(bytes);
        }
    }

    [GeneratedRegex("[A-Za-z0-9+/]{8,}={0,2}")]
    private static partial Regex Base64Run();
}
