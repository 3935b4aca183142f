using System.Text.Json;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>
/// Reads the remote-values document: a JSON object of key to value, either at the top or under "values".
/// Strings are taken as they are, numbers and booleans as their JSON text, objects and arrays as their JSON text
/// (so a whole record can be written inline); null entries are left out.
/// </summary>
public static class RemoteValuesPayload
{
    public const int MAX_CHARS = 1 << 20;
    public const int MAX_DEPTH = 32;
    public const int MAX_KEY_LENGTH = 256;

    private static readonly JsonDocumentOptions _options = new() { MaxDepth = MAX_DEPTH, CommentHandling = JsonCommentHandling.Skip };

    public static bool TryParse(string? text, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty document";
            return false;
        }

        if (text.Length > MAX_CHARS)
        {
            error = $"document longer than {MAX_CHARS} characters";
            return false;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text, _options);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"document is a JSON {root.ValueKind}, not an object";
                return false;
            }

            if (root.TryGetProperty("values", out JsonElement inner) && inner.ValueKind == JsonValueKind.Object)
            {
                root = inner;
            }

            foreach (JsonProperty entry in root.EnumerateObject())
            {
                if (entry.Name.Length == 0 || entry.Name.Length > MAX_KEY_LENGTH)
                {
                    continue;
                }

                string? value = entry.Value.ValueKind switch
                {
                    JsonValueKind.String => entry.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null or JsonValueKind.Undefined => null,
                    _ => entry.Value.GetRawText(),
                };
                if (value != null)
                {
                    values[entry.Name] = value;
                }
            }

            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // InvalidOperationException: a string that cannot be transcoded, such as a lone surrogate.
            values.Clear();
            error = "not JSON: " + e.Message;
            return false;
        }
    }
}
