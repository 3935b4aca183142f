/*
 * Simulates an ad-mediation network in process: ad units are loaded, become ready, are shown and
 * fall idle again, with outcomes raised as events through the delivery. Load and LoadBanner take
 * an answer from the hook or from DrawAnswer, then post a completion that updates the unit under
 * _gate and raises the event after releasing it. Show turns a ready unit into a session for the
 * Presenter, and the Session methods turn what happens to it back into events and unit state.
 * Banners reload themselves until destroyed. Attach can replace the random source and the
 * delivery, so call it before making requests.
 */
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>
/// The house-ad network that stands in for an ad-mediation SDK: banners, interstitials and rewarded adverts,
/// loaded after a short random delay with a configurable fill rate, every callback delivered through
/// <see cref="IAdEventDelivery"/> (thread-pool threads unless told otherwise). Thread-safe: requests come from the
/// main thread, callbacks run elsewhere.
/// </summary>
public sealed class HouseAdNetwork : IHostedStandIn
{

    /// <summary>
    /// Guards the dictionaries, the units and banners in them, the active session and the random
    /// draws. The completion methods leave it before invoking events, so a slow handler does not
    /// hold up other threads.
    /// </summary>
    private readonly object _gate = new();
    private readonly HouseAdNetworkOptions _options;
    private IRandomSource _random;
    private IAdEventDelivery _delivery;
    /// <summary>
    /// Keyed by format and id, so one id used for two formats gives two independent units. Entries
    /// are never removed, and their counters outlive a destroyed banner.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), AdUnit> _units = [];
    private readonly Dictionary<string, BannerAd> _banners = new(StringComparer.Ordinal);
    private string _sdkKey = string.Empty;
    private string[] _testDevices = [];
    private string[] _dataProcessingOptions = [];
    private bool _initializing;
    /// <summary>
    /// Volatile because it is set in a delivery callback, possibly on another thread, and read
    /// without the lock.
    /// </summary>
    private volatile bool _initialized;
    private volatile bool _muted;
    private int _bannerGeneration;
    private FullscreenAdSession? _activeSession;

    /// <summary>
    /// Keeps the options object itself, so a later change to a delay or the fill rate counts from
    /// the next request. Random and Delivery are the exception: they are read here and in Attach.
    /// </summary>
    public HouseAdNetwork(HouseAdNetworkOptions? options = null)
    {
        _options = options ?? new HouseAdNetworkOptions();
        _random = _options.Random ?? new RandomSource();
        _delivery = _options.Delivery ?? new ThreadPoolAdDelivery();
    }

    public event Action? OnSdkInitializedEvent;

    public event Action<string, AdInfo>? OnBannerAdLoadedEvent;

    public event Action<string, AdErrorInfo>? OnBannerAdLoadFailedEvent;

    public event Action<string, AdInfo>? OnBannerAdClickedEvent;

    public event Action<string, AdInfo>? OnInterstitialLoadedEvent;

    public event Action<string, AdErrorInfo>? OnInterstitialLoadFailedEvent;

    public event Action<string, AdInfo>? OnInterstitialDisplayedEvent;

    public event Action<string, AdErrorInfo, AdInfo>? OnInterstitialAdFailedToDisplayEvent;

    public event Action<string, AdInfo>? OnInterstitialHiddenEvent;

    public event Action<string, AdInfo>? OnInterstitialClickedEvent;

    public event Action<string, AdInfo>? OnRewardedAdLoadedEvent;

    public event Action<string, AdErrorInfo>? OnRewardedAdLoadFailedEvent;

    public event Action<string, AdErrorInfo, AdInfo>? OnRewardedAdFailedToDisplayEvent;

    public event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;

    public event Action<string, AdInfo>? OnRewardedAdClickedEvent;

    public event Action<string, AdInfo>? OnRewardedAdHiddenEvent;

    public event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedRewardEvent;

    public HouseAdNetworkOptions Options => _options;

    /// <summary>The host the network's screens are drawn in, once it has been given one.</summary>
    public EngineHost? Host { get; private set; }

