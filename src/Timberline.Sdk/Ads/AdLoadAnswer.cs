/*
 * Carries the outcome of one advert load, created through Fill or Fail.
 */
namespace Timberline.Sdk.Ads;

/// <summary>How one load request ends: filled by a network, or failed with an error, after a delay.</summary>
public sealed class AdLoadAnswer
{
    /// <summary>
    /// Private so that Filled and Error cannot disagree: Fill passes no error, and Fail always
    /// creates one.
    /// </summary>
    private AdLoadAnswer(bool filled, string networkName, double revenue, AdErrorInfo? error, TimeSpan delay)
    {
        Filled = filled;
        NetworkName = networkName;
        Revenue = revenue;
        Error = error;
        Delay = delay;
    }

    public bool Filled { get; }

    /// <summary>
    /// Empty when the load failed.
    /// </summary>
    public string NetworkName { get; }

    public double Revenue { get; }

    /// <summary>
    /// Null exactly when Filled is true.
    /// </summary>
    public AdErrorInfo? Error { get; }

    /// <summary>
    /// Zero unless the factory call sets it.
    /// </summary>
    public TimeSpan Delay { get; }

    public static AdLoadAnswer Fill(string networkName = "HouseAds", double revenue = 0.01, TimeSpan delay = default) =>
        new(true, networkName, revenue, null, delay);

    public static AdLoadAnswer Fail(string message = "No fill", int code = AdErrorInfo.NO_FILL, TimeSpan delay = default) =>
        new(false, string.Empty, 0, new AdErrorInfo(code, message), delay);
}
