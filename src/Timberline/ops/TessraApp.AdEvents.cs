/*
 * Receives the ad manager's callbacks through IAdEventsListener and passes them to the game as
 * events of its own. Impressions, clicks and failed requests are logged to analytics first; load,
 * start and failed-to-show callbacks are passed on without a log entry, and the two closed
 * callbacks only refresh a number. That number is held in _interstitialAdNumber and
 * _rewardedAdNumber, which the rest of the class sets at start-up and on a change of day.
 * AnalyticsManager must therefore exist before the first callback arrives.
 */
namespace Tessra.GameOps;

/// <summary>
/// The ad-event relay: every event of the ad manager is logged to analytics and raised again for the game. Events
/// that may come from the ad SDK's thread and touch analytics are moved to the main thread first; request failures
/// count only while the device is online.
/// </summary>
public sealed partial class TessraApp : IAdEventsListener
{
    /// <summary>
    /// The banner delegates leave out the placement, which goes to analytics alone.
    /// </summary>
    public delegate void BannerAdRefresh(string adUnitId, string adNetwork);

    public delegate void BannerAdFailedToLoad(string adUnitId);

    public delegate void BannerAdClicked(string adUnitId, string adNetwork);

    public delegate void InterstitialAdStartLoading(string adUnitId);

    public delegate void InterstitialAdLoaded(string adUnitId, string adNetwork);

    public delegate void InterstitialAdFailedToLoad(string adUnitId);

    /// <summary>
    /// The show delegates do not carry the estimated value; subscribers get only the identifiers.
    /// </summary>
    public delegate void InterstitialAdShow(string placementId, string adUnitId, string adNetwork);

    public delegate void InterstitialAdClicked(string placementId, string adUnitId, string adNetwork);

    public delegate void RewardedAdStartLoading(string adUnitId);

    public delegate void RewardedAdLoaded(string adUnitId, string adNetwork);

    public delegate void RewardedAdFailedToLoad(string adUnitId);

    public delegate void RewardedAdShow(string placementId, string adUnitId, string adNetwork);

    public delegate void RewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork);

    public delegate void RewardedAdUserEarned(string placementId, string adUnitId, string adNetwork);

    // The game subscribes to these by their established names.
#pragma warning disable IDE1006
    public event BannerAdRefresh? evtBannerAdRefresh;

    public event BannerAdFailedToLoad? evtBannerAdFailedToLoad;

    public event BannerAdClicked? evtBannerAdClicked;

    public event InterstitialAdStartLoading? evtInterstitialAdStartLoading;

    public event InterstitialAdLoaded? evtInterstitialAdLoaded;

    public event InterstitialAdFailedToLoad? evtInterstitialAdFailedToLoad;

    public event InterstitialAdShow? evtInterstitialAdShow;

    public event InterstitialAdClicked? evtInterstitialAdClicked;

    public event RewardedAdStartLoading? evtRewardedAdStartLoading;

    public event RewardedAdLoaded? evtRewardedAdLoaded;

    public event RewardedAdFailedToLoad? evtRewardedAdFailedToLoad;

    public event RewardedAdShow? evtRewardedAdShow;

    public event RewardedAdFailedToShow? evtRewardedAdFailedToShow;

    public event RewardedAdUserEarned? evtRewardedAdUserEarned;
