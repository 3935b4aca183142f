/*
 * Answers the ad interface with constants and empty bodies and keeps no state, so calls may come
 * in any order. Show requests invoke their callback before returning, while both waits go through
 * one shared iterator that reports only once it is run.
 */
using System.Collections;
using System.Numerics;

namespace Tessra.GameOps;

/// <summary>
/// The ad manager of a run whose ad configuration is broken: nothing loads and nothing shows, and every show
/// callback still comes exactly once, with false.
/// </summary>
public sealed class DisabledAdManager : IAdManager
{
    /// <summary>
    /// Handlers are discarded, not stored, so subscribing does not keep the subscriber alive.
    /// </summary>
    public event Action? OnBannerDidUpdateConfigs
    {
        add { }
        remove { }
    }

    public IAdEventsListener? AdEventsListener { set { } }

    public bool IsPlayingFullscreenlAds => false;

    public bool IsInterstitialAdLoaded => false;

    /// <summary>
    /// Paired with a loaded state of false, this reads as a finished failure, not a load still
    /// pending.
    /// </summary>
    public bool IsInterstitialAdFailedToLoad => true;

    public bool IsBannerAdActive => false;

    public Vector2 BannerPositionInPixels => Vector2.Zero;

    public void CleanUp()
    {
    }

    public void SetTestDevices(string[] ids)
    {
    }

    public void RequestBanner()
    {
    }

    public void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner)
    {
    }

    public void RefreshInterstitialConfigs(string interstitialAdId)
    {
    }

    public void RequestInterstitial(bool autoRetry)
    {
    }

    public void RequestInterstitial(string adUnitId, bool autoRetry)
    {
    }

    public void ShowInterstitial(string placementId, Action<bool>? cb, bool autoPreload) => cb?.Invoke(false);

    public void ShowInterstitialAd(string adUnitId, string placementId, Action<bool>? cb, bool autoPreload) => cb?.Invoke(false);

    public bool CheckInterstitialAdFailedToLoad(string adUnitId) => true;

    public bool CheckInterstitialAdLoaded(string adUnitId) => false;

    public IEnumerator WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout) => NotRequested(cb);

    public IEnumerator WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout) => NotRequested(cb);

    /// <summary>
    /// As an iterator, it runs nothing until first advanced: a caller that never starts the routine
    /// gets no callback. The first step reports and ends without a yield, whatever timeout was
    /// passed.
    /// </summary>
    private static IEnumerator NotRequested(Action<bool, PollFullscreenAdErrorCode> cb)
    {
        cb?.Invoke(false, PollFullscreenAdErrorCode.NotRequested);
        yield break;
    }
}
