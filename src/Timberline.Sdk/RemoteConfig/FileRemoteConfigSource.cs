using System.Diagnostics.CodeAnalysis;
using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>
/// Reads the remote-values document from a file, off the main thread, with the same size cap as HTTP; only a
/// regular file is read, so a FIFO or a device never holds the fetch.
/// </summary>
public sealed class FileRemoteConfigSource : IRemoteConfigSource
{
    public FileRemoteConfigSource(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The file is read off the main thread, as a fetch over the network would be")]
    public void Fetch(EngineHost host, Action<RemoteFetchResponse> done)
    {
        string path = Path;
        if (host.Services.FrameExact)
        {
            RemoteFetchResponse read = Read(path);
            host.RunOnMainThread(() => done(read));
            return;
        }

        _ = Task.Run(() =>
        {
            RemoteFetchResponse response = Read(path);
            host.RunOnMainThread(() => done(response));
        });
    }

    private static RemoteFetchResponse Read(string path) =>
        BoundedFile.TryRead(path, HttpRequest.MAX_RESPONSE_BYTES, out byte[] bytes, out string problem) == FileReadStatus.Read
            ? RemoteFetchResponse.Ok(TextResources.Decode(bytes))
            : RemoteFetchResponse.NetworkError($"{path}: {problem}");
}