    /// <summary>
    /// Binds the network to its host. In a frame-exact run its chance comes from the host's seed and its callbacks
    /// come in frame order on the engine's clock, unless the options gave their own.
    /// </summary>
    public void Attach(EngineHost host)
    {
        Host = host;
        if (host.Services.FrameExact)
        {
            if (_options.Random == null)
            {
                // Takes a single number from the host's random source as a seed. However many
                // draws the network makes afterwards, the host's own sequence is not moved by
                // them.
                _random = new RandomSource(host.Random.Range(0, int.MaxValue));
            }

            if (_options.Delivery == null)
            {
                // Replaces the delivery made in the constructor. Callbacks posted before this stay
                // with the old one and do not come in frame order.
                var frames = new ManualAdDelivery();
                _delivery = frames;
                host.Routines.Run(null, FrameOrder(frames, host.Time));
            }
        }
    }

    public bool IsInitialized => _initialized;


    public bool IsMuted => _muted;

    public bool IsDebuggerShown { get; private set; }

    /// <summary>Draws full-screen adverts and the debugger; without one adverts play through on their own.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The full-screen advert now on screen, if any.</summary>
    public FullscreenAdSession? ActiveSession
    {
        get
        {
            lock (_gate)
            {
                return _activeSession;
            }
        }
    }

    public bool HasSdkKey
    {
        get
        {
            lock (_gate)
            {
                return _sdkKey.Length > 0;
            }
        }
    }

    public IReadOnlyList<string> TestDevices
    {
        get
        {
            lock (_gate)
            {
                // The setter swaps in a new array and never edits this one, so a list already
                // handed out stays as it was.
                return _testDevices;
            }
        }
    }

    public IReadOnlyList<string> DataProcessingOptions
    {
        get
        {
            lock (_gate)
            {
                return _dataProcessingOptions;
            }
        }
    }

    /// <summary>The key is a credential: it is kept, never logged or shown.</summary>
    public void SetSdkKey(string sdkKey)
    {
        lock (_gate)
        {
            _sdkKey = sdkKey ?? string.Empty;
        }
    }

    /// <summary>Initializes once; asked again later, it reports that it is initialized again.</summary>
    public void InitializeSdk()
    {
        lock (_gate)
        {
            // A repeated call falls into one of two cases. After initialization the event is
            // raised again for the late caller; during it the call is dropped, since the pending
            // callback will raise the event anyway.
            if (_initialized)
            {
                _delivery.Post(TimeSpan.Zero, () => OnSdkInitializedEvent?.Invoke());
                return;
            }

            if (_initializing)
            {
                return;
            }

            _initializing = true;
            if (_sdkKey.Length == 0)
            {
                Log.Warning("[HouseAds] Initializing without an SDK key");
            }
        }

        _delivery.Post(_options.InitializeDelay, () =>
        {
            // Set before the event, so a handler that checks IsInitialized already sees true.
            _initialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    public void SetDataProcessingOptions(string[] options)
    {
        lock (_gate)
        {
            // Copies the array, so later edits by the caller have no effect here; null becomes an
            // empty list.
            _dataProcessingOptions = [.. options ?? []];
        }
    }

    public void SetTestDeviceAdvertisingIdentifiers(string[] advertisingIds)
    {
        lock (_gate)
        {
            _testDevices = [.. advertisingIds ?? []];
        }
    }

    /// <summary>
    /// Takes effect from the next Show, which passes the value to the new session; a session
    /// already on screen keeps the value it was given.
    /// </summary>
    public void SetMuted(bool muted) => _muted = muted;

    public void ShowMediationDebugger()
    {
        if (!_initialized)
        {
            Log.Warning("[HouseAds] The mediation debugger opens only once the network is initialized");
            return;
        }

        IsDebuggerShown = true;
        Presenter?.PresentDebugger(this);
    }

    public void HideMediationDebugger() => IsDebuggerShown = false;

    /// <summary>Every ad unit the network has seen, banners included, for the mediation debugger.</summary>
    public AdUnitStatus[] GetAdUnitStatuses()
    {
        lock (_gate)
        {
            var rows = new AdUnitStatus[_units.Count];
            int i = 0;
            foreach (AdUnit u in _units.Values)
            {
                rows[i++] = new AdUnitStatus(u.Id, u.Format, u.State, u.Info?.NetworkName ?? string.Empty, u.LastError, u.Requests, u.Fills);
            }

            // Sorts by format and then by ordinal id. That pair is unique, so the rows keep a
            // stable order whatever order the dictionary yields.
            Array.Sort(rows, static (a, b) => a.Format != b.Format ? a.Format.CompareTo(b.Format) : string.CompareOrdinal(a.AdUnitId, b.AdUnitId));
            return rows;
        }
    }

    // Banners.

    public void CreateBanner(string adUnitId, BannerPosition position) => CreateBanner(adUnitId, position, 0f, 0f);

    /// <summary>A banner at x, y dp from the top-left corner.</summary>
    public void CreateBanner(string adUnitId, float xDp, float yDp) => CreateBanner(adUnitId, BannerPosition.Custom, xDp, yDp);

    /// <summary>
    /// An unknown id is ignored, so the banner must be created first. Creating it again makes a new
    /// object, and parameters set on the old one do not carry over.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        lock (_gate)
        {
            if (_banners.TryGetValue(adUnitId, out BannerAd? banner))
            {
                banner.SetExtraParameter(key, value);
            }
        }
    }

    public void SetBannerWidth(string adUnitId, float widthDp)
    {
        lock (_gate)
        {
            if (_banners.TryGetValue(adUnitId, out BannerAd? banner))
            {
                banner.WidthDp = widthDp;
            }
        }
    }

    /// <summary>
    /// Visibility and loading are independent: this starts no load, and a hidden banner goes on
    /// refreshing.
    /// </summary>
    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    public void DestroyBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (_banners.Remove(adUnitId, out BannerAd? banner))
            {
                // Pending load and refresh callbacks hold this object rather than its id, so the
                // flag is what stops them.
                banner.Destroyed = true;
                banner.Visible = false;
            }
        }
    }

