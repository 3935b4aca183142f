using System.Collections;
using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>Fetches the remote-values document with a GET, polled frame by frame on the main thread.</summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource
{
    public HttpRemoteConfigSource(string url, float timeoutSeconds = 20f)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }

    public float TimeoutSeconds { get; }

    public void Fetch(EngineHost host, Action<RemoteFetchResponse> done)
    {
        HttpRequest request = HttpRequest.Get(Url);
        request.TimeoutSeconds = TimeoutSeconds;
        request.SetHeader("Accept", "application/json");
        request.Send(host.Services.Http);
        host.Routines.Start(null, Await(request, done));
    }

    private static IEnumerator Await(HttpRequest request, Action<RemoteFetchResponse> done)
    {
        // Answer on a later frame even when the request has already failed, as every source does.
        yield return null;
        yield return request.Wait();
        done(request.Result switch
        {
            HttpResult.Success => RemoteFetchResponse.Ok(request.Text),
            HttpResult.HttpError => RemoteFetchResponse.HttpError(request.StatusCode, request.Text),
            _ => RemoteFetchResponse.NetworkError(request.Error),
        });
    }
}
