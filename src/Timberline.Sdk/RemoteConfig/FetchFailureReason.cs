namespace Timberline.Sdk.RemoteConfig;

public enum FetchFailureReason
{
    /// <summary>No failure to report.</summary>
    Invalid = 0,

    /// <summary>The server asked us to come back later (HTTP 429).</summary>
    Throttled = 1,
    Error = 2,
}