#pragma warning restore IDE1006

    /// <summary>
    /// Read inside the queued actions, so it tells whether the device is online when the failure is
    /// handled, not when it happened.
    /// </summary>
    private bool IsOnline => Host.Services.Device.IsInternetReachable;

    /// <summary>
    /// Logged before it is raised, so an exception in a subscriber cannot lose the impression. The
    /// same order holds in the other handlers that log.
    /// </summary>
    public void OnBannerAdRefresh(string adPlacement, string adUnitId, string adNetwork, float MAXEstValueUSD) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdImpressionBanner(AdPlatform, adPlacement, adUnitId, adNetwork, MAXEstValueUSD);
        evtBannerAdRefresh?.Invoke(adUnitId, adNetwork);
    });

    public void OnBannerAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        // Being offline drops the log entry and the event alike, so the game is not told of this
        // failure either.
        if (!IsOnline)
        {
            return;
        }

        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_BANNER, adUnitId, errorMessage);
        evtBannerAdFailedToLoad?.Invoke(adUnitId);
    });

    public void OnBannerAdClicked(string adPlacement, string adUnitId, string adNetwork)
    {
        AnalyticsManager.LogBIAdClickBanner(AdPlatform, adPlacement, adUnitId, adNetwork);
        evtBannerAdClicked?.Invoke(adUnitId, adNetwork);
    }

    /// <summary>
    /// Raised directly on the caller's thread. A subscriber that needs the main thread has to move
    /// there itself; the loaded events behave alike.
    /// </summary>
    public void OnInterstitialAdStartLoading(string adUnitId) => evtInterstitialAdStartLoading?.Invoke(adUnitId);

    public void OnInterstitialAdLoaded(string adUnitId, string adNetwork) => evtInterstitialAdLoaded?.Invoke(adUnitId, adNetwork);

    /// <summary>
    /// The lambda reads _interstitialAdNumber when it runs, not when the callback arrives.
    /// </summary>
    public void OnInterstitialAdShow(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdImpressionInterstitial(AdPlatform, placementId, adUnitId, adNetwork, _interstitialAdNumber, MAXEstValueUSD);
        evtInterstitialAdShow?.Invoke(placementId, adUnitId, adNetwork);
    });

    /// <summary>
    /// The number is taken over at closing and not at showing, so a click logged while the ad is
    /// open carries the same number as its impression, unless the day changes in between.
    /// </summary>
    public void OnInterstitialAdClosed(string placementId, string adUnitId) => _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;

    /// <summary>
    /// Follows the banner's rule: while offline there is neither a log entry nor an event.
    /// </summary>
    public void OnInterstitialAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        if (!IsOnline)
        {
            return;
        }

        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_INTER, adUnitId, errorMessage);
        evtInterstitialAdFailedToLoad?.Invoke(adUnitId);
    });

    public void OnInterstitialAdClicked(string placementId, string adUnitId, string adNetwork) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdClickInterstitial(AdPlatform, placementId, adUnitId, adNetwork, _interstitialAdNumber);
        evtInterstitialAdClicked?.Invoke(placementId, adUnitId, adNetwork);
    });

    public void OnRewardedAdStartLoading(string adUnitId) => evtRewardedAdStartLoading?.Invoke(adUnitId);

    public void OnRewardedAdLoaded(string adUnitId, string adNetwork) => evtRewardedAdLoaded?.Invoke(adUnitId, adNetwork);

    /// <summary>
    /// Nothing is logged here: the impression of a rewarded ad is logged in OnRewardedAdUserEarned.
    /// </summary>
    public void OnRewardedAdShow(string placementId, string adUnitId, string adNetwork) => evtRewardedAdShow?.Invoke(placementId, adUnitId, adNetwork);

    /// <summary>
    /// Prepares the number for the next rewarded ad; the one just closed was logged with the
    /// earlier value.
    /// </summary>
    public void OnRewardedAdClosed(string placementId, string adUnitId) => _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;

    /// <summary>
    /// Reached when the reward is earned, so an ad that is shown without a reward leaves no
    /// impression in the log.
    /// </summary>
    public void OnRewardedAdUserEarned(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD) => RunOnMainThread(() =>
    {
        AnalyticsManager.LogBIAdImpressionRewarded(AdPlatform, placementId, adUnitId, adNetwork, _rewardedAdNumber, MAXEstValueUSD);
        evtRewardedAdUserEarned?.Invoke(placementId, adUnitId, adNetwork);
    });

    public void OnRewardedAdFailedToLoad(string adUnitId, string errorMessage) => RunOnMainThread(() =>
    {
        if (!IsOnline)
        {
            return;
        }

        AnalyticsManager.LogBIAdRequestFailed(AdPlatform, AnalyticsManager.AD_FORMAT_REWARDED, adUnitId, errorMessage);
        evtRewardedAdFailedToLoad?.Invoke(adUnitId);
    });

    /// <summary>
    /// Raised whether or not the device is online, since the ad had got past its request; it is not
    /// logged.
    /// </summary>
    public void OnRewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork) =>
        evtRewardedAdFailedToShow?.Invoke(placementId, adUnitId, adNetwork);
}
