namespace Timberline.Engine;

public enum HttpResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No usable answer: refused, unreachable, timed out, aborted, or an answer over the size cap.</summary>
    NetworkError = 2,

    /// <summary>The server answered with a status outside 2xx: an error, or a redirect, which is never followed.</summary>
    HttpError = 3,
}
