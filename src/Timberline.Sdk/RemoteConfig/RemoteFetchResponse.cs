namespace Timberline.Sdk.RemoteConfig;

/// <summary>What a source got for one fetch: a body, an HTTP error status, or no answer at all.</summary>
public sealed class RemoteFetchResponse
{
    private RemoteFetchResponse(int statusCode, string body, string error)
    {
        StatusCode = statusCode;
        Body = body;
        Error = error;
    }

    /// <summary>0 when there was no answer.</summary>
    public int StatusCode { get; }

    public string Body { get; }

    /// <summary>Empty on success.</summary>
    public string Error { get; }

    public bool IsSuccess => Error.Length == 0;

    public static RemoteFetchResponse Ok(string body) => new(200, body ?? string.Empty, string.Empty);

    public static RemoteFetchResponse HttpError(int statusCode, string body = "") =>
        new(statusCode, body ?? string.Empty, $"HTTP {statusCode}");

    public static RemoteFetchResponse NetworkError(string error) =>
        new(0, string.Empty, string.IsNullOrEmpty(error) ? "Network error" : error);
}
