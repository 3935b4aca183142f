using System.Net;

namespace Timberline.OpsServer.Hosting;

/// <summary>Whether the addresses the server is told to listen on stay on this machine.</summary>
public static class ListenAddresses
{
    public static IEnumerable<string> Split(string urls) =>
        urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static bool AllLoopback(string urls) => Split(urls).All(IsLoopback);

    /// <summary>"*", "+", "0.0.0.0" and any name but localhost reach beyond the machine.</summary>
    public static bool IsLoopback(string url)
    {
        string text = url.Replace("*", "any.invalid", StringComparison.Ordinal).Replace("+", "any.invalid", StringComparison.Ordinal);
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        string host = uri.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip));
    }
}
