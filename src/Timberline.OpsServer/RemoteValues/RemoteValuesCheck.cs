using Timberline.Engine;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Timberline.OpsServer.RemoteValues;

/// <summary>
/// What may be published as remote values: one JSON object of key → value, keys in the game's style, values
/// of the kinds the game's client reads (text, number, true or false), and rule records ("game_config", and
/// "daily_game_config" for the daily challenge) that the game itself would play, checked with the game's own reader.
/// </summary>
public static class RemoteValuesCheck
{
    public const string RULE_RECORD_KEY = "game_config";
    public const string DAILY_RULE_RECORD_KEY = "daily_game_config";
    public const int MAX_DOCUMENT_BYTES = 256 * 1024;
    public const int MAX_KEY_CHARS = 100;

    /// <summary>
    /// The document as it will be stored (compact), or null with the reason it is refused. Without
    /// <paramref name="checkRuleRecord"/> the rule record is not judged (the caller warns instead).
    /// </summary>
    public static string? Normalize(string text, out string problem, bool checkRuleRecord = true)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MAX_DOCUMENT_BYTES)
        {
            problem = $"The document is larger than {MAX_DOCUMENT_BYTES / 1024} KiB.";
            return null;
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            problem = "Not JSON: " + e.Message;
            return null;
        }

        if (node is not JsonObject values)
        {
            problem = "The document must be one JSON object of key → value.";
            return null;
        }

        try
        {
            foreach ((string key, JsonNode? value) in values)
            {
                if (key.Length == 0 || key.Length > MAX_KEY_CHARS || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                {
                    problem = $"The key \"{key}\" is not a name of letters, digits and underscores.";
                    return null;
                }

                if (IsRuleRecordKey(key) && checkRuleRecord)
                {
                    if (RuleRecordProblem(RuleRecordText(value)) is string ruleProblem)
                    {
                        problem = $"The rule record \"{key}\" is refused: " + ruleProblem + ".";
                        return null;
                    }
                }
                else if (!IsRuleRecordKey(key) && (value is not JsonValue || value.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)))
                {
                    problem = $"The value of \"{key}\" must be a text, a number, true or false.";
                    return null;
                }
            }

            problem = string.Empty;
            return values.ToJsonString();
        }
        catch (InvalidOperationException)
        {
            problem = "The document holds text that is not valid (a lone surrogate).";
            return null;
        }
    }

    /// <summary>Why the game would refuse a rule record of a stored document; null when it would play them or there is none.</summary>
    public static string? DocumentRuleRecordProblem(string document)
    {
        JsonObject values = JsonNode.Parse(document)!.AsObject();
        foreach (string key in (string[])[RULE_RECORD_KEY, DAILY_RULE_RECORD_KEY])
        {
            if (values.TryGetPropertyValue(key, out JsonNode? value) && RuleRecordProblem(RuleRecordText(value)) is string problem)
            {
                return $"\"{key}\": {problem}";
            }
        }

        return null;
    }

    public static bool IsRuleRecordKey(string key) => key is RULE_RECORD_KEY or DAILY_RULE_RECORD_KEY;

    public static string RuleRecordText(JsonNode? value) =>
        value is JsonValue v && v.TryGetValue(out string? s) ? s : value?.ToJsonString() ?? string.Empty;

    /// <summary>Why the game would refuse this rule record; null when it would play it.</summary>
    public static string? RuleRecordProblem(string record)
    {
        if (string.IsNullOrWhiteSpace(record))
        {
            return "it is empty";
        }

        JsonResult<GameConfigs> parsed = JsonObjectSerializer.FromJson<GameConfigs>(record, GameRecords.Default);
        return !parsed.Ok ? "it does not parse (" + parsed.Error + ")" : GameConfigsReader.FindProblem(parsed.Value!);
    }
}
