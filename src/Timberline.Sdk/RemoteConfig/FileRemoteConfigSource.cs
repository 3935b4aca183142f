using System.Diagnostics.CodeAnalysis;
using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>Reads the remote-values document from a file, off the main thread, with the same size cap as HTTP.</summary>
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

    private static RemoteFetchResponse Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > HttpRequest.MAX_RESPONSE_BYTES)
            {
                return RemoteFetchResponse.NetworkError($"File larger than {HttpRequest.MAX_RESPONSE_BYTES} bytes");
            }

            byte[] bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return RemoteFetchResponse.Ok(TextResources.Decode(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return RemoteFetchResponse.NetworkError(e.Message);
        }
    }
}
