namespace Timberline.Engine;

/// <summary>
/// Owns the one <see cref="HttpClient"/> that requests go through. <see cref="Shared"/> is the real network;
/// tests build one around an <see cref="HttpHook"/> and give it to the host's services. No transport follows a
/// redirect: the answer is the request's result.
/// </summary>
public sealed class HttpTransport
{
    private static readonly Lazy<HttpTransport> _shared = new(() => new HttpTransport(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AllowAutoRedirect = false,
    }));

    public HttpTransport(HttpMessageHandler handler)
    {
        RefuseRedirects(handler);

        // Every request carries its own time-out.
        Client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static HttpTransport Shared => _shared.Value;

    internal HttpClient Client { get; }

    // A redirect is the end of a request, never a hop: followed, a POST turns into a GET that drops its body, and
    // a 307 takes a request with its credentials to wherever the answer says, in clear or not.
    private static void RefuseRedirects(HttpMessageHandler handler)
    {
        HttpMessageHandler? inner = handler;
        while (inner is DelegatingHandler delegating)
        {
            inner = delegating.InnerHandler;
        }

        switch (inner)
        {
            case SocketsHttpHandler sockets:
                sockets.AllowAutoRedirect = false;
                break;
            case HttpClientHandler client:
                client.AllowAutoRedirect = false;
                break;
        }
    }
}
