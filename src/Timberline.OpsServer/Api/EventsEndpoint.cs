using System.Text.Json;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Api;

/// <summary>
/// POST /api/events: batches of the lines the game's SDK stand-ins write, authorized as registration is,
/// optionally gzip-compressed, at most 500 events and 1 MiB (after decompression) each. An event id stored
/// before is counted as a duplicate, so a retried batch is stored once.
/// </summary>
public static class EventsEndpoint
{
    public const string PATH = "/api/events";
    public const int MAX_BODY_BYTES = 1024 * 1024;

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(PATH, Store);

    private static async Task<IResult> Store(HttpContext context, GameAuthorization authorization, OpsStore store, TimeProvider time)
    {
        if (authorization.Refusal(context) is IResult refused)
        {
            return refused;
        }

        (JsonDocument? document, IResult? refusal) = await RequestBody.ReadJsonAsync(context, MAX_BODY_BYTES, gzipAllowed: true);
        if (refusal != null || document == null)
        {
            return refusal ?? Problems.BadRequest("The body is empty.");
        }

        using JsonDocument parsed = document;
        EventBatch? batch = EventBatchReader.Read(parsed.RootElement, ShippedAppConfigs.Instance.EventNamesByToken, out string problem, out bool tooLarge);
        if (batch == null)
        {
            return tooLarge
                ? Results.Problem(detail: problem, statusCode: StatusCodes.Status413PayloadTooLarge, title: "The batch is too large.")
                : Problems.BadRequest(problem);
        }

        IngestResult result = store.Ingest(batch, time.GetUtcNow().ToUnixTimeMilliseconds());
        return Results.Json(new { stored = result.Stored, duplicates = result.Duplicates });
    }
}
