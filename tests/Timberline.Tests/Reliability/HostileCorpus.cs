/*
 * Supplies fixed lists of bad server answers for tests to run network code against. Each entry
 * pairs a way to build the response with a Wire value saying how it ends, from which a test can
 * tell what to expect. The general list covers unusable bodies, error statuses, refused or
 * oversized answers and ones that never finish; the second list holds JSON that parses but does
 * not fit a registration answer. The entries are shared, while their responses are built anew for
 * each request.
 */
using System.Text;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Answers a broken, hostile or overloaded server gives: bodies that are not what was asked for, error statuses,
/// answers that are refused or too big, and answers that never end. Every network path of the game meets each one.
/// </summary>
internal static class HostileCorpus
{
    /// <summary>
    /// Served with status 200 and with several statuses outside 2xx, so the same page has to be
    /// turned down once for its content and otherwise for its status.
    /// </summary>
    private const string HTML = "<!DOCTYPE html><html><head><title>Welcome to nginx!</title></head><body><h1>It works</h1></body></html>";

    /// <summary>
    /// Sized from the cap, so it stays three times too big if the cap changes. One array serves all
    /// requests, which is why the stream over it is opened read-only.
    /// </summary>
    private static readonly byte[] _threeMegabytes = new byte[3 * HttpRequest.MAX_RESPONSE_BYTES];

    /// <summary>
    /// Text derives the Wire value from the status: 200 gives Body, 302 and 404 give ErrorStatus.
    /// The body of MAX_RESPONSE_BYTES + 1 characters is a 200 as well, so its Wire is overridden to
    /// Broken; each 'x' is one byte in UTF-8, which puts it exactly one byte over the cap. The
    /// refused entry has status 0 and makes null instead of a response.
    /// </summary>
    public static readonly HostileAnswer[] All =
    [
        HostileAnswer.Bytes("200, random bytes", RandomBytes(8192)),
        HostileAnswer.Text("200, an HTML page", 200, HTML),
        HostileAnswer.Text("200, empty", 200, string.Empty),
        HostileAnswer.Text("200, blank", 200, " \r\n\t "),
        HostileAnswer.Bytes("200, invalid UTF-8", [0xC3, 0x28, 0xA0, 0xA1, 0xF0, 0x28, 0x8C, 0xBC, 0xFF, 0xFE]),
        HostileAnswer.Bytes("200, NUL bytes", new byte[4096]),
        HostileAnswer.Bytes("200, UTF-16 text", Encoding.Unicode.GetBytes("{\"success\":true}")),
        HostileAnswer.Text("200, a JSON array", 200, "[1,2,3]", "application/json"),
        HostileAnswer.Text("200, a JSON string", 200, "\"ok\"", "application/json"),
        HostileAnswer.Text("200, JSON null", 200, "null", "application/json"),
        HostileAnswer.Text("200, a JSON number", 200, "1e400", "application/json"),
        HostileAnswer.Text("200, cut-off JSON", 200, "{\"success\":tr", "application/json"),
        HostileAnswer.Text("200, JSON then garbage", 200, "{} <html>", "application/json"),
        HostileAnswer.Text("200, nested a million deep", 200, new string('[', 1_000_000), "application/json"),
        HostileAnswer.Text("200, a lone surrogate", 200, "\"\\ud800\"", "application/json"),
        HostileAnswer.Text("302, a redirect page", 302, HTML),
        HostileAnswer.Text("400, bad request", 400, "{\"error\":\"bad\"}", "application/json"),
        HostileAnswer.Text("401, unauthorised", 401, HTML),
        HostileAnswer.Text("403, forbidden", 403, HTML),
        HostileAnswer.Text("404, not found", 404, HTML),
        HostileAnswer.Text("429, too many requests", 429, HTML),
        HostileAnswer.Text("500, server error", 500, HTML),
        HostileAnswer.Text("502, bad gateway", 502, HTML),
        HostileAnswer.Text("503, unavailable", 503, string.Empty),
        new("refused", Wire.Broken, 0, _ => null),
        HostileAnswer.Text("200, over the cap with its length", 200, new string('x', HttpRequest.MAX_RESPONSE_BYTES + 1)) with { Wire = Wire.Broken },
        HostileAnswer.Streamed("200, over the cap without a length", Wire.Broken, _ => new MemoryStream(_threeMegabytes, writable: false)),
        HostileAnswer.Streamed("200, endless", Wire.Broken, _ => HostileStreams.Endless()),
        HostileAnswer.Streamed("200, never finishes", Wire.Silent, HostileStreams.Hanging),
        HostileAnswer.Streamed("200, drips a byte a second", Wire.Silent, HostileStreams.Dripping),
    ];

    /// <summary>Well-formed JSON of the wrong shape for the registration answer.</summary>
    public static readonly HostileAnswer[] WrongRegistrationJson =
    [
        Json("success as a string", "{\"success\":\"true\",\"result\":{\"tessra_id\":\"u\"}}"),
        Json("id as a number", "{\"success\":true,\"result\":{\"tessra_id\":12345}}"),
        Json("id as an object", "{\"success\":true,\"result\":{\"tessra_id\":{\"$ne\":null}}}"),
        Json("result as a list", "{\"success\":true,\"result\":[\"u\"]}"),
        Json("success without an id", "{\"success\":true}"),
        Json("success with an empty id", "{\"success\":true,\"result\":{\"tessra_id\":\"\"}}"),
        Json("refusal without err", "{\"success\":false}"),
        Json("err as a string", "{\"success\":false,\"err\":\"denied\"}"),
        Json("error code out of range", "{\"success\":false,\"err\":{\"err_code\":1e30,\"message\":\"x\"}}"),
        Json("error code as text", "{\"success\":false,\"err\":{\"err_code\":\"NaN\",\"message\":\"x\"}}"),
        Json("an empty object", "{}"),
    ];

    /// <summary>
    /// Status 200 makes each of these Wire.Body: the transfer itself succeeds, and only a check of
    /// the fields can turn the answer down.
    /// </summary>
    private static HostileAnswer Json(string name, string body) => HostileAnswer.Text(name, 200, body, "application/json");

    /// <summary>
    /// The fixed seed yields the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        byte[] bytes = new byte[count];
        new Random(21).NextBytes(bytes);
        return bytes;
    }
}
