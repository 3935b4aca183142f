/*
 * Takes a feedback body through size check, parsing and field extraction, then hands it to the
 * store, which decides whether this client may add another message today. It reads raw bytes
 * through RequestBody.ReadAsync, not ReadJsonAsync, because the body itself is stored beside the
 * fields taken from it.
 */
using System.Text;
using System.Text.Json;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Api;

/// <summary>
/// POST /api/feedback: a player's message as the game's feedback form composes it ({"email", "message",
/// "version", "date"}), kept whole. Capped in size and in messages per client address and day.
/// </summary>
public static class FeedbackEndpoint
{
    public const string PATH = "/api/feedback";
    /// <summary>
    /// Limits each extracted field; the whole body is bounded separately by MaxFeedbackBytes.
    /// </summary>
    private const int MAX_FIELD_CHARS = 4000;

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(PATH, Add);

    private static async Task<IResult> Add(HttpContext context, OpsStore store, OpsServerOptions options, TimeProvider time)
    {
        (byte[]? bytes, IResult? refusal) = await RequestBody.ReadAsync(context, options.MaxFeedbackBytes, gzipAllowed: false);
        if (refusal != null)
        {
            return refusal;
        }

        using JsonDocument? document = JsonBody.Parse(bytes!, out string error);
        if (document == null)
        {
            return Problems.BadRequest(bytes!.Length == 0 ? "Empty feedback." : error);
        }

        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return Problems.BadRequest("The feedback is not a JSON object.");
        }

        // Missing fields become empty strings and refuse nothing. Decoding cannot substitute
        // characters, since JsonBody.Parse has already rejected invalid UTF-8.
        var message = new PlayerFeedback(Field(root, "email"), Field(root, "message"), Field(root, "version"), Field(root, "date"), Encoding.UTF8.GetString(bytes!));
        DateTimeOffset now = time.GetUtcNow();
        if (!store.AddFeedback(message, ClientAddress.Of(context), now.ToUnixTimeSeconds(), options.MaxFeedbackPerClientPerDay))
        {
            // The wait runs to the next UTC midnight: at 22:30 it is 1.5 hours, sent as 5400
            // seconds.
            return Problems.TooMany(context, now.Date.AddDays(1) - now.UtcDateTime, "This address has sent as much feedback as is kept in one day.");
        }

        return Results.Json(new { success = true });
    }

    private static string Field(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out JsonElement value) || value.ValueKind != JsonValueKind.String)
        {
            return string.Empty;
        }

        string text = value.GetString()!;
        // Longer text is cut, not refused; the stored body still holds all of it.
        return text.Length > MAX_FIELD_CHARS ? text[..MAX_FIELD_CHARS] : text;
    }
}
