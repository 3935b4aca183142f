using System.Globalization;
using System.Text.Json;

namespace Timberline.OpsServer.Store;

/// <summary>
/// What the console's figures take from one line an SDK stand-in wrote: its moment, its name, and the few
/// parameters the pages count (a game's score and moves, an advert's format, placement, network and revenue,
/// a tutorial step). Everything else stays in the stored line.
/// </summary>
public sealed record EventFacts
{
    public const string GAME_OVER = "game_over";
    public const string DIFFICULT = "Difficult";
    public const string AD_IMPRESSION = "bi_ad_impression";
    public const string AD_REQUEST_FAILED = "bi_ad_request_failed";
    public const string TUTORIAL_STEP = "tutorial_step";
    public const string TUTORIAL_STEP_DONE = "tutorial_step_done";
    public const string TUTORIAL_SKIP = "tutorial_skip";
    public const string TUTORIAL_FINISHED = "finish_tutorial";

    public required string Op { get; init; }

    /// <summary>The analytics event's name; an attribution event's name from its token; otherwise the operation.</summary>
    public required string Name { get; init; }

    /// <summary>Unix milliseconds.</summary>
    public required long TimeMs { get; init; }

    public long? Score { get; init; }

    public long? Moves { get; init; }

    public long? Streak { get; init; }

    /// <summary>"Difficult": seconds played so far; "game_over": the game's length, when known.</summary>
    public double? Seconds { get; init; }

    public long? Step { get; init; }

    public double? Usd { get; init; }

    public string? AdFormat { get; init; }

    public string? Placement { get; init; }

    public string? Network { get; init; }

    public long Day => Math.DivRem(TimeMs, 86_400_000L, out long rest) - (rest < 0 ? 1 : 0);

    /// <summary>Null when the line has no readable "time" or "op"; the caller refuses the batch.</summary>
    public static EventFacts? From(JsonElement line, IReadOnlyDictionary<string, string> eventNamesByToken)
    {
        if (line.ValueKind != JsonValueKind.Object
            || !line.TryGetProperty("time", out JsonElement time) || time.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset moment)
            || !line.TryGetProperty("op", out JsonElement opElement) || opElement.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        string op = opElement.GetString()!;
        long timeMs = moment.ToUnixTimeMilliseconds();
        if (op == "log_event" && Text(line, "name") is { Length: > 0 } name)
        {
            JsonElement parameters = line.TryGetProperty("params", out JsonElement p) && p.ValueKind == JsonValueKind.Object ? p : default;
            return name switch
            {
                GAME_OVER => new EventFacts
                {
                    Op = op,
                    Name = name,
                    TimeMs = timeMs,
                    Score = Integer(parameters, "score"),
                    Moves = Integer(parameters, "move"),
                    Streak = Integer(parameters, "streak"),
                },
                DIFFICULT => new EventFacts { Op = op, Name = name, TimeMs = timeMs, Moves = Integer(parameters, "Moves"), Seconds = Number(parameters, "Times") },
                AD_IMPRESSION or AD_REQUEST_FAILED => new EventFacts
                {
                    Op = op,
                    Name = name,
                    TimeMs = timeMs,
                    AdFormat = Text(parameters, "ad_format"),
                    Placement = Text(parameters, "ad_placement"),
                    Network = Text(parameters, "ad_source"),
                    Usd = Number(parameters, "est_value_usd") is double usd && usd >= 0 ? usd : null,
                },
                TUTORIAL_STEP or TUTORIAL_STEP_DONE or TUTORIAL_SKIP => new EventFacts { Op = op, Name = name, TimeMs = timeMs, Step = Integer(parameters, "step_id") },
                _ => new EventFacts { Op = op, Name = name, TimeMs = timeMs },
            };
        }

        if (op == "track_event" && Text(line, "token") is { Length: > 0 } token)
        {
            return new EventFacts { Op = op, Name = eventNamesByToken.TryGetValue(token, out string? named) ? named : "token:" + token, TimeMs = timeMs };
        }

        return new EventFacts { Op = op, Name = op, TimeMs = timeMs };
    }

    private static string? Text(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? Cut(value.GetString()!)
            : null;

    private static long? Integer(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetInt64(out long n) ? n : null;

    private static double? Number(JsonElement parent, string name) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;

    // Names of placements and networks are labels on a chart, not documents.
    private static string Cut(string text) => text.Length > 100 ? text[..100] : text;
}
