namespace Timberline.Sdk.Ads;

/// <summary>How one show request ends: the ad screen opens, or the network reports a display failure.</summary>
public sealed class AdShowAnswer
{
    private AdShowAnswer(AdErrorInfo? error)
    {
        Error = error;
    }

    public static AdShowAnswer Display { get; } = new(null);

    /// <summary>Null when the ad is displayed.</summary>
    public AdErrorInfo? Error { get; }

    public static AdShowAnswer FailToDisplay(string message = "Display failed", int code = -1) => new(new AdErrorInfo(code, message));
}
