using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>Where remote values come from. <c>done</c> is called once, on the host's main thread, on a later frame.</summary>
public interface IRemoteConfigSource
{
    void Fetch(EngineHost host, Action<RemoteFetchResponse> done);
}
