/*
 * Turns each ad callback into one line of text and stores it with the thread and frame time of its
 * arrival. The callbacks all go through Add, which appends under a lock and then raises Called, so
 * events may come from any thread while a test reads. Readers get copies of the list, either the
 * text alone or the full entries.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>Keeps every ad event as "Name(arg,arg)" and the thread it came on.</summary>
internal sealed class RecordingAdListener : IAdEventsListener
{
    /// <summary>
    /// Also serves as the lock object; every read and write of the list holds it.
    /// </summary>
    private readonly List<(string Call, int Thread, double Time)> _calls = [];
    private readonly FrameTime _time;

    /// <summary>Each event is stamped with the frame time of <paramref name="time"/>'s host when it arrives.</summary>
    public RecordingAdListener(FrameTime time)
    {
        _time = time;
    }

    /// <summary>
    /// Raised on the thread that delivered the event, once the entry can already be seen in Calls.
    /// </summary>
    public event Action<string>? Called;

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
            {
                // Copied inside the lock, so a caller can go through the result while more events
                // arrive.
                return _calls.Select(c => c.Call).ToArray();
            }
        }
    }

    public IReadOnlyList<(string Call, int Thread, double Time)> Entries
    {
        get
        {
            lock (_calls)
            {
                return _calls.ToArray();
            }
        }
    }

    /// <summary>
    /// The added "(" forces a match on the whole event name: Named("OnRewardedAd") finds nothing,
    /// although several events begin that way. It searches the copy taken at the call, so later
    /// events are not included.
    /// </summary>
    public IEnumerable<string> Named(string name) => Calls.Where(c => c.StartsWith(name + "(", StringComparison.Ordinal));

    /// <summary>
    /// The value keeps at most four decimals and uses the invariant culture, so 0.5 reads "0.5" and
    /// 0.01234 reads "0.0123" whatever the machine's locale.
    /// </summary>
    public void OnBannerAdRefresh(string adPlacement, string adUnitId, string adNetwork, float MAXEstValueUSD) => Add(nameof(OnBannerAdRefresh), adPlacement, adUnitId, adNetwork, MAXEstValueUSD.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));

    public void OnBannerAdFailedToLoad(string adUnitId, string errorMessage) => Add(nameof(OnBannerAdFailedToLoad), adUnitId, errorMessage);

    public void OnBannerAdClicked(string adPlacement, string adUnitId, string adNetwork) => Add(nameof(OnBannerAdClicked), adPlacement, adUnitId, adNetwork);

    public void OnInterstitialAdStartLoading(string adUnitId) => Add(nameof(OnInterstitialAdStartLoading), adUnitId);

    public void OnInterstitialAdLoaded(string adUnitId, string adNetwork) => Add(nameof(OnInterstitialAdLoaded), adUnitId, adNetwork);

    public void OnInterstitialAdShow(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD) => Add(nameof(OnInterstitialAdShow), placementId, adUnitId, adNetwork, MAXEstValueUSD.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));

    public void OnInterstitialAdClosed(string placementId, string adUnitId) => Add(nameof(OnInterstitialAdClosed), placementId, adUnitId);

    public void OnInterstitialAdFailedToLoad(string adUnitId, string errorMessage) => Add(nameof(OnInterstitialAdFailedToLoad), adUnitId, errorMessage);

    public void OnInterstitialAdClicked(string placementId, string adUnitId, string adNetwork) => Add(nameof(OnInterstitialAdClicked), placementId, adUnitId, adNetwork);

    public void OnRewardedAdStartLoading(string adUnitId) => Add(nameof(OnRewardedAdStartLoading), adUnitId);

    public void OnRewardedAdLoaded(string adUnitId, string adNetwork) => Add(nameof(OnRewardedAdLoaded), adUnitId, adNetwork);

    public void OnRewardedAdShow(string placementId, string adUnitId, string adNetwork) => Add(nameof(OnRewardedAdShow), placementId, adUnitId, adNetwork);

    public void OnRewardedAdClosed(string placementId, string adUnitId) => Add(nameof(OnRewardedAdClosed), placementId, adUnitId);

    public void OnRewardedAdUserEarned(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD) => Add(nameof(OnRewardedAdUserEarned), placementId, adUnitId, adNetwork, MAXEstValueUSD.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture));

    public void OnRewardedAdFailedToLoad(string adUnitId, string errorMessage) => Add(nameof(OnRewardedAdFailedToLoad), adUnitId, errorMessage);

    public void OnRewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork) => Add(nameof(OnRewardedAdFailedToShow), placementId, adUnitId, adNetwork);

    /// <summary>
    /// Joins the arguments in the order given, for example "OnRewardedAdClosed(menu,unit1)". Commas
    /// inside an argument are not escaped, so an error message containing one looks like two
    /// arguments.
    /// </summary>
    private void Add(string name, params string[] args)
    {
        string call = $"{name}({string.Join(",", args)})";
        lock (_calls)
        {
            _calls.Add((call, Environment.CurrentManagedThreadId, _time.TimeSinceStart));
        }

        // Raised outside the lock, so a handler that waits for another thread to read Calls does
        // not block it.
        Called?.Invoke(call);
    }
}
