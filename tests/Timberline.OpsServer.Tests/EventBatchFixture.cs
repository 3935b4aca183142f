/*
 * Builds event batches as JSON text for tests to post. Methods such as GameOver and AdImpression
 * make one event line each, mostly through LogEvent, and Batch wraps lines with their ids and sdk
 * name into the body a client sends. Lines are JsonObjects, which can have only one parent, so a
 * line put into one batch cannot go into a second; build a new one.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Timberline.OpsServer.Tests;

/// <summary>Event batches in the wire format, with lines as the SDK stand-ins write them.</summary>
public static class EventBatchFixture
{
    /// <summary>
    /// The time GameOver uses when none is given; it is written as 2026-03-01T10:00:00.000Z.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    public static string Batch(string install, params (string Id, JsonObject Line)[] events) => Batch(install, "analytics", events);

    /// <summary>
    /// The sdk name applies to the whole batch, though it is written on each event; mixing sdks
    /// takes several batches.
    /// </summary>
    public static string Batch(string install, string sdk, params (string Id, JsonObject Line)[] events) =>
        new JsonObject
        {
            ["install"] = install,
            ["app_version"] = "1.0.2",
            ["platform"] = "linux",
            ["events"] = new JsonArray(events.Select(e => (JsonNode)new JsonObject { ["id"] = e.Id, ["sdk"] = sdk, ["line"] = e.Line }).ToArray()),
        }.ToJsonString();

    /// <summary>
    /// The Z in the format is a literal and converts nothing, so the time passed must already be
    /// UTC.
    /// </summary>
    public static JsonObject LogEvent(DateTime time, string name, JsonObject parameters) => new()
    {
        ["time"] = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        ["op"] = "log_event",
        ["name"] = name,
        ["params"] = parameters,
    };

    /// <summary>
    /// A DateTime cannot be a constant default, so null stands for Start.
    /// </summary>
    public static JsonObject GameOver(int score, int moves, int streak = 1, DateTime? time = null) =>
        LogEvent(time ?? Start, "game_over", new JsonObject
        {
            ["score"] = score,
            ["move"] = moves,
            ["streak"] = streak,
            ["board_fill"] = 40,
            ["colors"] = 4,
            ["hole_fill"] = 0,
            ["preset"] = "default",
        });

    public static JsonObject Difficult(int moves, double seconds, DateTime time) =>
        LogEvent(time, "Difficult", new JsonObject { ["Moves"] = moves, ["Rows"] = 6.5, ["Times"] = seconds, ["Preset"] = "default" });

    /// <summary>
    /// The cumulative value equals the single value and the ad number stays 1, so each line reads
    /// like a first impression, whatever came before it.
    /// </summary>
    public static JsonObject AdImpression(DateTime time, string format, string placement, string network, double usd) =>
        LogEvent(time, "bi_ad_impression", new JsonObject
        {
            ["ad_platform"] = "max",
            ["ad_format"] = format,
            ["ad_platform_unit_id"] = "house_" + format,
            ["ad_source"] = network,
            ["ad_number"] = 1,
            ["ad_placement"] = placement,
            ["est_value_usd"] = usd,
            ["cum_value_usd"] = usd,
        });

    /// <summary>
    /// The unit id is built as in AdImpression, so failures and impressions of one format share it.
    /// </summary>
    public static JsonObject AdRequestFailed(DateTime time, string format) =>
        LogEvent(time, "bi_ad_request_failed", new JsonObject
        {
            ["ad_platform"] = "max",
            ["ad_format"] = format,
            ["ad_platform_unit_id"] = "house_" + format,
            ["error_message"] = "No fill",
        });

    public static JsonObject TutorialStep(DateTime time, string name, int step) => LogEvent(time, name, new JsonObject { ["step_id"] = step });

    public static JsonObject TrackEvent(DateTime time, string token) => new()
    {
        ["time"] = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        ["op"] = "track_event",
        ["token"] = token,
        ["callback_params"] = new JsonObject(),
    };

    public static JsonObject CheckDependencies(DateTime time) => new()
    {
        ["time"] = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        ["op"] = "check_dependencies",
        ["result"] = "Available",
    };

    public static string Serialize(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
}
