using System.Collections;

namespace Timberline.Tests.Engine.Net;

/// <summary>Requests answered in-process by a hook: what is sent, and how every kind of answer ends.</summary>
public sealed class HttpRequestTests : IDisposable
{
    private readonly List<Func<HttpHookRequest, HttpResponseMessage?>> _answers = [];
    private readonly HttpHook _hook;
    private readonly EngineHost _host;

    public HttpRequestTests()
    {
        _hook = new HttpHook(request =>
        {
            Assert.NotEmpty(_answers);
            Func<HttpHookRequest, HttpResponseMessage?> answer = _answers[0];
            _answers.RemoveAt(0);
            return answer(request);
        });
        _host = new HeadlessStage { Http = _hook }.Host();
    }

    public void Dispose()
    {
        _host.Dispose();
        Assert.Empty(_hook.Errors);
    }

    private sealed class Poller : Component
    {
    }

    [Fact]
    public void ARoutineWaitsForTheAnswerFrameByFrame()
    {
        _answers.Add(_ => HttpHook.Respond(200, "{\"success\":true}"));
        var poller = new SceneObject(_host, "poller").AddComponent<Poller>();
        HttpRequest? seen = null;
        long doneFrame = -1;
        IEnumerator Body()
        {
            var request = HttpRequest.Get("https://example.test/values").Send(_host.Services.Http);
            yield return request.Wait();
            seen = request;
            doneFrame = _host.Time.FrameCount;
        }

        poller.StartRoutine(Body());
        Assert.Null(seen);
        _host.Tick(0.016f);

        Assert.Equal(1, doneFrame);
        Assert.Equal(HttpResult.Success, seen!.Result);
        Assert.Equal(200, seen.StatusCode);
        Assert.Equal("{\"success\":true}", seen.Text);
        Assert.Equal(string.Empty, seen.Error);
    }

    [Fact]
    public void APostCarriesItsBodyAndHeaders()
    {
        _answers.Add(_ => HttpHook.Respond(200, "ok"));

        HttpRequest request = HttpRequest.Post("https://tgs.example.test/api/users", "{\"project_id\":\"木\"}")
            .SetHeader("AUTHORIZATION", "Basic dXNlcjpwYXNz")
            .SetHeader("X-Extra", "1")
            .Send(_host.Services.Http);

        HttpHookRequest sent = Assert.Single(_hook.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("https://tgs.example.test/api/users", sent.Url);
        Assert.Equal("{\"project_id\":\"木\"}", sent.Body);
        Assert.StartsWith("application/json", sent.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Equal("Basic dXNlcjpwYXNz", sent.Header("Authorization"));
        Assert.Equal("1", sent.Header("X-Extra"));
        Assert.True(request.IsDone);
    }

    [Theory]
    [InlineData(204, HttpResult.Success)]
    [InlineData(302, HttpResult.HttpError)]
    [InlineData(304, HttpResult.HttpError)]
    [InlineData(307, HttpResult.HttpError)]
    [InlineData(400, HttpResult.HttpError)]
    [InlineData(401, HttpResult.HttpError)]
    [InlineData(429, HttpResult.HttpError)]
    [InlineData(500, HttpResult.HttpError)]
    [InlineData(503, HttpResult.HttpError)]
    public void TheStatusDecidesBetweenSuccessAndHttpError(int status, HttpResult expected)
    {
        _answers.Add(_ => HttpHook.Respond(status, "body of " + status));

        HttpRequest request = HttpRequest.Get("https://example.test/").Send(_host.Services.Http);

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("body of " + status, request.Text);
        Assert.Equal(expected == HttpResult.HttpError, request.IsHttpError);
        Assert.Equal(expected == HttpResult.HttpError, request.Error.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        _answers.Add(_ => null);

        HttpRequest request = HttpRequest.Get("https://example.test/").Send(_host.Services.Http);

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(HttpRequest.MAX_RESPONSE_BYTES, HttpResult.Success)]
    [InlineData(HttpRequest.MAX_RESPONSE_BYTES + 1, HttpResult.NetworkError)]
    [InlineData(50 * HttpRequest.MAX_RESPONSE_BYTES, HttpResult.NetworkError)]
    public void AnswersOverTheSizeCapAreErrors(int size, HttpResult expected)
    {
        _answers.Add(_ => new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StreamContent(new UnknownLengthStream(size)) });

        HttpRequest request = HttpRequest.Get("https://example.test/huge").Send(_host.Services.Http);

        Assert.Equal(expected, request.Result);
        Assert.Equal(expected == HttpResult.Success ? size : 0, request.Data.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.test/file")]
    public void AnUnusableAddressEndsAsANetworkErrorWithoutSending(string url)
    {
        HttpRequest request = HttpRequest.Get(url).Send(_host.Services.Http);

        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Empty(_hook.Requests);
    }

    [Theory]
    [InlineData("http://tgs.example.test/users", false)]
    [InlineData("https://tgs.example.test/users", true)]
    [InlineData("http://127.0.0.1:5000/users", true)]
    [InlineData("http://localhost/users", true)]
    [InlineData("http://[::1]/users", true)]
    public void BasicCredentialsGoOnlyOverHttpsOrToALoopbackAddress(string url, bool sent)
    {
        _answers.Add(_ => HttpHook.Respond(200, "{}"));
        using LogCapture log = Log.Capture();

        HttpRequest request = HttpRequest.Post(url, "{}").SetHeader("AUTHORIZATION", "Basic c2VjcmV0OnNlY3JldA==").Send(_host.Services.Http);

        Assert.Equal(sent ? 1 : 0, _hook.Requests.Count);
        Assert.Equal(sent ? HttpResult.Success : HttpResult.NetworkError, request.Result);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("c2VjcmV0", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailureInsideTheHookIsKeptForTheTest()
    {
        var hook = new HttpHook(_ => throw new InvalidOperationException("unexpected request"));

        HttpRequest request = new HttpRequest("GET", "https://example.test/").Send(new HttpTransport(hook));

        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Contains("unexpected request", Assert.Single(hook.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAbortedRequestEndsAsANetworkError()
    {
        HttpRequest request = HttpRequest.Get("https://example.test/");

        request.Abort();
        request.Send(_host.Services.Http);

        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.NetworkError, request.Result);
        Assert.Empty(_hook.Requests);
    }

    /// <summary>A body of the given size that does not announce its length, so only reading finds it too big.</summary>
    private sealed class UnknownLengthStream(int size) : Stream
    {
        private int _left = size;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(count, _left);
            buffer.AsSpan(offset, n).Fill((byte)'x');
            _left -= n;
            return n;
        }

        // Answers at once, as an in-memory body would, so the request completes inside Send.
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            int n = Math.Min(buffer.Length, _left);
            buffer.Span[..n].Fill((byte)'x');
            _left -= n;
            return ValueTask.FromResult(n);
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