    /// <summary>The visible banner, if any (the last created one wins).</summary>
    public BannerAd? VisibleBanner
    {
        get
        {
            lock (_gate)
            {
                BannerAd? best = null;
                foreach (BannerAd b in _banners.Values)
                {
                    // The generation grows with each creation, and dictionary order is not relied
                    // on. If A is created, then B, then A again, they hold 3 and 2, and A wins
                    // while visible.
                    if (b.Visible && (best == null || b.Generation > best.Generation))
                    {
                        best = b;
                    }
                }

                return best;
            }
        }
    }

    public BannerAd? GetBanner(string adUnitId)
    {
        lock (_gate)
        {
            return _banners.GetValueOrDefault(adUnitId);
        }
    }

    /// <summary>Height in dp of an adaptive banner of this width; −1 is the full screen width.</summary>
    public float GetAdaptiveBannerHeight(float widthDp)
    {
        float width = widthDp < 0f ? _options.ScreenWidthDp() : widthDp;
        // Written as a negated test so that NaN is caught too, along with a width of zero or a
        // negative screen width.
        if (!(width > 0f))
        {
            return 50f;
        }

        // A width of 360 gives 56.25, rounded to 56. The limits take over at about 320 dp and
        // below, where the height is 50, and at 576 dp and above, where it is 90.
        return Math.Clamp(MathF.Round(width / 6.4f), 50f, 90f);
    }

    /// <summary>The height the banner view draws at, in dp.</summary>
    public float BannerHeightDp(BannerAd banner)
    {
        // A banner with no width set counts as screen wide. A fixed one has just two heights: 90
        // from 728 dp up, otherwise 50.
        float width = banner.WidthDp ?? _options.ScreenWidthDp();
        return banner.IsAdaptive ? GetAdaptiveBannerHeight(width) : width >= 728f ? 90f : 50f;
    }

    // Full-screen adverts.

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    internal void SessionEarnedReward(FullscreenAdSession session)
    {
        // Show gives interstitial sessions no reward, so for them nothing is posted.
        if (session.Reward is { } reward)
        {
            _delivery.Post(TimeSpan.Zero, () => OnRewardedAdReceivedRewardEvent?.Invoke(session.AdUnitId, reward, session.Info));
        }
    }

