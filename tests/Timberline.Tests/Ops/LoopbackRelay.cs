using System.Net.Http.Headers;

namespace Timberline.Tests.Ops;

/// <summary>
/// Sends the game's requests for the shipped back end address (127.0.0.1:5280) on to a real back end on its own
/// loopback port, over real sockets, and hands its answers back: the game talks to the back end as shipped.
/// Anything else is refused.
/// </summary>
internal sealed class LoopbackRelay(OpsBackEnd backEnd) : IDisposable
{
    public const string SHIPPED = "http://127.0.0.1:5280/";

    private readonly HttpClient _http = new();

    public HttpResponseMessage? Answer(HttpHookRequest request)
    {
        if (!request.Url.StartsWith(SHIPPED, StringComparison.Ordinal))
        {
            return null;
        }

        using var message = new HttpRequestMessage(new HttpMethod(request.Method), backEnd.BaseUrl + request.Url[SHIPPED.Length..]);
        if (request.Method != "GET")
        {
            message.Content = new ByteArrayContent(request.BodyBytes);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.Header("Content-Type") ?? "application/json");
            if (request.Header("Content-Encoding") is string encoding)
            {
                message.Content.Headers.ContentEncoding.Add(encoding);
            }
        }

        if (request.Header("Authorization") is string authorization)
        {
            message.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        HttpResponseMessage answer = _http.Send(message);
        answer.Content.LoadIntoBufferAsync().GetAwaiter().GetResult();
        return answer;
    }

    public void Dispose() => _http.Dispose();
}
