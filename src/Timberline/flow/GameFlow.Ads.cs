using System.Collections;
using System.Numerics;
using Tessra.Common.UI;
using Tessra.GameOps;

/// <summary>
/// When adverts are asked for and shown: the named interstitial placements, the new player's grace period, the
/// advert owed after a game over, the launch interstitial, the interstitial on returning to the app, the banner
/// requests and the border above the banner on the play screen. Every path calls its continuation, whether or
/// not an advert played.
/// </summary>
public sealed partial class GameFlow
{
    public const string INTERSTITIAL_LAUNCH = "showinterstitial_Gamestart";
    public const string INTERSTITIAL_GAME_OVER = "showinterstitial_Gameover";
    public const string INTERSTITIAL_ACTION_HOME = "showinterstitial_Action_home";
    public const string INTERSTITIAL_ACTION_RESET = "showinterstitial_Action_reset";
    public const string INTERSTITIAL_MINIMIZE = "showinterstitial_Minimize_resume";
    public const string INTERSTITIAL_EXITPENALTY = "showinterstitial_Exitpenalty";

    /// <summary>How long the launch interstitial may take to load.</summary>
    public const float TIME_OUT_INTERSTITIAL = 6.0f;

    /// <summary>How long the owed advert may take to load before a game starts without it.</summary>
    public const float TIME_OUT_EXIT_PENALTY = 5.0f;

    /// <summary>An owed advert is forgiven this long after the game over that incurred it.</summary>
    public const int REQUIRE_WATCH_ADS_SECONDS = 60;

    public const float BANNER_DELAY = 5f;

    private string _appLaunchInterstitialAdId = string.Empty;
    private bool _requiredWatchInterstitialAd;
    private bool _pauseByInterstitialAd;
    private DateTime _lastPlayingTime;
    private Routine? _adBorderRoutine;

    /// <summary>An interstitial is owed before the next game started from the main menu.</summary>
    public bool RequireWatchAds
    {
        get => RequireWatchAdsTimestamp > UnixNow;
        set => RequireWatchAdsTimestamp = value ? UnixNow + REQUIRE_WATCH_ADS_SECONDS : 0;
    }

    public bool IsPlayingInterstitialAd => AdManager?.IsPlayingFullscreenlAds ?? false;

    /// <summary>The launch interstitial's ad unit, set by the apply step.</summary>
    public string AppLaunchInterstitialAdId => _appLaunchInterstitialAdId;

    private IAdManager? AdManager => _tessraApp?.AdManager;

    private long UnixNow => new DateTimeOffset(SceneObject.Host.Clock.UtcNow).ToUnixTimeSeconds();

    public void RequestInterstitial()
    {
        if (GamesToDelayShowingAds > 0)
        {
            Log.Info("Ignore Interstitial!");
            return;
        }

        Log.Info("RequestInterstitial!");
        AdManager?.RequestInterstitial(autoRetry: true);
    }

    public void StartRequestBanner(float delay)
    {
        if (GamesToDelayShowingAds <= 0)
        {
            StartRoutine(RequestBannerAfter(delay));
        }
    }

    public void ShowInterstitial(string placementId, Action? cb, bool autoRequest)
    {
        if (GamesToDelayShowingAds > 0 || AdManager is not { } ads)
        {
            cb?.Invoke();
            return;
        }

        // Any placement offered settles an owed advert, whether or not one then plays.
        RequireWatchAds = false;
        ads.ShowInterstitial(placementId, success =>
        {
            if (autoRequest && success)
            {
                RequestInterstitial();
            }

            cb?.Invoke();
        }, autoPreload: true);
    }

