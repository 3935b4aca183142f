using System.Collections;
using System.Numerics;

namespace Tessra.GameOps;

/// <summary>The game's whole access to adverts. Every show callback is called exactly once.</summary>
public interface IAdManager
{
    IAdEventsListener? AdEventsListener { set; }

    bool IsPlayingFullscreenlAds { get; }

    bool IsInterstitialAdLoaded { get; }

    bool IsInterstitialAdFailedToLoad { get; }

    bool IsBannerAdActive { get; }

    /// <summary>x: left inset of the banner; y: height of its top edge above the bottom of the screen; device pixels.</summary>
    Vector2 BannerPositionInPixels { get; }

    event Action? OnBannerDidUpdateConfigs;

    /// <summary>Detaches from the SDK's ad events.</summary>
    void CleanUp();

    void SetTestDevices(string[] ids);

    void RequestBanner();

    void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner);

    void RefreshInterstitialConfigs(string interstitialAdId);

    void RequestInterstitial(bool autoRetry);

    void ShowInterstitial(string placementId, Action<bool>? cb, bool autoPreload);

    /// <summary>A routine for the caller to run; it reports whether the default interstitial loaded.</summary>
    IEnumerator WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout);

    void RequestInterstitial(string adUnitId, bool autoRetry);

    void ShowInterstitialAd(string adUnitId, string placementId, Action<bool>? cb, bool autoPreload);

    bool CheckInterstitialAdFailedToLoad(string adUnitId);

    bool CheckInterstitialAdLoaded(string adUnitId);

    IEnumerator WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout);
}
