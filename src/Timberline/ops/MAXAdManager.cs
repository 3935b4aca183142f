/*
 * Turns the game's advert requests into SDK calls, and SDK events back into record state and
 * callbacks. A full-screen advert goes from a request method through StartLoad and CreateVideoAd
 * to the SDK; the load event then sets the record's state, which the checks, the waiting routines
 * and PlayVideoAd read. When the advert closes or cannot be displayed, CloseRecord runs the stored
 * callback and a preload may begin. The banner has its own path through RequestBanner and
 * CreateBanner. Both kinds of routine wait for SDK initialization, which the constructor starts,
 * so requests may be made before it completes. Records are changed on the main thread, so requests
 * and shows belong there too.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Tessra.Common.Native;
using Timberline.Sdk;
using Timberline.Sdk.Ads;

namespace Tessra.GameOps;

/// <summary>
/// Adverts on top of the ad-mediation SDK: one bottom banner, and full-screen interstitials and rewarded adverts
/// keyed by ad unit id, each loaded with automatic retry and exponential back-off, waited for with a time-out and
/// shown with the game's input switched off. SDK events arrive on the SDK's own thread: they are reported to
/// <see cref="AdEventsListener"/> there, and everything that touches the records, routines or the game is moved
/// to the main thread.
/// </summary>
public sealed partial class MAXAdManager : IAdManager
{
    /// <summary>
    /// Caps the retry delay at 2^6 = 64 seconds, however many loads have failed in a row.
    /// </summary>
    private const int MAX_RETRY_EXPONENT = 6;
    /// <summary>
    /// Seconds between a banner load event and the hide-and-show that follows it.
    /// </summary>
    private const float BANNER_UNHIDE_DELAY = 0.5f;

    private readonly HouseAdNetwork _sdk;
    private readonly Action? _onSDKInitialized;
    private readonly bool _showMediationDebugger;
    private readonly IMainAppService _appService;
    private readonly bool _isPaddingBannerAd;
    private readonly string _bannerAdPlacement = string.Empty;
    /// <summary>
    /// Concurrent because the hidden-event handlers look ids up on the SDK's thread while the main
    /// thread may be adding or renaming records.
    /// </summary>
    private readonly ConcurrentDictionary<string, VideoAdInfo> _allVideoAds = new(StringComparer.Ordinal);
    /// <summary>
    /// The default interstitial, used by the overloads without an ad unit id. It is also held in
    /// _allVideoAds under its own id, so SDK events find it like the others.
    /// </summary>
    private InterstitialAdInfo _interstitialAdInfo;
    private volatile bool _isInitialized;
    private string[]? _testDevices;
    /// <summary>
    /// Non-null means a banner request awaits its load result, and it makes RequestBanner refuse
    /// another one. The banner load events clear it.
    /// </summary>
    private Routine? _requestBannerRoutine;
    /// <summary>
    /// Follows the latest banner load event, while IsBannerAdCreated only says that the SDK was
    /// asked to create the view.
    /// </summary>
    private bool _bannerAdLoaded;
    private bool _isUsingAdaptiveBanner;
    /// <summary>
    /// Paddings are in dp and stay zero until RefreshBannerConfigs supplies them, so a banner
    /// created before that sits unpadded at the bottom centre.
    /// </summary>
    private int _bannerPaddingX;
    private int _bannerPaddingY;
    /// <summary>
    /// Set only while a sound check outlives the StartRoutine call that began it; ShowVideoAd
    /// refuses new shows during that time.
    /// </summary>
    private Routine? _checkingSoundSwitch;
    /// <summary>
    /// Placement of the latest show that reached the SDK. Written on the main thread and read by
    /// event handlers on the SDK's thread, hence volatile; SDK events carry the ad unit id but not
    /// the placement.
    /// </summary>
    private volatile string _videoAdPlacementId = string.Empty;
    private float _bannerWidth;

    public MAXAdManager(
        string sdkKey,
        Action? onSDKInitialized,
        bool enablePaddingBanner,
        bool usingAdaptiveBanner,
        string bannerAdId,
        string interstitialAdId,
        IMainAppService appService,
        bool showMediationDebugger,
        HouseAdNetwork? sdk = null)
    {
        _sdk = sdk ?? appService.Host.HouseAds();
        _onSDKInitialized = onSDKInitialized;
        _isPaddingBannerAd = enablePaddingBanner;
        _isUsingAdaptiveBanner = usingAdaptiveBanner;
        BannerAdId = bannerAdId ?? string.Empty;
        _appService = appService;
        _showMediationDebugger = showMediationDebugger;

        // The default record must be in the dictionary before events are subscribed, or an early
        // event for its id would find nothing to update.
        _interstitialAdInfo = new InterstitialAdInfo(interstitialAdId ?? string.Empty, _sdk);
        _allVideoAds[_interstitialAdInfo.AdUnitId] = _interstitialAdInfo;

        // Handlers are attached before InitializeSdk, so an initialization report raised during
        // that call is not missed. Without that report, routines would wait for _isInitialized
        // without end.
        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        SubscribeAdEvents();

        _sdk.SetSdkKey(sdkKey ?? string.Empty);
        _sdk.InitializeSdk();
    }

    public event Action? OnBannerDidUpdateConfigs;

    public IAdEventsListener? AdEventsListener { get; set; }

    public string BannerAdId { get; private set; }

    public bool IsBannerAdCreated { get; private set; }

    /// <summary>
    /// Computed when the banner view is created, and zero until then; listeners of
    /// OnBannerDidUpdateConfigs can read it again after a change.
    /// </summary>
    public Vector2 BannerPositionInPixels { get; private set; }

    public bool IsPlayingFullscreenlAds { get; private set; }

    public bool IsBannerAdActive => IsBannerAdCreated && _bannerAdLoaded;

    /// <summary>
    /// Reads the record's state alone. PlayVideoAd also asks the SDK through IsReady, so a show can
    /// still be refused when this is true.
    /// </summary>
    public bool IsInterstitialAdLoaded => _interstitialAdInfo.AdState == FullscreenAdState.Loaded;

    public bool IsInterstitialAdFailedToLoad => _interstitialAdInfo.AdState == FullscreenAdState.LoadFailed;

    /// <summary>The SDK has reported that it is initialized.</summary>
    public bool IsInitialized => _isInitialized;

    public HouseAdNetwork Sdk => _sdk;

    public void CleanUp() => UnsubscribeAdEvents();

    /// <summary>
    /// Copies the ids, so later changes to the caller's array have no effect. They reach the SDK at
    /// the next banner creation or full-screen load, not here.
    /// </summary>
    public void SetTestDevices(string[] ids) => _testDevices = ids == null ? null : [.. ids];

    public void ShowMediationDebugger()
    {
        if (_isInitialized)
        {
            _sdk.ShowMediationDebugger();
        }
    }

    // Banner.

    public void RequestBanner()
    {
        // The handle outlives its routine, so this also covers the time between asking the SDK for
        // a banner and its load event.
        if (_requestBannerRoutine != null)
        {
            Log.Warning("Banner ad has been already requested!");
            return;
        }

        // A banner whose load failed still counts as created and is refused here;
        // RefreshBannerConfigs with changed values resets the flag.
        if (IsBannerAdCreated)
        {
            Log.Warning("Banner ad is already created!");
            return;
        }

        if (_bannerAdLoaded)
        {
            Log.Warning("Banner ad has been already loaded!");
            return;
        }

        // Stays set until the banner loads or fails, even after the creation routine itself has ended.
        _requestBannerRoutine = _appService.StartRoutine(CreateBanner());
    }

    public void RefreshBannerConfigs(string bannerAdId, int paddingX, int paddingY, bool useAdaptiveBanner)
    {
        // An empty id means "keep the current one" and does not count as a change. Returning early
        // spares a visible banner from being created again for identical values.
        if (useAdaptiveBanner == _isUsingAdaptiveBanner && paddingX == _bannerPaddingX && paddingY == _bannerPaddingY
            && (string.IsNullOrEmpty(bannerAdId) || bannerAdId == BannerAdId))
        {
            return;
        }

        _bannerPaddingX = paddingX;
        _bannerPaddingY = paddingY;
        _isUsingAdaptiveBanner = useAdaptiveBanner;
        if (!string.IsNullOrEmpty(bannerAdId))
        {
            BannerAdId = bannerAdId;
        }

        // With no banner created yet, storing the values is enough: a routine still waiting for
        // initialization reads them when it builds the view.
        if (IsBannerAdCreated)
        {
            Log.Info("Banner ad configs are updated! Let re-create banner ad!");
            // Both flags are cleared before RequestBanner, whose guards would otherwise turn the
            // new request away.
            _bannerAdLoaded = false;
            IsBannerAdCreated = false;
            RequestBanner();
            OnBannerDidUpdateConfigs?.Invoke();
        }
    }

    /// <summary>Banner height in dp when the SDK's adaptive size is not used.</summary>
    internal static int DefaultBannerHeight(float screenWidthPx, float screenHeightPx, float dpi, float density)
    {
        // Pixels to dp, rounded up. A 1080x1920 screen at density 3 gives 640, which is below 720
        // and at least 400, so the banner is 50 high; under 400 it is 32.
        int h = (int)Math.Ceiling(screenHeightPx / density);
        if (h < 720)
        {
            return h >= 400 ? 50 : 32;
        }

        // From 720 dp up, the diagonal in inches separates large screens from tall small ones.
        // 1200x1920 at 240 dpi is 5 by 8 inches, about 9.4, giving 90; 1080x2160 at 480 dpi is
        // about 5.0, giving 50.
        double diagonal = Math.Sqrt(Math.Pow(screenWidthPx / dpi, 2) + Math.Pow(screenHeightPx / dpi, 2));
        return diagonal >= 6.5 ? 90 : 50;
    }

    /// <summary>
    /// The constructor's switch alone is not enough: with both paddings zero the banner takes the
    /// SDK's own bottom-centre position instead of computed coordinates.
    /// </summary>
    private bool IsPadded => _isPaddingBannerAd && (_bannerPaddingX != 0 || _bannerPaddingY != 0);

    /// <summary>
    /// Returns the size in dp. The padding is taken off both sides and the result cut to whole dp:
    /// 1080 pixels at density 3 with padding 10 gives 360 - 20 = 340.
    /// </summary>
    private (float Width, float Height) CalculateBannerSize()
    {
        DeviceService device = _appService.Host.Services.Device;
        float density = NativeHelper.GetDeviceNativeScale(device);
        bool padded = IsPadded;
        float width = padded ? (int)((device.ScreenWidth / density) - (2 * _bannerPaddingX)) : device.ScreenWidth / density;
        // The adaptive height depends on the width, so the SDK is given the narrowed width when
        // padded and -1 otherwise.
        float height = _isUsingAdaptiveBanner
            ? _sdk.GetAdaptiveBannerHeight(padded ? width : -1f)
            : DefaultBannerHeight(device.ScreenWidth, device.ScreenHeight, device.Dpi, density);
        return (width, height);
    }

    private void CreateBannerView()
    {
        DeviceService device = _appService.Host.Services.Device;
        float d = NativeHelper.GetDeviceNativeScale(device);
        (float w, float h) = CalculateBannerSize();
        RectF safe = device.SafeArea;
        // Usable height in pixels: the safe area's height, or the whole screen when either side of
        // the safe area truncates to zero.
        float r = (int)safe.Width != 0 && (int)safe.Height != 0 ? safe.YMax - safe.Y : device.ScreenHeight;

        if (IsPadded)
        {
            // Top edge in dp, counted downwards. With 1920 usable pixels, density 3, height 50 and
            // padding 10 it is 640 - 50 - 10 = 580.
            float y = (int)(r / d) - h - _bannerPaddingY;
            _sdk.CreateBanner(BannerAdId, _bannerPaddingX, y);
            if (_isUsingAdaptiveBanner)
            {
                _sdk.SetBannerExtraParameter(BannerAdId, "adaptive_banner", "true");
            }

            SetBannerWidth(w);
            // The same edge measured upwards in device pixels, as IAdManager promises: 3 * (50 +
            // 10) = 180 in that example, plus the safe area's lower offset.
            BannerPositionInPixels = new Vector2(d * _bannerPaddingX, (d * (h + _bannerPaddingY)) + safe.Y);
            return;
        }

        _sdk.CreateBanner(BannerAdId, BannerPosition.BottomCenter);
        if (_isUsingAdaptiveBanner)
        {
            _sdk.SetBannerExtraParameter(BannerAdId, "adaptive_banner", "true");
        }

        // Not adaptive, h is the default height already.
        BannerPositionInPixels = new Vector2(0f, (d * h) + safe.Y);
    }

    private void SetBannerWidth(float width)
    {
        // The queued action reads the fields when it runs, not when it is queued, so it applies
        // the latest width to the current banner id. As RunOnMainThread is never inline, that
        // happens after the SDK calls of the current step.
        _bannerWidth = width;

        // The platform applies banner sizes on its UI thread; on the desktop that is the main loop.
        _appService.RunOnMainThread(() => _sdk.SetBannerWidth(BannerAdId, _bannerWidth));
    }

    private IEnumerator CreateBanner()
    {
        // Checks once per step, and the test ids, banner id and paddings are read only after the
        // wait, so changes made meanwhile still count.
        while (!_isInitialized)
        {
            yield return null;
        }

        if (_testDevices is { Length: > 0 })
        {
            _sdk.SetTestDeviceAdvertisingIdentifiers(_testDevices);
        }

        CreateBannerView();
        // Marks the view as created only. IsBannerAdActive stays false until the load event sets
        // _bannerAdLoaded.
        IsBannerAdCreated = true;
        _sdk.ShowBanner(BannerAdId);
    }

    /// <summary>
    /// Started by OnBannerAdLoaded for each load event, refreshes included. The id is read after
    /// the delay, so a banner id changed in between is the one hidden and shown.
    /// </summary>
    private IEnumerator FixedAndroidBannerAutoHidden()
    {
        yield return new WaitForSeconds(BANNER_UNHIDE_DELAY);
        _sdk.HideBanner(BannerAdId);
        _sdk.ShowBanner(BannerAdId);
    }

    // Full-screen load requests.

    public void RequestInterstitial(bool autoRetry)
    {
        InterstitialAdInfo record = _interstitialAdInfo;
        // Updated even when no new load starts, so a repeated request can switch retrying on or
        // off for a load already under way.
        record.AutoRetry = autoRetry;
        if (record.AdState == FullscreenAdState.Loading)
        {
            Log.Info("Waiting for last interstitial response!");
        }
        else if (record.AdState == FullscreenAdState.Loaded)
        {
            Log.Info("Use last interstitial response!");
        }
        else if (IsPending(record.RequestAdRoutine))
        {
            Log.Info("Interstitial is already requested!");
        }
        else
        {
            // Reached from Null, LoadFailed and Used: a shown advert is spent and needs a fresh
            // load.
            StartLoad(record, 0f);
        }
    }

    public void RequestInterstitial(string adUnitId, bool autoRetry) =>
        RequestVideoAd(GetOrAddRecord(adUnitId, static (id, sdk) => new InterstitialAdInfo(id, sdk)), autoRetry, "interstitial ad");

    /// <summary>
    /// A null reward callback leaves the earlier one in place, which lets OnVideoAdHidden preload
    /// the next advert without knowing the callback.
    /// </summary>
    public void RequestRewardedAd(string adUnitId, bool autoRetry, Action<string, double>? onRewardedEarned = null)
    {
        VideoAdInfo record = GetOrAddRecord(adUnitId, static (id, sdk) => new RewardedAdInfo(id, sdk));
        if (onRewardedEarned != null && record is RewardedAdInfo rewarded)
        {
            rewarded.OnRewardedEarned = onRewardedEarned;
        }

        RequestVideoAd(record, autoRetry, "rewarded ad");
    }

    public void RefreshInterstitialConfigs(string interstitialAdId)
    {
        if (string.IsNullOrEmpty(interstitialAdId) || interstitialAdId == _interstitialAdInfo.AdUnitId)
        {
            return;
        }

        // Ad unit ids are unique keys: an id that another record already holds makes that record the default.
        if (_allVideoAds.TryGetValue(interstitialAdId, out VideoAdInfo? existing))
        {
            if (existing is InterstitialAdInfo interstitial)
            {
                _interstitialAdInfo = interstitial;
            }
            else
            {
                Log.Warning($"Interstitial ad id {interstitialAdId} already belongs to a rewarded ad!");
            }

            return;
        }

        // The record is renamed in place, so its settings and any waiting routine stay with it.
        // The old key has to go while AdUnitId still holds it; afterwards, events for the old id
        // find no record and are ignored.
        _allVideoAds.TryRemove(_interstitialAdInfo.AdUnitId, out _);
        _interstitialAdInfo.AdUnitId = interstitialAdId;
        _allVideoAds[interstitialAdId] = _interstitialAdInfo;
    }

    /// <summary>
    /// False for an id that was never requested, so false does not mean that a load succeeded. With
    /// AutoRetry on, a failed record goes straight back to Loading and this stays false between
    /// attempts.
    /// </summary>
    public bool CheckInterstitialAdFailedToLoad(string adUnitId) =>
        _allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record) && record.AdState == FullscreenAdState.LoadFailed;

    public bool CheckInterstitialAdLoaded(string adUnitId) =>
        _allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record) && record.AdState == FullscreenAdState.Loaded;

    /// <summary>The record of an ad unit id, if it has been requested.</summary>
    public VideoAdInfo? GetVideoAdInfo(string adUnitId) => _allVideoAds.GetValueOrDefault(adUnitId);

    /// <summary>
    /// An existing record is returned whatever its kind, and CreateVideoAd loads by the record's
    /// type, not by the method called. Lookup and store are separate steps, which relies on
    /// requests coming from one thread; SDK-thread handlers only look ids up. A null id makes the
    /// dictionary throw.
    /// </summary>
    private VideoAdInfo GetOrAddRecord(string adUnitId, Func<string, HouseAdNetwork, VideoAdInfo> create)
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            record = create(adUnitId, _sdk);
            _allVideoAds[adUnitId] = record;
        }

        return record;
    }

    /// <summary>
    /// Does the work of both id-based requests. Loading and Loaded need no new load, and the other
    /// states start one unless a routine is still pending; kind only words the log.
    /// </summary>
    private void RequestVideoAd(VideoAdInfo record, bool autoRetry, string kind)
    {
        record.AutoRetry = autoRetry;
        if (record.AdState == FullscreenAdState.Loading)
        {
            Log.Info($"Waiting for last {kind} response!");
        }
        else if (record.AdState == FullscreenAdState.Loaded)
        {
            Log.Info($"Use last {kind} response!");
        }
        else if (!IsPending(record.RequestAdRoutine))
        {
            StartLoad(record, 0f);
        }
    }

    /// <summary>
    /// The delay is in seconds: zero for requests and preloads, the back-off for retries.
    /// </summary>
    private void StartLoad(VideoAdInfo record, float delay)
    {
        // The first step runs inside StartRoutine and may finish the routine there: a finished handle is no pending load.
        Routine routine = _appService.StartRoutine(CreateVideoAd(record, delay));
        record.RequestAdRoutine = routine.IsDone ? null : routine;
    }

    private static bool IsPending(Routine? routine) => routine is { IsDone: false };

    private IEnumerator CreateVideoAd(VideoAdInfo record, float delay)
    {
        // Set before any wait, so the state is Loading throughout initialization and back-off.
        // Repeated requests then start no second load, and waiting routines keep waiting.
        record.AdState = FullscreenAdState.Loading;
        while (!_isInitialized)
        {
            yield return null;
        }

        // The back-off is counted after initialization, not alongside it.
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        bool rewarded = record is RewardedAdInfo;
        if (rewarded)
        {
            Log.Info("Requesting rewarded ad...");
            AdEventsListener?.OnRewardedAdStartLoading(record.AdUnitId);
        }
        else
        {
            Log.Info("Requesting interstitial ad...");
            AdEventsListener?.OnInterstitialAdStartLoading(record.AdUnitId);
        }

        // Read after the waits, so the load uses the game's current mute setting. PlayVideoAd sets
        // the SDK's mute again at show time.
        bool muted = _appService.ShouldMuteVideoAd();
        if (_testDevices is { Length: > 0 })
        {
            _sdk.SetTestDeviceAdvertisingIdentifiers(_testDevices);
        }

        _sdk.SetMuted(muted);
        if (rewarded)
        {
            _sdk.LoadRewardedAd(record.AdUnitId);
        }
        else
        {
            _sdk.LoadInterstitial(record.AdUnitId);
        }

        // Needed when the routine had to wait, since StartLoad stored its handle long before this
        // point.
        record.RequestAdRoutine = null;
    }

    // Showing.

    public void ShowInterstitial(string placementId, Action<bool>? cb, bool autoPreload) =>
        ShowVideoAd(_interstitialAdInfo, placementId, cb, autoPreload);

    public void ShowInterstitialAd(string adUnitId, string placementId, Action<bool>? cb, bool autoPreload)
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            // An id never requested is refused before the game's input is touched, so there is
            // nothing to switch back on.
            cb?.Invoke(false);
            return;
        }

        ShowVideoAd(record, placementId, cb, autoPreload);
    }

    private void ShowVideoAd(VideoAdInfo record, string placementId, Action<bool>? cb, bool autoPreload)
    {
        // Kept even if this show is refused, so the latest call decides about preloading.
        record.AutoPreload = autoPreload;
        if (_checkingSoundSwitch != null)
        {
            cb?.Invoke(false);
            return;
        }

        // Input goes off before the checks, and each later outcome passes through Done, which
        // switches it back on before calling the game.
        _appService.SetAppInputActive(false);
        bool called = false;
        void Done(bool success)
        {
            // Whatever the SDK reports, and however often, the game hears once, with its input back on.
            if (called)
            {
                return;
            }

            called = true;
            _appService.SetAppInputActive(true);
            cb?.Invoke(success);
        }

        // A game that wants silence needs no look at the device's sound switch.
        if (_appService.ShouldMuteVideoAd())
        {
            PlayVideoAd(record, placementId, Done, muted: true);
            return;
        }

        // The check can report inside StartRoutine, before its handle exists here. Storing the
        // handle afterwards would block later shows, because the callback that clears
        // _checkingSoundSwitch has already run.
        bool reported = false;
        Routine check = _appService.StartRoutine(CheckSoundSwitch(muted =>
        {
            reported = true;
            _checkingSoundSwitch = null;
            PlayVideoAd(record, placementId, Done, muted);
        }));
        if (!reported && !check.IsDone)
        {
            _checkingSoundSwitch = check;
        }
    }

    private static IEnumerator CheckSoundSwitch(Action<bool> report)
    {
        // The desktop has no silent switch: the device is never muted.
        report(false);
        yield break;
    }

    private void PlayVideoAd(VideoAdInfo record, string placementId, Action<bool> done, bool muted)
    {
        // Needs both the record in state Loaded and the SDK's own confirmation. On refusal the
        // record keeps its state and done(false) gives the game its input back.
        if (!record.IsReady())
        {
            Log.Warning("VideoAd is not loaded yet!");
            done(false);
            return;
        }

        // All bookkeeping comes before Show, because the SDK may raise its events from another
        // thread as soon as the advert starts and the handlers need the placement and callback.
        // Used makes the next request load a new advert.
        IsPlayingFullscreenlAds = true;
        record.AdState = FullscreenAdState.Used;
        record.OnAdClosed = done;
        _videoAdPlacementId = placementId ?? string.Empty;
        _sdk.SetMuted(muted);
        record.Show(placementId ?? string.Empty);
    }

    // Waiting.

    public IEnumerator WaitForInterstitialAdLoadedAndCallback(Action<bool, PollFullscreenAdErrorCode> cb, float timeout) =>
        WaitForVideoAdLoadedAndCallback(_interstitialAdInfo, cb, timeout);

    /// <summary>
    /// Not an iterator itself, so an unknown id is reported at the call and not when the routine is
    /// run. The caller still gets an empty routine it can run like any other.
    /// </summary>
    public IEnumerator WaitForInterstitialAdLoadedAndCallback(string adUnitId, Action<bool, PollFullscreenAdErrorCode> cb, float timeout)
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            cb?.Invoke(false, PollFullscreenAdErrorCode.NotRequested);
            return Enumerable.Empty<object>().GetEnumerator();
        }

        return WaitForVideoAdLoadedAndCallback(record, cb, timeout);
    }

    private IEnumerator WaitForVideoAdLoadedAndCallback(VideoAdInfo record, Action<bool, PollFullscreenAdErrorCode> cb, float timeout)
    {
        float t = 0f;
        // The state is tested before the first yield, so an advert already loaded or failed is
        // reported in the first step.
        while (record.AdState != FullscreenAdState.Loaded && record.AdState != FullscreenAdState.LoadFailed)
        {
            yield return null;
            // Zero or a negative timeout waits without limit. With timeout 1 and frames of 0.4 s,
            // t reaches 0.4, 0.8 and 1.2, so the wait ends after the third frame.
            if (timeout > 0f)
            {
                t += _appService.Host.Time.DeltaTime;
                if (t >= timeout)
                {
                    break;
                }
            }
        }

        // The state is read again after the loop, so an advert that loads on the very frame the
        // time runs out is still reported as Success.
        switch (record.AdState)
        {
            case FullscreenAdState.Loaded:
                cb?.Invoke(true, PollFullscreenAdErrorCode.Success);
                break;
            case FullscreenAdState.LoadFailed:
                cb?.Invoke(false, PollFullscreenAdErrorCode.Failed);
                break;
            default:
                cb?.Invoke(false, PollFullscreenAdErrorCode.Timeout);
                break;
        }
    }

    // SDK events, on the SDK's thread.

    private void OnSdkInitialized() => _appService.RunOnMainThread(() =>
    {
        _sdk.SetDataProcessingOptions([]);
        // The flag goes up before the callback and the debugger call: ShowMediationDebugger does
        // nothing without it, and adverts requested in the callback can load at once.
        _isInitialized = true;
        _onSDKInitialized?.Invoke();
        if (_showMediationDebugger)
        {
            ShowMediationDebugger();
        }
    });

    private void SubscribeAdEvents()
    {
        _sdk.OnBannerAdLoadedEvent += OnBannerAdLoaded;
        _sdk.OnBannerAdLoadFailedEvent += OnBannerAdLoadFailed;
        _sdk.OnBannerAdClickedEvent += OnBannerAdClicked;
        _sdk.OnInterstitialLoadedEvent += OnInterstitialLoaded;
        _sdk.OnInterstitialLoadFailedEvent += OnInterstitialLoadFailed;
        _sdk.OnInterstitialDisplayedEvent += OnInterstitialDisplayed;
        _sdk.OnInterstitialAdFailedToDisplayEvent += OnInterstitialFailedToDisplay;
        _sdk.OnInterstitialHiddenEvent += OnInterstitialHidden;
        _sdk.OnInterstitialClickedEvent += OnInterstitialClicked;
        _sdk.OnRewardedAdLoadedEvent += OnRewardedAdLoaded;
        _sdk.OnRewardedAdLoadFailedEvent += OnRewardedAdLoadFailed;
        _sdk.OnRewardedAdFailedToDisplayEvent += OnRewardedAdFailedToDisplay;
        _sdk.OnRewardedAdDisplayedEvent += OnRewardedAdDisplayed;
        _sdk.OnRewardedAdClickedEvent += OnRewardedAdClicked;
        _sdk.OnRewardedAdHiddenEvent += OnRewardedAdHidden;
        _sdk.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedReward;
    }

    /// <summary>
    /// Mirrors SubscribeAdEvents, and the two lists must be kept in step: a handler missing here
    /// would still be called after CleanUp. Actions already queued for the main thread still run.
    /// </summary>
    private void UnsubscribeAdEvents()
    {
        _sdk.OnBannerAdLoadedEvent -= OnBannerAdLoaded;
        _sdk.OnBannerAdLoadFailedEvent -= OnBannerAdLoadFailed;
        _sdk.OnBannerAdClickedEvent -= OnBannerAdClicked;
        _sdk.OnInterstitialLoadedEvent -= OnInterstitialLoaded;
        _sdk.OnInterstitialLoadFailedEvent -= OnInterstitialLoadFailed;
        _sdk.OnInterstitialDisplayedEvent -= OnInterstitialDisplayed;
        _sdk.OnInterstitialAdFailedToDisplayEvent -= OnInterstitialFailedToDisplay;
        _sdk.OnInterstitialHiddenEvent -= OnInterstitialHidden;
        _sdk.OnInterstitialClickedEvent -= OnInterstitialClicked;
        _sdk.OnRewardedAdLoadedEvent -= OnRewardedAdLoaded;
        _sdk.OnRewardedAdLoadFailedEvent -= OnRewardedAdLoadFailed;
        _sdk.OnRewardedAdFailedToDisplayEvent -= OnRewardedAdFailedToDisplay;
        _sdk.OnRewardedAdDisplayedEvent -= OnRewardedAdDisplayed;
        _sdk.OnRewardedAdClickedEvent -= OnRewardedAdClicked;
        _sdk.OnRewardedAdHiddenEvent -= OnRewardedAdHidden;
        _sdk.OnRewardedAdReceivedRewardEvent -= OnRewardedAdReceivedReward;
    }

    private void OnBannerAdLoaded(string adUnitId, AdInfo info)
    {
        AdEventsListener?.OnBannerAdRefresh(_bannerAdPlacement, adUnitId, info.NetworkName, (float)info.Revenue);
        // Runs later than the StartRoutine call in RequestBanner even if the SDK answers at once,
        // so clearing the handle here is not overwritten by that assignment.
        _appService.RunOnMainThread(() =>
        {
            _bannerAdLoaded = true;
            _requestBannerRoutine = null;
            _appService.StartRoutine(FixedAndroidBannerAutoHidden());
        });
    }

    private void OnBannerAdLoadFailed(string adUnitId, AdErrorInfo error)
    {
        AdEventsListener?.OnBannerAdFailedToLoad(adUnitId, error.Message);
        _appService.RunOnMainThread(() =>
        {
            _bannerAdLoaded = false;
            // Ends the pending request, while IsBannerAdCreated stays true: the view exists, and a
            // later load event can still make it active.
            _requestBannerRoutine = null;
        });
    }

    private void OnBannerAdClicked(string adUnitId, AdInfo? info) =>
        AdEventsListener?.OnBannerAdClicked(_bannerAdPlacement, adUnitId, info?.NetworkName ?? string.Empty);

    private void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
        AdEventsListener?.OnInterstitialAdLoaded(adUnitId, info.NetworkName ?? string.Empty);
        OnVideoAdLoaded(adUnitId);
    }

    private void OnRewardedAdLoaded(string adUnitId, AdInfo info)
    {
        AdEventsListener?.OnRewardedAdLoaded(adUnitId, info.NetworkName ?? string.Empty);
        OnVideoAdLoaded(adUnitId);
    }

    private void OnVideoAdLoaded(string adUnitId) => _appService.RunOnMainThread(() =>
    {
        if (_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            // A success ends the run of failures, so the next failure starts again with the
            // shortest delay.
            record.RetryAttempt = 0;
            record.AdState = FullscreenAdState.Loaded;
        }
    });

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error)
    {
        AdEventsListener?.OnInterstitialAdFailedToLoad(adUnitId, error.Message);
        OnVideoAdLoadFailed(adUnitId);
    }

    private void OnRewardedAdLoadFailed(string adUnitId, AdErrorInfo error)
    {
        AdEventsListener?.OnRewardedAdFailedToLoad(adUnitId, error.Message);
        OnVideoAdLoadFailed(adUnitId);
    }

    private void OnVideoAdLoadFailed(string adUnitId) => _appService.RunOnMainThread(() =>
    {
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            return;
        }

        record.AdState = FullscreenAdState.LoadFailed;
        // StartLoad sets Loading again within this same action, so a routine waiting on a retrying
        // record does not see the failure and ends with a load or its time-out.
        if (record.AutoRetry)
        {
            // Counted before the power is taken, so the delays run 2, 4, 8, 16, 32, 64 seconds and
            // then stay at 64.
            record.RetryAttempt++;
            StartLoad(record, MathF.Pow(2f, Math.Min(MAX_RETRY_EXPONENT, record.RetryAttempt)));
        }
    });

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info) =>
        AdEventsListener?.OnInterstitialAdShow(_videoAdPlacementId, adUnitId, info.NetworkName, (float)info.Revenue);

    private void OnRewardedAdDisplayed(string adUnitId, AdInfo info) =>
        AdEventsListener?.OnRewardedAdShow(_videoAdPlacementId, adUnitId, info.NetworkName);

    private void OnInterstitialClicked(string adUnitId, AdInfo info) =>
        AdEventsListener?.OnInterstitialAdClicked(_videoAdPlacementId, adUnitId, info.NetworkName);

    private void OnRewardedAdClicked(string adUnitId, AdInfo info)
    {
        // Rewarded clicks are not reported.
    }

    private void OnInterstitialFailedToDisplay(string adUnitId, AdErrorInfo error, AdInfo info) => OnVideoAdFailedToDisplay(adUnitId);

    private void OnRewardedAdFailedToDisplay(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        AdEventsListener?.OnRewardedAdFailedToShow(_videoAdPlacementId, adUnitId, info.NetworkName);
        OnVideoAdFailedToDisplay(adUnitId);
    }

    private void OnVideoAdFailedToDisplay(string adUnitId) => _appService.RunOnMainThread(() =>
    {
        // Cleared before the lookup, so the flag falls even when the event's id no longer has a
        // record.
        IsPlayingFullscreenlAds = false;
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            return;
        }

        CloseRecord(record, false);
        if (record.AutoPreload)
        {
            StartLoad(record, 0f);
        }
    });

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        // The listener hears only of ids that have a record, but OnVideoAdHidden is called either
        // way, so the playing flag is cleared.
        if (_allVideoAds.ContainsKey(adUnitId))
        {
            AdEventsListener?.OnInterstitialAdClosed(_videoAdPlacementId, adUnitId);
        }

        OnVideoAdHidden(adUnitId);
    }

    private void OnRewardedAdHidden(string adUnitId, AdInfo info)
    {
        if (_allVideoAds.ContainsKey(adUnitId))
        {
            AdEventsListener?.OnRewardedAdClosed(_videoAdPlacementId, adUnitId);
        }

        OnVideoAdHidden(adUnitId);
    }

    private void OnVideoAdHidden(string adUnitId) => _appService.RunOnMainThread(() =>
    {
        IsPlayingFullscreenlAds = false;
        if (!_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record))
        {
            return;
        }

        // True says that the advert was shown and closed, not that a reward was earned; rewards
        // travel separately through OnRewardedEarned.
        CloseRecord(record, true);
        // Goes through the request methods, so if the callback just run has already requested the
        // next advert, the Loading state prevents a second load.
        if (record.AutoPreload)
        {
            if (record is RewardedAdInfo)
            {
                RequestRewardedAd(adUnitId, record.AutoRetry);
            }
            else
            {
                RequestInterstitial(adUnitId, record.AutoRetry);
            }
        }
    });

    private void OnRewardedAdReceivedReward(string adUnitId, AdReward reward, AdInfo info)
    {
        AdEventsListener?.OnRewardedAdUserEarned(_videoAdPlacementId, adUnitId, info.NetworkName, (float)info.Revenue);
        _appService.RunOnMainThread(() =>
        {
            if (_allVideoAds.TryGetValue(adUnitId, out VideoAdInfo? record) && record is RewardedAdInfo rewarded)
            {
                // The callback stays in the record after the call and serves later adverts of the
                // same unit until a request replaces it.
                rewarded.OnRewardedEarned?.Invoke(reward.Label, reward.Amount);
            }
        });
    }

    private static void CloseRecord(VideoAdInfo record, bool success)
    {
        Action<bool>? closed = record.OnAdClosed;
        // Cleared before the call, so a repeated close event finds nothing to invoke and anything
        // the callback stores in the record is kept.
        record.OnAdClosed = null;
        closed?.Invoke(success);
    }
}
