/*
 * Serves a good remote values file once, replaces it with an unreadable or unacceptable one, and
 * checks that the next request still gets the good values and that the log says why. Each case has
 * its own back end.
 */
using System.Net;

namespace Timberline.OpsServer.Tests;

/// <summary>The hand-edited remote-values.json is outside input: only a small regular file is read.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RemoteValuesFileTests : IDisposable
{
    private readonly TestBackEnd _backEnd = new();
    /// <summary>
    /// A FIFO without a writer blocks its reader and /dev/zero never ends; the timeout turns such a
    /// hang into a failure.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public void Dispose()
    {
        _http.Dispose();
        _backEnd.Dispose();
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("larger than the cap")]
    [InlineData("not UTF-8")]
    public async Task AnOddFileIsSetAsideAndTheLastGoodVersionStays(string kind)
    {
        string path = _backEnd.Options.RemoteValuesPath;
        File.WriteAllText(path, "{ \"ad_interval\": 45 }");
        Assert.Contains("45", await _http.GetStringAsync(_backEnd.BaseUrl + "api/remote-values"), StringComparison.Ordinal);
        // The path must be free, since neither a FIFO nor a link can be created over an existing
        // file.
        File.Delete(path);
        switch (kind)
        {
            case OddFiles.FIFO or OddFiles.DEVICE_LINK:
                OddFiles.Make(path, kind);
                break;
            case "larger than the cap":
                File.WriteAllText(path, "{ \"big\": \"" + new string('x', RemoteValues.RemoteValuesCheck.MAX_DOCUMENT_BYTES) + "\" }");
                break;
            default:
                // The byte 0xFF never occurs in valid UTF-8.
                File.WriteAllBytes(path, [(byte)'{', 0xFF, 0xFE, (byte)'}']);
                break;
        }

        using HttpResponseMessage answer = await _http.GetAsync(_backEnd.BaseUrl + "api/remote-values");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("45", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Contains("not taken", _backEnd.Log.Text, StringComparison.Ordinal);
    }
}
