namespace Timberline.Engine;

/// <summary>A request as an <see cref="HttpHook"/> saw it.</summary>
public sealed record HttpHookRequest(string Method, string Url, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}
