using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Timberline.Tests.Reliability;

/// <summary>How a hostile answer ends on the wire, which decides what every network path must make of it.</summary>
internal enum Wire
{
    /// <summary>A complete answer under the size cap with a 2xx status.</summary>
    Body,

    /// <summary>A complete answer with a status outside 2xx: an error, or a redirect, which is not followed.</summary>
    ErrorStatus,

    /// <summary>No usable answer: refused, or over the cap.</summary>
    Broken,

    /// <summary>The server takes the request and never finishes the answer.</summary>
    Silent,
}

/// <summary>One answer of the hostile corpus; <see cref="Make"/> builds a fresh response for each request.</summary>
internal sealed record HostileAnswer(string Name, Wire Wire, int Status, Func<CancellationToken, HttpResponseMessage?> Make)
{
    public override string ToString() => Name;

    /// <summary>A body encoded once, so that a request's frame counts only what the game does with it.</summary>
    public static HostileAnswer Text(string name, int status, string body, string contentType = "text/html")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        return new(name, status is < 200 or >= 300 ? Wire.ErrorStatus : Wire.Body, status, _ =>
        {
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue(contentType) { CharSet = "utf-8" };
            return new HttpResponseMessage((HttpStatusCode)status) { Content = content };
        });
    }

    public static HostileAnswer Bytes(string name, byte[] body) =>
        new(name, Wire.Body, 200, _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) });

    /// <summary>An answer whose body is a stream of no stated length.</summary>
    public static HostileAnswer Streamed(string name, Wire wire, Func<CancellationToken, Stream> body) =>
        new(name, wire, 200, stop => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body(stop)) });

}
