using System.Net;
using System.Text;

namespace Timberline.Engine;

/// <summary>
/// Answers requests in-process, for tests: the answer function gets each request and returns the response, or
/// null to act as a refused connection. Every request is recorded in <see cref="Requests"/>. An exception from
/// the answer function (a failed assertion, an unexpected request) ends that request as a network error and is
/// kept in <see cref="Errors"/>, so a test can fail loudly on it.
/// </summary>
public sealed class HttpHook : HttpMessageHandler
{
    private readonly Func<HttpHookRequest, HttpResponseMessage?> _answer;
    private readonly List<HttpHookRequest> _requests = [];
    private readonly List<Exception> _errors = [];

    public HttpHook(Func<HttpHookRequest, HttpResponseMessage?> answer)
    {
        _answer = answer;
    }

    public IReadOnlyList<HttpHookRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public IReadOnlyList<Exception> Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToArray();
            }
        }
    }

    public static HttpResponseMessage Respond(int status, string body, string contentType = "application/json") =>
        new((HttpStatusCode)status) { Content = new StringContent(body, Encoding.UTF8, contentType) };

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in request.Headers)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }

        string body = string.Empty;
        byte[] bytes = [];
        if (request.Content != null)
        {
            foreach (KeyValuePair<string, IEnumerable<string>> h in request.Content.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }

            bytes = request.Content.ReadAsByteArrayAsync(cancellationToken).GetAwaiter().GetResult();
            body = Encoding.UTF8.GetString(bytes);
        }

        var seen = new HttpHookRequest(request.Method.Method, request.RequestUri?.ToString() ?? string.Empty, headers, body) { BodyBytes = bytes };
        lock (_requests)
        {
            _requests.Add(seen);
        }

        HttpResponseMessage? response;
        try
        {
            response = _answer(seen);
        }
        catch (Exception e)
        {
            lock (_errors)
            {
                _errors.Add(e);
            }

            throw new HttpRequestException($"The hook failed: {e.Message}", e);
        }

        if (response == null)
        {
            throw new HttpRequestException("Connection refused (hook)");
        }

        response.RequestMessage = request;
        return response;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        try
        {
            return Task.FromResult(Send(request, cancellationToken));
        }
        catch (Exception e)
        {
            return Task.FromException<HttpResponseMessage>(e);
        }
    }
}
