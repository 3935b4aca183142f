/*
 * Serves the current remote values with the headers a client needs to revalidate its copy. The
 * ETag is derived from the version number alone, so a changed document has to come with a new
 * number for clients to notice it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Timberline.OpsServer.RemoteValues;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Api;

/// <summary>
/// GET /api/remote-values: { "updated": Unix seconds of the version, "values": { ... } }, with an ETag of the
/// version so that a client holding it gets a 304 instead of the document again.
/// </summary>
public static class RemoteValuesEndpoint
{
    public const string PATH = "/api/remote-values";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(PATH, Serve);

    /// <summary>
    /// The quotes are part of the tag: version 12 gives "v12", and no version gives "v0".
    /// </summary>
    public static string ETagOf(RemoteValuesVersion? version) => "\"v" + (version?.Version ?? 0).ToString(CultureInfo.InvariantCulture) + "\"";

    private static IResult Serve(HttpContext context, RemoteValuesService remoteValues)
    {
        RemoteValuesVersion? version = remoteValues.Current(out string fileProblem);
        // No version and no file problem is a normal state, answered below with empty values and
        // "updated" 0. A file problem alongside an existing version still serves that version.
        if (version == null && fileProblem.Length > 0)
        {
            return Results.Problem(
                detail: "The remote values file cannot be read and no earlier version exists; see the server's log.",
                statusCode: StatusCodes.Status503ServiceUnavailable,
                title: "No remote values to serve.");
        }

        string etag = ETagOf(version);
        context.Response.Headers.ETag = etag;
        // Lets a client keep its copy but makes it ask again before each use.
        context.Response.Headers.CacheControl = "no-cache";
        if (version != null)
        {
            context.Response.Headers.LastModified = DateTimeOffset.FromUnixTimeSeconds(version.PublishedAt).ToString("R", CultureInfo.InvariantCulture);
        }

        // The header may hold several tags, split over values or by commas; one exact match is
        // enough. The headers set above go out with the 304 too.
        if (context.Request.Headers.IfNoneMatch.Any(v => v != null && v.Split(',').Select(t => t.Trim()).Contains(etag)))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }

        // The stored document is parsed so that it nests as JSON, not as a quoted string.
        var document = new JsonObject
        {
            ["updated"] = version?.PublishedAt ?? 0,
            ["values"] = version == null ? new JsonObject() : JsonNode.Parse(version.Document),
        };
        return Results.Text(document.ToJsonString(), "application/json", Encoding.UTF8);
    }
}
