namespace Timberline.Sdk.RemoteConfig;

/// <summary>Where remote values come from. <c>done</c> is called once, on the main thread, on a later frame.</summary>
public interface IRemoteConfigSource
{
    void Fetch(Action<RemoteFetchResponse> done);
}
