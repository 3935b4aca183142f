/*
 * Feeds generated response bodies straight into TessraGameService.HandleResponse and counts the
 * events it raises. Two handlers share the outcomes counter, and each sample resets it, hands over
 * one body and expects exactly one event. Bodies come from loose JSON tokens, from well-formed
 * documents of four shapes, or from arbitrary strings.
 */
using CsCheck;
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>Whatever the service answers, the client reports exactly one outcome and never throws.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TGSAnswerFuzzTests : IDisposable
{
    /// <summary>
    /// Besides ordinary JSON pieces there are numbers too large for an int or a double, a lone
    /// surrogate, a stray backslash and an unclosed quote, so that parsing can break at many
    /// points.
    /// </summary>
    private static readonly string[] _tokens =
    [
        "{", "}", "[", "]", ",", ":", " ", "\"success\"", "\"result\"", "\"tessra_id\"", "\"err\"", "\"err_code\"",
        "\"message\"", "true", "false", "null", "0", "-7", "5", "1e400", "99999999999", "3.5", "\"x\"", "\"\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"é\"", "<html>", "\\", "\"",
    ];

    private readonly OpsTestHost _ops = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _ops.Dispose();
    }

    [Fact]
    public void NoAnswerCrashesTheClientOrGoesUnreported()
    {
        int outcomes = 0;
        string? lastSuccess = null;
        var service = new TessraGameService("TGS", "http://127.0.0.1:1/", "api/users", "u", "p", 2, 86400, _ops.App);
        service.OnRegisterSuccessEvent += id =>
        {
            outcomes++;
            lastSuccess = id;
        };
        service.OnRegisterFailedEvent += (_, _) => outcomes++;

        Gen<string> tokenSoup = Gen.Int[0, _tokens.Length - 1].Array[0, 48].Select(picks => string.Concat(picks.Select(i => _tokens[i])));
        // Shape 0 is a result and 1 an error, with success drawn independently, so the two may
        // contradict each other. Shapes 2 and 3 are valid JSON with wrong types: a string as
        // err_code, a number as success, an array as result.
        Gen<string> wellFormed = Gen.Select(Gen.Bool, Gen.String, Gen.Int, Gen.String, Gen.Int[0, 3], (success, id, code, message, shape) => shape switch
        {
            0 => $"{{\"success\":{(success ? "true" : "false")},\"result\":{{\"tessra_id\":{Quote(id)}}}}}",
            1 => $"{{\"success\":{(success ? "true" : "false")},\"err\":{{\"err_code\":{code},\"message\":{Quote(message)}}}}}",
            2 => $"{{\"err\":{{\"err_code\":{Quote(message)}}},\"success\":{code}}}",
            _ => $"{{\"success\":true,\"result\":[{Quote(id)}],\"err\":{code}}}",
        });
        Gen<string> any = Gen.OneOf(tokenSoup, wellFormed, Gen.String);

        any.Sample(
            body =>
            {
                // The handlers and the service outlive a sample, so leftovers would be counted
                // against the next one; sampling on one thread keeps the resets from mixing.
                outcomes = 0;
                lastSuccess = null;
                service.HandleResponse(body);
                Assert.Equal(1, outcomes);
                // A reported success must carry a usable id that is already saved in the settings.
                if (lastSuccess != null)
                {
                    Assert.NotEmpty(lastSuccess);
                    Assert.Equal(lastSuccess, _ops.Settings.GetString(TessraGameService.KEY_USER_ID));
                }
            },
            iter: 20_000,
            threads: 1,
            seed: "0N0XIzNsQ0O2");
    }

    /// <summary>
    /// Serializing adds the quotes and escapes, so whatever text is drawn stays one JSON string and
    /// cannot break the shape around it.
    /// </summary>
    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
