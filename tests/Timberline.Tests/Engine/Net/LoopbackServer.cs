using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Timberline.Tests.Engine.Net;

/// <summary>A tiny HTTP server on a free loopback port that answers every connection with a scripted behaviour.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<NetworkStream, CancellationToken, Task> _behave;

    public LoopbackServer(Func<NetworkStream, CancellationToken, Task> behave)
    {
        _behave = behave;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>Answers with a status and a body, then closes.</summary>
    public static LoopbackServer Answering(int status, string body) => new(async (stream, token) =>
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        await WriteAsync(stream, $"HTTP/1.1 {status} Status\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n", token);
        await stream.WriteAsync(content, token);
    });

    /// <summary>A port where nothing listens any more: connecting is refused.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static Task WriteAsync(NetworkStream stream, string text, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                await ReadHeadersAsync(stream, _stop.Token);
                await _behave(stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client gave up, or the test is over.
            }
        }
    }

    private static async Task ReadHeadersAsync(NetworkStream stream, CancellationToken token)
    {
        byte[] one = new byte[1];
        int matched = 0;
        byte[] end = "\r\n\r\n"u8.ToArray();
        while (matched < end.Length && await stream.ReadAsync(one, token) == 1)
        {
            matched = one[0] == end[matched] ? matched + 1 : (one[0] == end[0] ? 1 : 0);
        }
    }
}
