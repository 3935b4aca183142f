/*
 * Turns a parsed events request into an EventBatch, all or nothing: the first failed check ends
 * the read, so the caller never receives part of a batch. EventsEndpoint calls the overload with
 * tooLarge and uses the problem text as the detail of its answer, 413 when tooLarge is set and 400
 * otherwise. The batch's own fields are checked first, then the size of the array, then the events
 * in the order sent.
 */
using System.Text.Json;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Api;

/// <summary>
/// Reads a batch of events:
/// {"install": "...", "app_version": "...", "platform": "...", "events": [{"id": "...", "sdk": "...", "line": {...}}]}.
/// Anything malformed refuses the whole batch, with the reason.
/// </summary>
public static class EventBatchReader
{
    /// <summary>
    /// Inclusive: 500 events are read, 501 are refused.
    /// </summary>
    public const int MAX_EVENTS = 500;
    public const int MAX_ID_CHARS = 64;
    public const int MAX_INSTALL_CHARS = 128;
    public const int MAX_LABEL_CHARS = 32;

    /// <summary>
    /// Compared by exact case, so "Crash" is refused. One event with a name outside this set
    /// refuses its whole batch, so a new name has to be added here before clients send it.
    /// </summary>
    public static readonly IReadOnlySet<string> Sdks = new HashSet<string>(StringComparer.Ordinal)
    {
        "analytics", "attribution", "second_analytics", "app_services", "crash",
    };

    /// <summary>Null with the reason when the batch is refused.</summary>
    public static EventBatch? Read(JsonElement root, IReadOnlyDictionary<string, string> eventNamesByToken, out string problem) =>
        Read(root, eventNamesByToken, out problem, out _);

    /// <summary>Null with the reason when the batch is refused; <paramref name="tooLarge"/> when it holds too many events.</summary>
    public static EventBatch? Read(JsonElement root, IReadOnlyDictionary<string, string> eventNamesByToken, out string problem, out bool tooLarge)
    {
        tooLarge = false;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "The batch is not a JSON object.";
            return null;
        }

        // Text gives null alike for a missing, non-string or too long value, hence the single
        // message below. The app version and platform may be empty strings, but install may not.
        string? install = Text(root, "install", MAX_INSTALL_CHARS);
        string? version = Text(root, "app_version", MAX_LABEL_CHARS);
        string? platform = Text(root, "platform", MAX_LABEL_CHARS);
        if (install is not { Length: > 0 } || version == null || platform == null)
        {
            problem = $"\"install\" (1 to {MAX_INSTALL_CHARS} characters), \"app_version\" and \"platform\" (texts of at most {MAX_LABEL_CHARS}) are needed.";
            return null;
        }

        if (!root.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array)
        {
            problem = "\"events\" must be an array.";
            return null;
        }

        // Checked before any event is looked at, so an oversized batch costs no work per event. No
        // other refusal sets tooLarge.
        if (events.GetArrayLength() > MAX_EVENTS)
        {
            tooLarge = true;
            problem = $"At most {MAX_EVENTS} events in one batch.";
            return null;
        }

        var read = new List<StoredEvent>(events.GetArrayLength());
        // Counts from zero and serves the messages only: a fault in the third event is reported as
        // "Event 2".
        int index = 0;
        foreach (JsonElement e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                problem = $"Event {index} is not an object.";
                return null;
            }

            string? id = Text(e, "id", MAX_ID_CHARS);
            // The length test comes first because All is true for an empty string.
            if (id is not { Length: > 0 } || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                problem = $"Event {index}: \"id\" must be 1 to {MAX_ID_CHARS} characters of A-Z, a-z, 0-9, '-' and '_'.";
                return null;
            }

            string? sdk = Text(e, "sdk", MAX_LABEL_CHARS);
            if (sdk == null || !Sdks.Contains(sdk))
            {
                problem = $"Event {index}: \"sdk\" must be one of {string.Join(", ", Sdks)}.";
                return null;
            }

            // A null from EventFacts.From refuses the batch just as a missing "line" does.
            if (!e.TryGetProperty("line", out JsonElement line) || EventFacts.From(line, eventNamesByToken) is not EventFacts facts)
            {
                problem = $"Event {index}: \"line\" must be an object with a \"time\" (ISO 8601) and an \"op\".";
                return null;
            }

            // GetRawText copies the line out as a string, exactly as the client wrote it, so it
            // stays usable after the endpoint disposes the document. Ids are not compared with
            // each other here.
            read.Add(new StoredEvent(id, sdk, line.GetRawText(), facts));
            index++;
        }

        problem = string.Empty;
        return new EventBatch(install, version, platform, read);
    }

    /// <summary>
    /// The parent must be an object, since TryGetProperty throws on other kinds; both callers check
    /// that first. A text over the limit is refused, not cut.
    /// </summary>
    private static string? Text(JsonElement parent, string name, int maxChars) =>
        parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString() is { } text && text.Length <= maxChars
            ? text
            : null;
}