    internal void SessionClicked(FullscreenAdSession session)
    {
        _delivery.Post(TimeSpan.Zero, () =>
        {
            if (session.Format == AdFormat.Rewarded)
            {
                OnRewardedAdClickedEvent?.Invoke(session.AdUnitId, session.Info);
            }
            else
            {
                OnInterstitialClickedEvent?.Invoke(session.AdUnitId, session.Info);
            }
        });
    }

    internal void SessionClosed(FullscreenAdSession session)
    {
        lock (_gate)
        {
            // Compared first, so that closing an older session cannot clear a newer one.
            if (_activeSession == session)
            {
                _activeSession = null;
            }

            // A unit for which a new load was started while its advert was on screen is no longer
            // Showing, and its load must not be reset. Otherwise the advert is used up and the
            // unit needs a fresh load.
            if (_units.TryGetValue((session.Format, session.AdUnitId), out AdUnit? unit) && unit.State == AdUnitState.Showing)
            {
                unit.State = AdUnitState.Idle;
                unit.Info = null;
            }
        }

        // Posted after the state change, so a handler of the hidden event can load or show the
        // next advert at once.
        _delivery.Post(TimeSpan.Zero, () =>
        {
            if (session.Format == AdFormat.Rewarded)
            {
                OnRewardedAdHiddenEvent?.Invoke(session.AdUnitId, session.Info);
            }
            else
            {
                OnInterstitialHiddenEvent?.Invoke(session.AdUnitId, session.Info);
            }
        });
    }

    private void CreateBanner(string adUnitId, BannerPosition position, float xDp, float yDp)
    {
        BannerAd banner;
        lock (_gate)
        {
            // The earlier banner is marked destroyed, which ends its refresh loop. Without that,
            // two loops would load adverts for the same id.
            if (_banners.Remove(adUnitId, out BannerAd? previous))
            {
                previous.Destroyed = true;
                previous.Visible = false;
            }

            banner = new BannerAd(adUnitId, position, xDp, yDp, ++_bannerGeneration);
            _banners[adUnitId] = banner;
        }

        // Called outside the lock, because loading may run the hook's code.
        LoadBanner(banner);
    }

    private void LoadBanner(BannerAd banner)
    {
        // The hook decides first; with no hook, or with null as its answer, chance decides.
        AdLoadAnswer answer = _options.Hook?.AnswerLoad(AdFormat.Banner, banner.AdUnitId) ?? DrawAnswer(AdFormat.Banner);
        AdUnit unit;
        lock (_gate)
        {
            // The unit belongs to the id, not to the banner object, so the request and fill counts
            // continue across refreshes and re-created banners.
            unit = GetUnit(AdFormat.Banner, banner.AdUnitId);
            unit.State = AdUnitState.Loading;
            unit.Requests++;
        }

        _delivery.Post(answer.Delay, () => CompleteBannerLoad(banner, unit, answer));
    }

    private void CompleteBannerLoad(BannerAd banner, AdUnit unit, AdLoadAnswer answer)
    {
        AdInfo? info = null;
        lock (_gate)
        {
            // Returning here raises no event and schedules no refresh, so the loop of a destroyed
            // banner ends.
            if (banner.Destroyed)
            {
                return;
            }

            if (answer.Filled)
            {
                info = MakeInfo(AdFormat.Banner, banner.AdUnitId, answer);
                banner.Loaded = true;
                banner.Info = info;
                banner.Refreshes++;
                unit.State = AdUnitState.Ready;
                unit.Info = info;
                unit.Fills++;
            }
            else
            {
                // Only the unit records the failure. The banner keeps Loaded and Info from its
                // last fill, so a failed refresh does not take away the advert it had.
                unit.State = AdUnitState.Failed;
                unit.LastError = answer.Error!.Message;
            }
        }

        if (info != null)
        {
            OnBannerAdLoadedEvent?.Invoke(banner.AdUnitId, info);
        }
        else
        {
            OnBannerAdLoadFailedEvent?.Invoke(banner.AdUnitId, answer.Error!);
        }

        // A banner keeps refreshing itself, after a failure too, for as long as it exists.
        _delivery.Post(_options.BannerRefreshInterval, () =>
        {
            // The wait starts when a load completes, so adverts are spaced by the interval plus
            // the next load delay: with the default options, 30 seconds plus 0.5 to 2. The banner
            // may have been destroyed meanwhile, hence the new check.
            bool alive;
            lock (_gate)
            {
                alive = !banner.Destroyed;
            }

            if (alive)
            {
                LoadBanner(banner);
            }
        });
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        lock (_gate)
        {
            if (_banners.TryGetValue(adUnitId, out BannerAd? banner))
            {
                banner.Visible = visible;
            }
        }
    }

