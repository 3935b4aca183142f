namespace Tessra.GameOps;

/// <summary>
/// Ad events from the ad manager, possibly on the ad SDK's own thread: the listener moves work to the main thread.
/// <c>MAXEstValueUSD</c> is the impression's estimated revenue in US dollars.
/// </summary>
public interface IAdEventsListener
{
    void OnBannerAdRefresh(string adPlacement, string adUnitId, string adNetwork, float MAXEstValueUSD);

    void OnBannerAdFailedToLoad(string adUnitId, string errorMessage);

    void OnBannerAdClicked(string adPlacement, string adUnitId, string adNetwork);

    void OnInterstitialAdStartLoading(string adUnitId);

    void OnInterstitialAdLoaded(string adUnitId, string adNetwork);

    void OnInterstitialAdShow(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD);

    void OnInterstitialAdClosed(string placementId, string adUnitId);

    void OnInterstitialAdFailedToLoad(string adUnitId, string errorMessage);

    void OnInterstitialAdClicked(string placementId, string adUnitId, string adNetwork);

    void OnRewardedAdStartLoading(string adUnitId);

    void OnRewardedAdLoaded(string adUnitId, string adNetwork);

    void OnRewardedAdShow(string placementId, string adUnitId, string adNetwork);

    void OnRewardedAdClosed(string placementId, string adUnitId);

    void OnRewardedAdUserEarned(string placementId, string adUnitId, string adNetwork, float MAXEstValueUSD);

    void OnRewardedAdFailedToLoad(string adUnitId, string errorMessage);

    void OnRewardedAdFailedToShow(string placementId, string adUnitId, string adNetwork);
}
