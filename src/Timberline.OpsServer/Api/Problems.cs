/*
 * Builds the 400, 413, 415 and 429 answers that the endpoints and RequestBody return, so that
 * their titles and status codes stay the same everywhere. The detail text reaches the client as it
 * is given.
 */
namespace Timberline.OpsServer.Api;

/// <summary>The standard problem-details answers of the game's endpoints: a title and a short reason, no internals.</summary>
public static class Problems
{
    public static IResult BadRequest(string detail) =>
        Results.Problem(detail: detail, statusCode: StatusCodes.Status400BadRequest, title: "The request is malformed.");

    public static IResult TooLarge(long maxBytes) =>
        Results.Problem(detail: $"At most {maxBytes} bytes.", statusCode: StatusCodes.Status413PayloadTooLarge, title: "The request body is too large.");

    public static IResult UnsupportedEncoding() =>
        Results.Problem(detail: "Only gzip or no content encoding.", statusCode: StatusCodes.Status415UnsupportedMediaType, title: "Unsupported content encoding.");

    public static IResult TooMany(HttpContext context, TimeSpan retryAfter, string detail)
    {
        // Rounded up so that a client does not return too early, and never below one second: 0.2
        // gives 1, 61.3 gives 62.
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Problem(detail: detail, statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests.");
    }
}