    /// <summary>A tap on the visible banner.</summary>
    public void ClickBanner(string adUnitId)
    {
        BannerAd? banner = GetBanner(adUnitId);
        // A banner that has never filled has no Info, and a tap on it is dropped. The info is
        // captured now, so the event names the advert that was tapped even if a refresh replaces
        // it before delivery.
        if (banner?.Info is { } info)
        {
            _delivery.Post(TimeSpan.Zero, () => OnBannerAdClickedEvent?.Invoke(adUnitId, info));
        }
    }

    private void Load(AdFormat format, string adUnitId)
    {
        AdUnit unit;
        lock (_gate)
        {
            unit = GetUnit(format, adUnitId);
            // A load already under way answers this call too, through the one event it will raise.
            if (unit.State == AdUnitState.Loading)
            {
                return;
            }

            // An advert still waiting to be shown is kept. The loaded event is raised again for
            // it, without counting a new request.
            if (unit.State == AdUnitState.Ready && unit.Info is { } ready)
            {
                _delivery.Post(TimeSpan.Zero, () => RaiseLoaded(format, adUnitId, ready));
                return;
            }
        }

        // Worked out with the lock released, so the hook does not run under it; DrawAnswer takes
        // the lock itself.
        AdLoadAnswer answer = _options.Hook?.AnswerLoad(format, adUnitId) ?? DrawAnswer(format);
        int token;
        lock (_gate)
        {
            unit.State = AdUnitState.Loading;
            unit.Requests++;
            // Numbers the request so that its completion can be matched to it. If two calls both
            // get past the check above and receive 4 and 5, the completion holding 4 finds 5 on
            // the unit and gives up.
            token = ++unit.Token;
        }

        _delivery.Post(answer.Delay, () => CompleteLoad(unit, token, answer));
    }

    private void CompleteLoad(AdUnit unit, int token, AdLoadAnswer answer)
    {
        AdInfo? info = null;
        lock (_gate)
        {
            // Drops a completion whose request was overtaken, or whose unit is no longer loading,
            // so one unit does not report the same load twice.
            if (unit.Token != token || unit.State != AdUnitState.Loading)
            {
                return;
            }

            if (answer.Filled)
            {
                info = MakeInfo(unit.Format, unit.Id, answer);
                unit.State = AdUnitState.Ready;
                unit.Info = info;
                unit.Fills++;
            }
            else
            {
                // An answer that is not filled must carry an Error, also when it comes from the
                // hook: its message is kept for the status rows and the error itself goes to the
                // event.
                unit.State = AdUnitState.Failed;
                unit.LastError = answer.Error!.Message;
            }
        }

        if (info != null)
        {
            RaiseLoaded(unit.Format, unit.Id, info);
        }
        else if (unit.Format == AdFormat.Rewarded)
        {
            OnRewardedAdLoadFailedEvent?.Invoke(unit.Id, answer.Error!);
        }
        else
        {
            OnInterstitialLoadFailedEvent?.Invoke(unit.Id, answer.Error!);
        }
    }

    private void RaiseLoaded(AdFormat format, string adUnitId, AdInfo info)
    {
        if (format == AdFormat.Rewarded)
        {
            OnRewardedAdLoadedEvent?.Invoke(adUnitId, info);
        }
        else
        {
            OnInterstitialLoadedEvent?.Invoke(adUnitId, info);
        }
    }

