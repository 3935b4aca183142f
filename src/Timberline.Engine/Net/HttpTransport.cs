using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

/// <summary>
/// Owns the one <see cref="HttpClient"/> that requests go through. <see cref="Shared"/> is the real network;
/// tests build one around an <see cref="HttpHook"/> and give it to the host's services. No transport follows a
/// redirect: the answer is the request's result.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The engine's one client, which every HttpRequest goes through")]
public sealed class HttpTransport
{
    private static readonly Lazy<HttpTransport> _shared = new(() => new HttpTransport(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AllowAutoRedirect = false,
    }));

    private int _inFlight;

    public HttpTransport(HttpMessageHandler handler)
    {
        RefuseRedirects(handler);

        // Every request carries its own time-out.
        Client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private HttpTransport(HttpClient client, bool frameOrder)
    {
        Client = client;
        FrameOrder = frameOrder;
    }

    /// <summary>
    /// Requests through it are answered when first looked at after they were sent, waiting for the answer there if
    /// need be, so the frame an answer arrives in does not depend on the network's speed.
    /// </summary>
    public bool FrameOrder { get; }

    public static HttpTransport Shared => _shared.Value;

    /// <summary>Requests sent through this transport that have not finished; a test driver waits on it.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal HttpClient Client { get; }

    /// <summary>The same network, answered in frame order.</summary>
    public HttpTransport InFrameOrder() => FrameOrder ? this : new HttpTransport(Client, frameOrder: true);

    internal void Started() => Interlocked.Increment(ref _inFlight);

    internal void Ended() => Interlocked.Decrement(ref _inFlight);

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
