using System.Text;

namespace Timberline.Tests.Engine.Net;

/// <summary>The real path: the shared client against a tiny server on a loopback port.</summary>
public sealed class HttpRequestLoopbackTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnAnswerArrives()
    {
        using var server = LoopbackServer.Answering(200, "{\"id\":\"u-1\"}");

        HttpRequest request = Run(HttpRequest.Post(server.Url + "users", "{}"));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"id\":\"u-1\"}", request.Text);
    }

    [Theory]
    [InlineData(401)]
    [InlineData(429)]
    [InlineData(500)]
    public void AnErrorStatusIsAnHttpError(int status)
    {
        using var server = LoopbackServer.Answering(status, "{\"err\":{\"code\":7}}");

        HttpRequest request = Run(HttpRequest.Get(server.Url));

        Assert.Equal(HttpResult.HttpError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("{\"err\":{\"code\":7}}", request.Text);
    }

    [Theory]
    [MemberData(nameof(Ops.ScriptedServer.RedirectStatuses), MemberType = typeof(Ops.ScriptedServer))]
    public void ARedirectIsNotFollowedAndFailsTheRequest(int status)
    {
        int hits = 0;
        using var server = new LoopbackServer(async (stream, token) =>
        {
            int hit = Interlocked.Increment(ref hits);
            await LoopbackServer.WriteAsync(stream, $"HTTP/1.1 {status} Moved\r\nLocation: /elsewhere{hit}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
        });

        HttpRequest request = Run(HttpRequest.Post(server.Url + "feedback", "{\"text\":\"hi\"}"));

        Assert.Equal(HttpResult.HttpError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error, StringComparison.Ordinal);
        Assert.Equal(1, Volatile.Read(ref hits));
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        HttpRequest request = Run(HttpRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/"));

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.False(request.TimedOut);
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsAtTheTimeOut()
    {
        using var server = new LoopbackServer((_, token) => Task.Delay(Timeout.Infinite, token));

        HttpRequest request = Run(new HttpRequest("GET", server.Url) { TimeoutSeconds = 0.3f });

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.True(request.TimedOut);
        Assert.Equal(HttpRequest.TIMEOUT_ERROR, request.Error);
    }

    [Fact]
    public void ARequestInFlightCanBeAborted()
    {
        using var server = new LoopbackServer((_, token) => Task.Delay(Timeout.Infinite, token));
        HttpRequest request = HttpRequest.Get(server.Url).Send(HttpTransport.Shared);
        _host.Tick(0.016f);
        Assert.False(request.IsDone);

        request.Abort();

        Assert.Equal(HttpResult.NetworkError, Run(request).Result);
        Assert.False(request.TimedOut);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void InFrameOrderTheFirstLookAfterTheSendWaitsForTheAnswer()
    {
        using var server = new LoopbackServer(async (stream, token) =>
        {
            await Task.Delay(300, token);
            await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok", token);
        });
        HttpTransport frames = HttpTransport.Shared.InFrameOrder();

        HttpRequest request = HttpRequest.Get(server.Url).Send(frames);

        // However slow the server, the answer is there at the first look, so the frame it lands in is always the same.
        Assert.True(frames.FrameOrder);
        Assert.True(request.IsDone);
        Assert.Equal((HttpResult.Success, "ok"), (request.Result, request.Text));
        Assert.Same(frames, frames.InFrameOrder());
        Assert.False(HttpTransport.Shared.FrameOrder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AServerThatDripsBytesForeverEndsAtTheTimeOut(bool headersFirst)
    {
        using var server = new LoopbackServer(async (stream, token) =>
        {
            if (headersFirst)
            {
                await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000000\r\n\r\n", token);
            }
            else
            {
                await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nX-Slow: ", token);
            }

            while (true)
            {
                await LoopbackServer.WriteAsync(stream, "x", token);
                await Task.Delay(20, token);
            }
        });

        HttpRequest request = Run(new HttpRequest("GET", server.Url) { TimeoutSeconds = 0.5f, MaxResponseBytes = 1 << 30 });

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.True(request.TimedOut);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHugeAnswerIsCutOffAtTheCap(bool announced)
    {
        using var server = new LoopbackServer(async (stream, token) =>
        {
            string length = announced ? "Content-Length: 4194304\r\n" : "Transfer-Encoding: chunked\r\n";
            await LoopbackServer.WriteAsync(stream, $"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n", token);
            byte[] chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            for (int i = 0; i < 64; i++)
            {
                if (!announced)
                {
                    await LoopbackServer.WriteAsync(stream, $"{chunk.Length:x}\r\n", token);
                }

                await stream.WriteAsync(chunk, token);
                if (!announced)
                {
                    await LoopbackServer.WriteAsync(stream, "\r\n", token);
                }
            }
        });

        HttpRequest request = Run(HttpRequest.Get(server.Url));

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Contains("larger than", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Data);
        Assert.False(request.TimedOut);
    }

    /// <summary>Sends and drives frames until the request is done; real sockets need real time.</summary>
    private HttpRequest Run(HttpRequest request)
    {
        request.Send(HttpTransport.Shared);
        DateTime giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < giveUp)
        {
            _host.Tick(0.016f);
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone, "the request never finished");
        return request;
    }
}