    private bool IsReady(AdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            return _units.TryGetValue((format, adUnitId), out AdUnit? unit) && unit.State == AdUnitState.Ready;
        }
    }

    private void Show(AdFormat format, string adUnitId)
    {
        AdInfo? info;
        AdErrorInfo? refusal = null;
        lock (_gate)
        {
            // Readiness is tested before the active session, so a unit with nothing loaded reports
            // NOT_READY even while another advert is on screen.
            info = _units.TryGetValue((format, adUnitId), out AdUnit? unit) && unit.State == AdUnitState.Ready ? unit.Info : null;
            if (info == null)
            {
                refusal = new AdErrorInfo(AdErrorInfo.NOT_READY, "Ad is not ready");
            }
            else if (_activeSession != null)
            {
                refusal = new AdErrorInfo(AdErrorInfo.ALREADY_SHOWING, "Another ad is showing");
            }
        }

        // The failure event needs an AdInfo, so a unit without an advert gets an empty one with no
        // creative.
        info ??= new AdInfo(adUnitId, format, string.Empty, 0, null);
        // The hook is asked only if the network itself has no objection. An answer without an
        // Error means that the advert goes ahead.
        AdShowAnswer answer = refusal == null ? _options.Hook?.AnswerShow(format, adUnitId) ?? AdShowAnswer.Display : AdShowAnswer.Display;
        refusal ??= answer.Error;
        if (refusal != null)
        {
            // The network's own two refusals leave the unit as it is, so an advert turned away
            // with ALREADY_SHOWING stays ready for a later show. Only an error from the hook with
            // another code uses it up.
            lock (_gate)
            {
                // A display failure uses the advert up; the next show needs a new load.
                if (refusal.Code != AdErrorInfo.NOT_READY && refusal.Code != AdErrorInfo.ALREADY_SHOWING && _units.TryGetValue((format, adUnitId), out AdUnit? failed))
                {
                    failed.State = AdUnitState.Idle;
                    failed.Info = null;
                    failed.LastError = refusal.Message;
                }
            }

            AdInfo failedInfo = info;
            _delivery.Post(TimeSpan.Zero, () =>
            {
                if (format == AdFormat.Rewarded)
                {
                    OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, refusal, failedInfo);
                }
                else
                {
                    OnInterstitialAdFailedToDisplayEvent?.Invoke(adUnitId, refusal, failedInfo);
                }
            });
            return;
        }

        float countdown = format == AdFormat.Rewarded ? _options.RewardedCountdownSeconds : _options.InterstitialCountdownSeconds;
        AdReward? reward = format == AdFormat.Rewarded ? new AdReward(_options.RewardLabel, _options.RewardAmount) : null;
        var session = new FullscreenAdSession(this, info, _muted, countdown, reward);
        lock (_gate)
        {
            // The indexer relies on the entry being there: info came from it and units are never
            // removed. State and session are set before the event and the presenter call, so both
            // find ActiveSession filled in.
            _units[(format, adUnitId)].State = AdUnitState.Showing;
            _activeSession = session;
        }

        // Posted before the presenter gets the session, so a delivery that keeps posting order
        // raises this ahead of the click, reward and hidden events.
        _delivery.Post(TimeSpan.Zero, () =>
        {
            if (format == AdFormat.Rewarded)
            {
                OnRewardedAdDisplayedEvent?.Invoke(adUnitId, session.Info);
            }
            else
            {
                OnInterstitialDisplayedEvent?.Invoke(adUnitId, session.Info);
            }
        });

        // The presenter is called directly on the caller's thread, not through the delivery, since
        // it may build scene objects. With no presenter and auto-close turned off, the session
        // stays active until something closes it, and other ready adverts are refused meanwhile.
        if (Presenter is { } presenter)
        {
            presenter.PresentFullscreen(session);
        }
        else if (_options.AutoCloseWithoutPresenter)
        {
            _delivery.Post(TimeSpan.FromSeconds(countdown), session.PlayThrough);
        }
    }

    /// <summary>
    /// Call with _gate held. Only loads come through here; IsReady and Show look the unit up
    /// themselves, so merely asking about an id adds no row to the debugger.
    /// </summary>
    private AdUnit GetUnit(AdFormat format, string adUnitId)
    {
        if (!_units.TryGetValue((format, adUnitId), out AdUnit? unit))
        {
            unit = new AdUnit(adUnitId, format);
            _units.Add((format, adUnitId), unit);
        }

        return unit;
    }

    private AdLoadAnswer DrawAnswer(AdFormat format)
    {
        // The lock also keeps one answer's draws together: fill, delay, then message or network
        // and revenue. With a seeded source, adding or reordering a draw changes the answers that
        // follow.
        lock (_gate)
        {
            bool testDevice = IsTestDevice();
            double fillRate = testDevice ? 1.0 : _options.FillRate;
            // A rate of 1 or more fills and a rate of 0 or less fails, both without a draw. At 0.9
            // a draw of 0.42 fills and one of 0.95 does not.
            bool filled = fillRate >= 1.0 || (fillRate > 0.0 && _random.Range(0f, 1f) < fillRate);
            double min = _options.MinLoadDelay.TotalSeconds;
            // If the maximum is set below the minimum, it is raised to it: 3 and 2 seconds become
            // a range from 3 to 3 instead of one running backwards.
            double max = Math.Max(min, _options.MaxLoadDelay.TotalSeconds);
            var delay = TimeSpan.FromSeconds(_random.Range((float)min, (float)max));
            if (!filled)
            {
                IReadOnlyList<string> messages = _options.FailureMessages;
                string message = messages.Count == 0 ? "No fill" : messages[_random.Range(0, messages.Count)];
                // The text picks the code: exactly "No fill" gives NO_FILL, any other configured
                // message NETWORK_ERROR.
                return AdLoadAnswer.Fail(message, message == "No fill" ? AdErrorInfo.NO_FILL : AdErrorInfo.NETWORK_ERROR, delay);
            }

            IReadOnlyList<string> names = _options.NetworkNames;
            string network = names.Count == 0 ? "HouseAds" : names[_random.Range(0, names.Count)];
            (float low, float high) = format switch
            {
                AdFormat.Banner => (0.0002f, 0.0015f),
                AdFormat.Interstitial => (0.004f, 0.025f),
                _ => (0.008f, 0.04f),
            };
            // Revenue is drawn from the format's range and rounded to six decimals, so 0.01234567
            // becomes 0.012346.
            return AdLoadAnswer.Fill(network, Math.Round(_random.Range(low, high), 6), delay);
        }
    }

    private AdInfo MakeInfo(AdFormat format, string adUnitId, AdLoadAnswer answer)
    {
        // Call with _gate held, because it uses the random source and the test device list. The
        // creative is picked when the load completes, so a device registered during the delay
        // already counts.
        AdCreative creative = AdCreativeCatalog.Pick(_random, format, IsTestDevice());
        return new AdInfo(adUnitId, format, answer.NetworkName, answer.Revenue, creative);
    }

    /// <summary>
    /// Call with _gate held. An empty device id never matches, even if the list has an empty entry;
    /// otherwise the match is exact, including case.
    /// </summary>
    private bool IsTestDevice() =>
        _options.DeviceAdvertisingId.Length > 0 && Array.IndexOf(_testDevices, _options.DeviceAdvertisingId) >= 0;

    /// <summary>
    /// Id and Format are fixed and can be read anywhere; the other properties change, and are read
    /// and written under _gate.
    /// </summary>
    private sealed class AdUnit(string id, AdFormat format)
    {
        public string Id { get; } = id;

        public AdFormat Format { get; } = format;

        public AdUnitState State { get; set; }

        public AdInfo? Info { get; set; }

        public string LastError { get; set; } = string.Empty;

        public int Requests { get; set; }

        public int Fills { get; set; }

        public int Token { get; set; }
    }

    // Moves the held callbacks on with the host's unscaled frame time, once a frame.
    private static System.Collections.IEnumerator FrameOrder(ManualAdDelivery delivery, FrameTime time)
    {
        while (true)
        {
            // Each pass moves the clock by one frame and then yields, with no end of its own. At
            // 60 frames a second a load delay of 0.5 seconds falls due after about 30 passes.
            delivery.Advance(time.UnscaledDeltaTime);
            yield return null;
        }
    }
}
