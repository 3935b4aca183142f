using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// One HTTP exchange, started on the main thread and polled by a routine frame by frame
/// (<c>yield return request.Wait();</c>). It never throws: every failure ends as
/// <see cref="HttpResult.NetworkError"/> or <see cref="HttpResult.HttpError"/> with an <see cref="Error"/> text.
/// The answer is read with a cap (<see cref="MaxResponseBytes"/>) and the whole exchange, body included, must
/// finish within <see cref="TimeoutSeconds"/>, so neither a huge nor an endless answer can hold the game.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const int MAX_RESPONSE_BYTES = 1 << 20;
    public const float DEFAULT_TIMEOUT_SECONDS = 30f;
    public const string TIMEOUT_ERROR = "Request timeout";


    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Outcome? _outcome;
    private Task? _exchange;
    private bool _answerOnLook;
    private bool _sent;

    public HttpRequest(string method, string url, byte[]? body = null)
    {
        Method = method;
        Url = url;
        Body = body;
    }

    public string Method { get; }

    public string Url { get; }

    public byte[]? Body { get; }

    public float TimeoutSeconds { get; set; } = DEFAULT_TIMEOUT_SECONDS;

    public int MaxResponseBytes { get; set; } = MAX_RESPONSE_BYTES;

    /// <summary>The answer is in; through a transport that answers in frame order, the first look waits for it.</summary>
    public bool IsDone
    {
        get
        {
            if (_answerOnLook && Volatile.Read(ref _outcome) == null)
            {
                _exchange?.Wait();
            }

            return Volatile.Read(ref _outcome) != null;
        }
    }

    public HttpResult Result => Volatile.Read(ref _outcome)?.Result ?? HttpResult.InProgress;

    /// <summary>The status the server answered with; 0 when there was no answer.</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.Status ?? 0;

    public string Text => Volatile.Read(ref _outcome)?.Text ?? string.Empty;

    public byte[] Data => Volatile.Read(ref _outcome)?.Data ?? [];

    public string Error => Volatile.Read(ref _outcome)?.Error ?? string.Empty;

    public bool IsNetworkError => Result == HttpResult.NetworkError;

    public bool IsHttpError => Result == HttpResult.HttpError;

    public bool TimedOut => Volatile.Read(ref _outcome)?.TimedOut ?? false;

    /// <summary>The answer's Retry-After, when it had one: a delay or a moment.</summary>
    public RetryConditionHeaderValue? RetryAfter => Volatile.Read(ref _outcome)?.RetryAfter;

    /// <summary>Completes when the request is done, for work off the main thread that awaits instead of polling.</summary>
    public Task Completion => _completion.Task;

    public static HttpRequest Get(string url) => new("GET", url);

    public static HttpRequest Post(string url, string body, string contentType = "application/json")
    {
        var request = new HttpRequest("POST", url, Encoding.UTF8.GetBytes(body ?? string.Empty));
        request.SetHeader("Content-Type", contentType);
        return request;
    }

    public HttpRequest SetHeader(string name, string value)
    {
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>A wait a routine can yield until the request is done.</summary>
    public WaitUntil Wait() => new(() => IsDone);

    /// <summary>Starts the exchange through <paramref name="transport"/> (the host's services'); a second call does nothing.</summary>
    public HttpRequest Send(HttpTransport transport)
    {
        if (_sent || IsDone)
        {
            return this;
        }

        _sent = true;
        _answerOnLook = transport.FrameOrder;
        transport.Started();
        _exchange = RunAsync(transport);
        return this;
    }

    /// <summary>Gives up on the request; it ends as a network error unless it has already finished.</summary>
    public void Abort()
    {
        if (Volatile.Read(ref _outcome) == null)
        {
            _abort.Cancel();
            if (!_sent)
            {
                Finish(new Outcome(HttpResult.NetworkError, 0, null, "Request aborted", false));
            }
        }
    }

    public void Dispose() => Abort();

    private async Task RunAsync(HttpTransport transport)
    {
        Outcome outcome;
        using var timeout = new CancellationTokenSource();
        try
        {
            outcome = await ExchangeAsync(transport.Client, timeout).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            outcome = new Outcome(HttpResult.NetworkError, 0, null, "Request aborted", false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            outcome = new Outcome(HttpResult.NetworkError, 0, null, TIMEOUT_ERROR, true);
        }
        catch (Exception e)
        {
            outcome = new Outcome(HttpResult.NetworkError, 0, null, Describe(e), false);
        }

        Finish(outcome);
        transport.Ended();
    }

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The request itself, awaited off the main thread and polled by a routine")]
    private async Task<Outcome> ExchangeAsync(HttpClient client, CancellationTokenSource timeout)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new Outcome(HttpResult.NetworkError, 0, null, $"Not an http(s) address: {Url}", false);
        }

        if (SendsBasicCredentials() && uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback)
        {
            Log.Warning($"[HttpRequest] Refused to send credentials in clear to {uri.Host}");
            return new Outcome(HttpResult.NetworkError, 0, null, "Credentials are only sent over https or to a loopback address", false);
        }

        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.001, TimeoutSeconds)));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        CancellationToken token = linked.Token;

        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (Body != null)
        {
            message.Content = new ByteArrayContent(Body);
        }

        foreach (KeyValuePair<string, string> header in _headers)
        {
            if (string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.TryParse(header.Value, out MediaTypeHeaderValue? type) ? type : null;
            }
            else if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength > MaxResponseBytes)
        {
            return TooLarge(status);
        }

        byte[]? data = await ReadCappedAsync(response.Content, token).ConfigureAwait(false);
        if (data == null)
        {
            return TooLarge(status);
        }

        RetryConditionHeaderValue? retryAfter = response.Headers.RetryAfter;

        // Only a 2xx is a success: a redirect is not followed (see HttpTransport), so it failed this request.
        return status is < 200 or >= 300
            ? new Outcome(HttpResult.HttpError, status, data, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd(), false) { RetryAfter = retryAfter }
            : new Outcome(HttpResult.Success, status, data, null, false) { RetryAfter = retryAfter };
    }

    /// <summary>Reads the body in chunks and stops as soon as it passes the cap; null when it did.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > MaxResponseBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private Outcome TooLarge(int status) =>
        new(HttpResult.NetworkError, status, null, $"Response larger than {MaxResponseBytes} bytes", false);

    private bool SendsBasicCredentials() => _headers.Exists(h =>
        string.Equals(h.Key, "Authorization", StringComparison.OrdinalIgnoreCase)
        && h.Value.TrimStart().StartsWith("Basic", StringComparison.OrdinalIgnoreCase));

    private static string Describe(Exception e)
    {
        Exception inner = e;
        while (inner is HttpRequestException { InnerException: { } next })
        {
            inner = next;
        }

        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private void Finish(Outcome outcome)
    {
        // Published once, as a whole: a poll sees either nothing or the complete answer.
        if (Interlocked.CompareExchange(ref _outcome, outcome, null) == null)
        {
            _completion.TrySetResult();
        }
    }

    private sealed class Outcome(HttpResult result, int status, byte[]? data, string? error, bool timedOut)
    {
        public HttpResult Result { get; } = result;

        public int Status { get; } = status;

        public byte[] Data { get; } = data ?? [];

        public string Text { get; } = DecodeText(data);

        public string Error { get; } = error ?? string.Empty;

        public bool TimedOut { get; } = timedOut;

        public RetryConditionHeaderValue? RetryAfter { get; init; }

        private static string DecodeText(byte[]? data)
        {
            if (data == null || data.Length == 0)
            {
                return string.Empty;
            }

            ReadOnlySpan<byte> bytes = data;
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                bytes = bytes[3..];
            }

            return Encoding.UTF8.GetString(bytes);
        }
    }
}
