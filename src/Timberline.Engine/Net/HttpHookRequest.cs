namespace Timberline.Engine;

/// <summary>A request as an <see cref="HttpHook"/> saw it: its body as text and, for a compressed one, as bytes.</summary>
public sealed record HttpHookRequest(string Method, string Url, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public byte[] BodyBytes { get; init; } = [];

    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}
