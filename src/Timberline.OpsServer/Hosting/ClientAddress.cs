namespace Timberline.OpsServer.Hosting;

/// <summary>The key by which limits count a client: its remote address as the connection gives it.</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