    public void ShowInterstitialFirstLaunch(Action<bool> cb)
    {
        if (GamesToDelayShowingAds > 0 || !InitWatchAd || AdManager is not { } ads || ads.CheckInterstitialAdFailedToLoad(_appLaunchInterstitialAdId))
        {
            cb(false);
            return;
        }

        if (!ads.CheckInterstitialAdLoaded(_appLaunchInterstitialAdId))
        {
            ShowLoading();
        }

        StartRoutine(ads.WaitForInterstitialAdLoadedAndCallback(_appLaunchInterstitialAdId, (success, _) =>
        {
            if (!success)
            {
                cb(false);
                return;
            }

            RequireWatchAds = false;
            ads.ShowInterstitialAd(_appLaunchInterstitialAdId, INTERSTITIAL_LAUNCH, cb, autoPreload: true);
        }, TIME_OUT_INTERSTITIAL));
    }

    public void OnShowInterstitialAd(string placementId, string adUnitId, string adNetwork) => _pauseByInterstitialAd = true;

    /// <summary>The return-to-app rule: an interstitial after a long enough absence.</summary>
    public void CheckMinimizeWatchAd(bool pauseStatus)
    {
        if (pauseStatus)
        {
            _lastPlayingTime = SceneObject.Host.Clock.UtcNow;
            return;
        }

        bool pausedByAd = _pauseByInterstitialAd;
        _pauseByInterstitialAd = false;
        if (!MinimizeWatchAd || !IsTutorialFinished)
        {
            return;
        }

        RequestInterstitial();
        double away = (SceneObject.Host.Clock.UtcNow - _lastPlayingTime).TotalSeconds;
        if (away >= TimeMinimizedWatchAd && !pausedByAd && GamesToDelayShowingAds <= 0 && AdManager is { IsInterstitialAdLoaded: true })
        {
            ShowInterstitial(INTERSTITIAL_MINIMIZE, RequestInterstitial, true);
        }
    }

    /// <summary>Places the play screen's border above the banner.</summary>
    public void RefreshAdBorder()
    {
        if (_playController == null || AdManager is not { } ads || UIManager.Instance is not { GameRect: { } gameRect } ui)
        {
            return;
        }

        UIGeometry.ScreenPointToLocalPointInRectangle(gameRect, ads.BannerPositionInPixels, ui.CameraUI, out Vector2 banner);
        UIGeometry.ScreenPointToLocalPointInRectangle(gameRect, Vector2.Zero, ui.CameraUI, out Vector2 bottom);
        _playController.SetAdBorderPosition(MathF.Abs(banner.Y - bottom.Y));
    }

    /// <summary>The owed advert before a game from the main menu; <paramref name="next"/> runs in every case.</summary>
    private void ShowExitPenalty(Action next)
    {
        if (!_requiredWatchInterstitialAd || AdManager is not { } ads || ads.IsInterstitialAdFailedToLoad)
        {
            next();
            return;
        }

        if (!ads.IsInterstitialAdLoaded)
        {
            ShowOverlay();
        }

        StartRoutine(ads.WaitForInterstitialAdLoadedAndCallback((success, _) =>
        {
            if (success)
            {
                ShowInterstitial(INTERSTITIAL_EXITPENALTY, () =>
                {
                    HideOverlay();
                    next();
                }, true);
            }
            else
            {
                HideOverlay();
                next();
            }
        }, TIME_OUT_EXIT_PENALTY));
    }

    private void StartAdBorder()
    {
        if (AdManager is { } ads)
        {
            ads.OnBannerDidUpdateConfigs += RefreshAdBorder;
        }

        _adBorderRoutine = StartRoutine(WaitForBannerThenRefreshBorder());
    }

    private void StopAdBorder()
    {
        if (AdManager is { } ads)
        {
            ads.OnBannerDidUpdateConfigs -= RefreshAdBorder;
        }

        if (_adBorderRoutine != null)
        {
            StopRoutine(_adBorderRoutine);
            _adBorderRoutine = null;
        }
    }

    private IEnumerator WaitForBannerThenRefreshBorder()
    {
        while (AdManager is not { IsBannerAdActive: true })
        {
            yield return null;
        }

        RefreshAdBorder();
        _adBorderRoutine = null;
    }

    private IEnumerator RequestBannerAfter(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        AdManager?.RequestBanner();
    }
}
