/*
 * Starts in Awake, which claims the single instance, hooks the engine's pause, focus and quit
 * events, asks for a check of the app services and runs Initialize. Initialize loads app_configs
 * and creates analytics, adverts, remote values, registration, feedback and the daily challenge in
 * that order, since the later ones use the earlier. Two further steps come by callback:
 * OnAppServicesChecked sets the remote defaults and initializes the remote values, and the
 * analytics report leads to the first fetch. Update then watches the frame rate and the day. The
 * ad-event half of the class shares AnalyticsManager, AdPlatform and the ad numbers.
 */
using System.Collections;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.RemoteConfig;

namespace Tessra.GameOps;

/// <summary>
/// The root of the ops layer, one per process: loads app_configs, creates and wires the ops services in a fixed
/// order, serves them as <see cref="IMainAppService"/>, relays every ad event to analytics and on to the game,
/// watches the frame rate and the calendar day, and folds the pause and focus notifications into one.
/// A section of app_configs that is missing a key or holds a wrong type switches off only the services that read
/// it; the game always starts.
/// </summary>
public sealed partial class TessraApp : Component, IMainAppService
{
    public const string OBJECT_NAME = "TessraApp";

    /// <summary>
    /// Compared with the truncated average: 47.9 is stored as 47 and counts as low, 48.2 as 48 and
    /// does not.
    /// </summary>
    private const float LOW_PERFORMANCE_FPS = 48f;

    // Used when the "Analytics" section is broken, so that sessions are still counted.
    private const int FALLBACK_SESSION_TIMEOUT = 30;
    /// <summary>
    /// Needed just to construct the manager when its section is broken; StartFirstFetch does not
    /// start the loop in that case.
    /// </summary>
    private const int FALLBACK_CACHE_EXPIRED = 3600;
    private const int FALLBACK_RETRY_NEXT_FETCH = 60;

    /// <summary>
    /// Collected until OnAppServicesChecked hands them to the client, so the game has to add its
    /// own before then.
    /// </summary>
    private readonly Dictionary<string, object> _defaultRemoteConfigs = new(StringComparer.Ordinal);
    /// <summary>
    /// Set on a second instance, whose Awake stopped early. Update and OnDestroy then return at
    /// once, so they touch neither services it never created nor those of the first.
    /// </summary>
    private bool _inert;
    private bool _enableFPSCounter;
    /// <summary>
    /// Length of a measuring window in seconds of game time; _refreshFPSTimeleft counts down from
    /// it.
    /// </summary>
    private float _fpsUpdateInterval;
    private float _fpsAccumulate;
    private int _totalFrames;
    private float _refreshFPSTimeleft;
    private bool _appInLowPerformance;
    private int _currentDay;
    /// <summary>
    /// The numbers logged with the next ads. They are copies of AnalyticsManager's values, renewed
    /// at closing and on a change of day.
    /// </summary>
    private int _interstitialAdNumber;
    private int _rewardedAdNumber;
    private bool _firstFetchStarted;
    /// <summary>
    /// True only if both ad sections of app_configs are valid; set once in CreateAdManager.
    /// </summary>
    private bool _adsEnabled;
    private bool _attributionEnabled;
    private bool _remoteFetchEnabled;
    private bool _enablePaddingBanner;
    /// <summary>
    /// The ids from app_configs, used while the remote value is empty.
    /// </summary>
    private string _bannerAdId = string.Empty;
    private string _interstitialAdId = string.Empty;
    private AppService? _app;
    private IClock _clock = null!;

    public event AppPaused? OnAppPaused;

    public event Action? OnAppQuit;

    public event AppPerfChanged? OnAppPerfChanged;

    public event Action? OnDateChanged;

    public event Action? OnRemoteConfigsUpdated;

    /// <summary>
    /// Raised in place of the automatic start when auto_run_first_fetch is off. Nothing here starts
    /// the fetch loop then; that takes a call to RemoteConfigsManager.Run.
    /// </summary>
    public event Action? ShouldRunFirstFetchRemoteConfigs;

    public static TessraApp? Instance { get; private set; }

    public AppConfigs AppConfigs { get; private set; } = new();

    /// <summary>
    /// Null until Initialize has created it, like RemoteConfigsManager.
    /// </summary>
    public AnalyticsManager AnalyticsManager { get; private set; } = null!;

    /// <summary>The ad manager; one that shows nothing when the ad configuration is broken.</summary>
    public IAdManager AdManager { get; private set; } = new DisabledAdManager();

    public string AdPlatform { get; private set; } = AnalyticsManager.AD_PLATFORM_NONE;

    public RemoteConfigsManager RemoteConfigsManager { get; private set; } = null!;

    /// <summary>Null when the "TGS" section of app_configs is broken.</summary>
    public TessraGameService? TessraGameService { get; private set; }

    /// <summary>Null when the "Feedback" section of app_configs is broken.</summary>
    public FeedbackManager? FeedbackManager { get; private set; }

    /// <summary>The daily challenge's back end ("Daily" section); not set up when no usable address is given.</summary>
    public DailyChallengeService? DailyChallengeService { get; private set; }

    /// <summary>
    /// Changes after OnAppPaused has been raised, so a listener that reads it during the event
    /// still sees the former state.
    /// </summary>
    public bool IsAppPaused { get; private set; }

    public bool IsFirebaseReady { get; private set; }

    public bool IsAdjustReady { get; private set; }

    /// <summary>
    /// Stays 0 until the first measuring window is complete.
    /// </summary>
    public int AverageFPS { get; private set; }

    public IFullscreenAdDelegate? FullscreenAdDelegate { get; set; }

    /// <summary>False when the ad sections of app_configs are broken: no advert is ever requested.</summary>
    public bool AdsEnabled => _adsEnabled;

    public bool IsInLowPerformance => _appInLowPerformance;

    public void RunOnMainThread(Action action) => SceneObject.Host.RunOnMainThread(action);

    public EngineHost Host => SceneObject.Host;

    /// <summary>
    /// Without a delegate the sound stays on.
    /// </summary>
    public bool ShouldMuteVideoAd() => FullscreenAdDelegate?.ShouldMuteVideoAd() ?? false;

    public void SetAppInputActive(bool active) => FullscreenAdDelegate?.FullscreenAdSetAppInputActive(active);

    public void SubscribeAppPause(AppPaused listener) => OnAppPaused += listener;

    public void UnSubscribeAppPause(AppPaused listener) => OnAppPaused -= listener;

    public void SubscribeAppQuit(Action listener) => OnAppQuit += listener;

    public void UnSubscribeAppQuit(Action listener) => OnAppQuit -= listener;

    public void SubscribeAppDateChanged(Action listener) => OnDateChanged += listener;

    public void UnSubscribeAppDateChanged(Action listener) => OnDateChanged -= listener;

    public void SubscribeAppPerfChanged(AppPerfChanged listener) => OnAppPerfChanged += listener;

    public void UnSubscribeAppPerfChanged(AppPerfChanged listener) => OnAppPerfChanged -= listener;

    /// <summary>Registers a remote default: a bool, a 64-bit integer, a 32-bit float or a string.</summary>
    public void AddDefaultRemoteConfig(string key, object value)
    {
        // The test is on the exact boxed type, with no conversion: a plain 0 is an int and is
        // refused, 0L is accepted.
        if (value is not (bool or long or float or string))
        {
            Log.Error($"[RemoteConfigs] Default \"{key}\" must be a bool, a long, a float or a string; ignored");
            return;
        }

        // The first value wins, so a default the game adds before the services check takes
        // precedence over the one that AddOpsRemoteDefaults adds under the same key.
        if (!_defaultRemoteConfigs.TryAdd(key, value))
        {
            Log.Error($"[RemoteConfigs] Default \"{key}\" added twice; the first value is kept");
        }
    }

    /// <summary>Applies the ops layer's own remote values, then lets the game read its keys.</summary>
    public void ShouldApplyFetchedConfigs()
    {
        if (_adsEnabled)
        {
            RemoteConfigClient client = RemoteConfigsManager.Client;
            string bannerId = client.GetValue("MAX_banner_ad_id").StringValue;
            // Empty text means that there is no remote id, and the one from app_configs takes
            // over.
            if (bannerId.Length == 0)
            {
                bannerId = _bannerAdId;
            }

            int paddingX = 0;
            int paddingY = 0;
            // With padding switched off in app_configs the remote offsets are not read and both
            // stay 0.
            if (_enablePaddingBanner)
            {
                paddingX = unchecked((int)client.GetValue("padding_banner_x_value").LongValue);
                paddingY = unchecked((int)client.GetValue("padding_banner_y_value").LongValue);
            }

            bool adaptive = client.GetValue("use_adaptive_banner").BooleanValue;
            AdManager.RefreshBannerConfigs(bannerId, paddingX, paddingY, adaptive);

            string interstitialId = client.GetValue("MAX_interstitial_ad_id").StringValue;
            AdManager.RefreshInterstitialConfigs(interstitialId.Length > 0 ? interstitialId : _interstitialAdId);

            // The type test also yields the concrete manager, as the debugger is not reached
            // through IAdManager here.
            if (client.GetValue("MAX_show_mediation_debugger").BooleanValue && AdManager is MAXAdManager max)
            {
                max.ShowMediationDebugger();
            }
        }

        // Raised last, so that listeners find the advert settings already renewed, and raised with
        // adverts off as well.
        OnRemoteConfigsUpdated?.Invoke();
    }

    protected override void Awake()
    {
        // The first instance wins. A later one returns before it subscribes to anything, which is
        // why OnDestroy has nothing to undo for it.
        if (Instance != null)
        {
            Log.Error("Tessra instance is already created!");
            _inert = true;
            return;
        }

        Instance = this;
        _clock = Host.Clock;
        _app = Host.Services.App;
        _app.Paused += OnApplicationPause;
        _app.FocusChanged += OnApplicationFocus;
        _app.Quitting += OnApplicationQuit;

        // OnAppServicesChecked uses the RemoteConfigsManager that Initialize creates, so its
        // action must not run before Initialize has done so.
        Host.AnalyticsSdk().AppServices.CheckAndFixDependencies(status => RunOnMainThread(() => OnAppServicesChecked(status)));
        Initialize();
    }

    protected override void Update()
    {
        if (_inert)
        {
            return;
        }

        if (_enableFPSCounter)
        {
            MonitorFrameRate();
        }

        CheckDateChanged();
    }

    protected override void OnDestroy()
    {
        if (_inert)
        {
            return;
        }

        // Works with adverts off too, because the property starts out with a DisabledAdManager and
        // not null.
        AdManager.CleanUp();
        // The handlers are taken off again so that the longer-lived app service does not call a
        // destroyed component.
        if (_app != null)
        {
            _app.Paused -= OnApplicationPause;
            _app.FocusChanged -= OnApplicationFocus;
            _app.Quitting -= OnApplicationQuit;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The order matters: the configuration decides which services exist, and the ad manager,
    /// registration and feedback are handed this object and may use its analytics.
    /// </summary>
    private void Initialize()
    {
        _currentDay = _clock.Now.Day;

        LoadAppConfigs();

        // The interval is checked only if the counter is switched on. If any of the three tests
        // fails, the frame rate is not measured and AverageFPS stays 0.
        if (Valid("enable_fps_counter", AppConfigsCheck.GENERAL, ConfigReading.Boolean)
            && AppConfigs.GetValue("enable_fps_counter", AppConfigsCheck.GENERAL).BooleanValue
            && Valid("fps_update_interval", AppConfigsCheck.GENERAL, ConfigReading.Double))
        {
            _enableFPSCounter = true;
            _fpsUpdateInterval = (float)AppConfigs.GetValue("fps_update_interval", AppConfigsCheck.GENERAL).DoubleValue;
            _refreshFPSTimeleft = _fpsUpdateInterval;
        }

        int sessionTimeout = SessionTimeout();
        AnalyticsManager = new AnalyticsManager(sessionTimeout, this);
        // Subscribed, and the agents added, before StartTracking, so that a report made during
        // that call is not missed and the agents are there to receive it.
        AnalyticsManager.OnRequiredUserPropertiesReported += OnRequiredUserPropertiesReported;
        AddDefaultAgents(sessionTimeout);
        AnalyticsManager.StartTracking();

        // Read after tracking has started, to give the first ads of this run their numbers.
        _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;
        _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;

        CreateAdManager();
        CreateRemoteConfigsManager();
        CreateGameService();
        CreateFeedbackManager();
        // Text gives empty strings for missing keys, so the service is created in any case and
        // judges the address itself.
        DailyChallengeService = new DailyChallengeService(
            Text("url", DailyChallengeService.SECTION),
            Text("tgs_user_name", AppConfigsCheck.TGS),
            Text("tgs_password", AppConfigsCheck.TGS),
            this);

        // Attribution waits for the ad SDK only so as not to compete with its start; without adverts it starts now.
        if (!_adsEnabled)
        {
            MAXSDKInitialized();
        }
    }

    private void LoadAppConfigs()
    {
        AppConfigs = new AppConfigs();
        TextResources resources = Host.Services.Resources;
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        byte[]? bytes = resources.LoadBytes(AppConfigs.RESOURCE_NAME);
        // Neither failure stops the start: the section checks that follow find no usable values
        // and switch their services off one by one.
        if (bytes == null)
        {
            Log.Error("[AppConfigs] No app_configs resource: the ops services run switched off");
        }
        else if (!AppConfigs.Load(bytes))
        {
            Log.Error("[AppConfigs] app_configs did not parse: the ops services run switched off");
        }

        RegisterSecrets();

        // The stand-ins read their own sections first; their keys are optional.
        SdkStandIns.Configure(Host, AppConfigs);
    }

    // Credentials must never reach the stand-ins' files or the log, in clear or in any encoding.
    private void RegisterSecrets()
    {
        SecretRedactor redactor = Host.AnalyticsSdk().Redactor;
        redactor.Add(Text("MAX_SDK_key", AppConfigsCheck.MAX));
        redactor.Add(Text("android_app_token", AppConfigsCheck.ADJUST));
        redactor.Add(Text("android_api_key", AppConfigsCheck.FLURRY));
        redactor.AddBasicCredentials(Text("tgs_user_name", AppConfigsCheck.TGS), Text("tgs_password", AppConfigsCheck.TGS));
        // Installed once the redactor knows the values above; from here on log text passes through
        // it.
        Log.Redact = redactor.Redact;
    }

    private int SessionTimeout()
    {
        if (Valid("duration_session_timeout", AppConfigsCheck.ANALYTICS, ConfigReading.Long))
        {
            // Reached only after Valid has accepted the key as a long.
            return Narrow("duration_session_timeout", AppConfigsCheck.ANALYTICS);
        }

        Log.Error($"[AppConfigs] Sessions use a time-out of {FALLBACK_SESSION_TIMEOUT}s");
        return FALLBACK_SESSION_TIMEOUT;
    }

    private void AddDefaultAgents(int sessionTimeout)
    {
        // The whole section is checked because the names and tokens below are read without further
        // tests. The result is kept for MAXSDKInitialized, which reads the same section later.
        _attributionEnabled = AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.ADJUST);
        if (_attributionEnabled)
        {
            // The agent does not use the app token: the attribution service is started by this object.
            AnalyticsManager.AddAgent(new AdjustAnalyticsAgent(
                string.Empty,
                AppConfigs.GetValue("event_names", AppConfigsCheck.ADJUST).StringValue.Split(';'),
                AppConfigs.GetValue("android_event_tokens", AppConfigsCheck.ADJUST).StringValue.Split(';'),
                this));
        }
        else
        {
            Log.Error("[AppConfigs] Attribution is off");
        }

        AnalyticsManager.AddAgent(new FirebaseAnalyticsAgent(this));

        // The && chain stops at the first failure, so the API key is not examined while Flurry is
        // switched off.
        if (Valid("using_flurry", AppConfigsCheck.FLURRY, ConfigReading.Boolean)
            && AppConfigs.GetValue("using_flurry", AppConfigsCheck.FLURRY).BooleanValue
            && Valid("android_api_key", AppConfigsCheck.FLURRY, ConfigReading.String))
        {
            string apiKey = AppConfigs.GetValue("android_api_key", AppConfigsCheck.FLURRY).StringValue;
            int apiLevel = Host.Services.Device.ApiLevel;
            AnalyticsManager.AddAgent(new FlurryAnalyticsAgent(apiKey, sessionTimeout, apiLevel < 23, Host.AnalyticsSdk()));
        }
    }

    private void CreateAdManager()
    {
        // The single & has both sections checked even if the first is broken; && would skip the
        // second.
        _adsEnabled = AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.MAX) & AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.AD);
        if (!_adsEnabled)
        {
            Log.Error("[AppConfigs] Adverts are off");
            // AdManager remains the DisabledAdManager and AdPlatform remains AD_PLATFORM_NONE, so
            // callers need no null check.
            return;
        }

        _bannerAdId = AppConfigs.GetValue("MAX_android_banner_ad_id", AppConfigsCheck.MAX).StringValue;
        _interstitialAdId = AppConfigs.GetValue("MAX_android_interstitial_ad_id", AppConfigsCheck.MAX).StringValue;
        _enablePaddingBanner = AppConfigs.GetValue("enable_padding_banner", AppConfigsCheck.AD).BooleanValue;
        bool adaptive = AppConfigs.GetValue("use_adaptive_banner", AppConfigsCheck.AD).BooleanValue;
        string sdkKey = AppConfigs.GetValue("MAX_SDK_key", AppConfigsCheck.MAX).StringValue;
        bool debugger = AppConfigs.GetValue("MAX_show_mediation_debugger", AppConfigsCheck.MAX).BooleanValue;

        // The manager calls MAXSDKInitialized when the ad SDK is up, and that starts the
        // attribution service.
        var manager = new MAXAdManager(sdkKey, MAXSDKInitialized, _enablePaddingBanner, adaptive, _bannerAdId, _interstitialAdId, this, debugger);
        AdManager = manager;
        AdPlatform = AnalyticsManager.AD_PLATFORM_MAX;
        // Sends the manager's ad callbacks to the handlers in the ad-event half of this class.
        manager.AdEventsListener = this;

        string[] testDevices = AppConfigs.GetValue("test_devices", AppConfigsCheck.AD).ListValue;
        if (testDevices.Length > 0)
        {
            manager.SetTestDevices(testDevices);
        }
    }

    private void CreateRemoteConfigsManager()
    {
        // Kept in a field because StartFirstFetch needs the answer later to decide whether to
        // fetch.
        _remoteFetchEnabled = AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.REMOTE_CONFIGS);
        if (_remoteFetchEnabled)
        {
            RemoteConfigsManager = new RemoteConfigsManager(
                Narrow("duration_cache_expired", AppConfigsCheck.REMOTE_CONFIGS),
                Narrow("duration_retry_next_fetch", AppConfigsCheck.REMOTE_CONFIGS),
                this);
        }
        else
        {
            // Still made, so that the defaults are applied and the game hears of them; it just never fetches.
            Log.Error("[AppConfigs] Remote values are not fetched");
            RemoteConfigsManager = new RemoteConfigsManager(FALLBACK_CACHE_EXPIRED, FALLBACK_RETRY_NEXT_FETCH, this);
        }
    }

    private void CreateGameService()
    {
        if (!AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.TGS))
        {
            Log.Error("[AppConfigs] User registration is off");
            return;
        }

        // All values are read directly, which relies on the section check above.
        TessraGameService = new TessraGameService(
            AppConfigs.GetValue("firebase_project_id", AppConfigsCheck.TGS).StringValue,
            AppConfigs.GetValue("tgs_root_api", AppConfigsCheck.TGS).StringValue,
            AppConfigs.GetValue("tgs_api_users", AppConfigsCheck.TGS).StringValue,
            AppConfigs.GetValue("tgs_user_name", AppConfigsCheck.TGS).StringValue,
            AppConfigs.GetValue("tgs_password", AppConfigsCheck.TGS).StringValue,
            Narrow("max_retry_count", AppConfigsCheck.TGS),
            Narrow("time_to_next_register", AppConfigsCheck.TGS),
            this);
        // The handlers are attached before the first RegisterUser, so an outcome raised during
        // that call is not lost.
        TessraGameService.OnRegisterSuccessEvent += OnTGSRegisterSuccess;
        TessraGameService.OnRegisterFailedEvent += OnTGSRegisterFailed;
        TessraGameService.OnRegisterIgnoreByCache += OnTGSRegisterIgnoreByCache;
        TessraGameService.RegisterUser();
        // Each return to the foreground asks for registration again; whether a request is really
        // sent is up to the service.
        OnAppPaused += paused =>
        {
            if (!paused)
            {
                TessraGameService.RegisterUser();
            }
        };
    }

    private void CreateFeedbackManager()
    {
        if (!AppConfigsCheck.IsSectionValid(AppConfigs, AppConfigsCheck.FEEDBACK))
        {
            Log.Error("[AppConfigs] Feedback is off");
            return;
        }

        FeedbackManager = new FeedbackManager(AppConfigs.GetValue("api_endpoint", AppConfigsCheck.FEEDBACK).StringValue, this);
    }

    private void OnAppServicesChecked(DependencyStatus status)
    {
        // On any other status IsFirebaseReady stays false and the remote values are not
        // initialized. The routines that wait for these two keep waiting.
        if (status != DependencyStatus.Available)
        {
            Log.Error($"[TessraApp] App services unavailable: {status}");
            return;
        }

        // Has to be set before RemoteConfigsManager.Initialize below, whose final check applies
        // restored values only if the app is ready.
        IsFirebaseReady = true;
        Log.Info("Firebase is ready!");
        AnalyticsSdk sdk = Host.AnalyticsSdk();
        SdkGuard.Run("[TessraApp] ", "Enable analytics collection", () => sdk.Analytics.SetAnalyticsCollectionEnabled(true));
        SdkGuard.Run("[TessraApp] ", "Set app services log level", () => sdk.AppServices.SetLogLevel("Warning"));
        SdkGuard.Run("[TessraApp] ", "Install crash reporter", sdk.Crashes.Install);

        // The defaults must be in the client before Initialize, since that can lead straight to
        // ShouldApplyFetchedConfigs, which reads values.
        AddOpsRemoteDefaults();
        RemoteConfigsManager.Client.SetDefaults(_defaultRemoteConfigs);
        RemoteConfigsManager.Initialize();
    }

    /// <summary>
    /// Flag and Text turn missing keys into false and empty text, so broken sections still give
    /// defaults of a permitted type. The paddings are written 0L because an int would be refused.
    /// </summary>
    private void AddOpsRemoteDefaults()
    {
        AddDefaultRemoteConfig("MAX_show_mediation_debugger", Flag("MAX_show_mediation_debugger", AppConfigsCheck.MAX));
        AddDefaultRemoteConfig("banner_ad_id", Text("MAX_android_banner_ad_id", AppConfigsCheck.MAX));
        AddDefaultRemoteConfig("interstitial_ad_id", Text("MAX_android_interstitial_ad_id", AppConfigsCheck.MAX));
        AddDefaultRemoteConfig("padding_banner_x_value", 0L);
        AddDefaultRemoteConfig("padding_banner_y_value", 0L);
        AddDefaultRemoteConfig("use_adaptive_banner", Flag("use_adaptive_banner", AppConfigsCheck.AD));
        AddDefaultRemoteConfig("performance_monitor", Flag("trace_enabled", AppConfigsCheck.PERFORMANCE_MONITOR));
    }

    private void OnRequiredUserPropertiesReported()
    {
        // The report comes again with every new session; the fetch loop must start only once.
        if (!_firstFetchStarted)
        {
            _firstFetchStarted = true;
            StartRoutine(StartFirstFetch());
        }
    }

    private IEnumerator StartFirstFetch()
    {
        // The analytics report can come before the services check has finished, so the routine
        // looks again every frame until the manager is ready.
        while (RemoteConfigsManager == null || !RemoteConfigsManager.IsInitialized)
        {
            yield return null;
        }

        // Ends with neither a fetch nor an event. It also protects the GetValue below, which
        // relies on a valid section.
        if (!_remoteFetchEnabled)
        {
            yield break;
        }

        if (AppConfigs.GetValue("auto_run_first_fetch", AppConfigsCheck.REMOTE_CONFIGS).BooleanValue)
        {
            Log.Info("StartFetchingRemoteConfigs!");
            RemoteConfigsManager.Run();
        }
        else
        {
            ShouldRunFirstFetchRemoteConfigs?.Invoke();
        }
    }

    /// <summary>
    /// Called by the ad manager once its SDK is up, or directly by Initialize when adverts are off.
    /// </summary>
    private void MAXSDKInitialized()
    {
        // The ad SDK may report its start more than once; the attribution service starts once.
        if (!_attributionEnabled || IsAdjustReady)
        {
            return;
        }

        bool sandbox = AppConfigs.GetValue("sandbox", AppConfigsCheck.ADJUST).BooleanValue;
        int logLevel = AppConfigs.GetValue("log_level", AppConfigsCheck.ADJUST).IntValue;
        string appToken = AppConfigs.GetValue("android_app_token", AppConfigsCheck.ADJUST).StringValue;
        var config = new AttributionConfig(appToken, sandbox ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = logLevel,
            AttributionChanged = AnalyticsManager.AdjustAttributionChangedDelegate,
            SendInBackground = true,
        };

        _ = new SceneObject(Host, "Adjust");
        try
        {
            Host.AnalyticsSdk().Attribution.Start(config);
            // Set only after Start has returned. If it throws, the flag stays false and a further
            // report from the ad SDK tries again.
            IsAdjustReady = true;
        }
        catch (Exception e)
        {
            Log.Warning($"[TessraApp] Attribution did not start: {e.GetType().Name}: {e.Message}");
        }
    }

    private void OnTGSRegisterSuccess(string userId) => StartRoutine(SetAnalyticsUserId(userId));

    /// <summary>
    /// Registration can succeed before the app services are ready, so the id is held in this
    /// routine until they are.
    /// </summary>
    private IEnumerator SetAnalyticsUserId(string userId)
    {
        while (!IsFirebaseReady)
        {
            yield return null;
        }

        AnalyticsSdk sdk = Host.AnalyticsSdk();
        SdkGuard.Run("[TessraApp] ", "Set analytics user id", () => sdk.Analytics.SetUserId(userId));
        SdkGuard.Run("[TessraApp] ", "Set crash reporter user id", () => sdk.Crashes.SetUserId(userId));
        AnalyticsManager.TrackEvent("TGS_RegisterUserSuccess", false);
    }

    /// <summary>
    /// Only the message is sent to analytics; the error code is not part of the event.
    /// </summary>
    private void OnTGSRegisterFailed(TessraGameService.ErrorCode errorCode, string errorMessage) =>
        AnalyticsManager.TrackEventWithParameters(
            "TGS_RegisterUserFailed",
            new OrderedDictionary<string, object?> { ["error_message"] = errorMessage },
            false);

    private void OnTGSRegisterIgnoreByCache(string userId)
    {
    }

    private void MonitorFrameRate()
    {
        float delta = Time.DeltaTime;

        // A frozen game (time scale 0) has no frame rate to measure; 0 ÷ 0 would poison the whole window.
        if (delta <= 0f)
        {
            return;
        }

        // The countdown uses scaled time, so at half speed a window of 1 second lasts 2 real
        // seconds.
        _refreshFPSTimeleft -= delta;
        // Dividing the time scale by the scaled delta gives the real rate: at scale 0.5 a frame of
        // 20 ms has a delta of 0.01, and 0.5 / 0.01 = 50.
        _fpsAccumulate += Time.TimeScale / delta;
        _totalFrames++;
        if (_refreshFPSTimeleft > 0f)
        {
            return;
        }

        // The mean of the frames' own rates, cut to a whole number: frames of 10 ms and 40 ms at
        // normal speed give (100 + 25) / 2 = 62.5, stored as 62.
        AverageFPS = (int)(_fpsAccumulate / _totalFrames);
        // Listeners are told only when the state flips, not after every window. With 60, 45, 40
        // and 50 in turn they hear true at 45 and false at 50.
        if (AverageFPS >= LOW_PERFORMANCE_FPS && _appInLowPerformance)
        {
            Log.Warning("App back to normal performance!");
            _appInLowPerformance = false;
            OnAppPerfChanged?.Invoke(false);
        }
        else if (AverageFPS < LOW_PERFORMANCE_FPS && !_appInLowPerformance)
        {
            Log.Warning("App is running in low performance!");
            _appInLowPerformance = true;
            OnAppPerfChanged?.Invoke(true);
        }

        _fpsAccumulate = 0f;
        _totalFrames = 0;
        _refreshFPSTimeleft = _fpsUpdateInterval;
    }

    private void CheckDateChanged()
    {
        int day = _clock.Now.Day;
        if (day == _currentDay)
        {
            return;
        }

        // Stored before the event is raised, so a check made from within a listener does not raise
        // it again.
        _currentDay = day;
        OnDateChanged?.Invoke();
        // Read after the listeners have run, so that any counter reset on the new day is already
        // included.
        _interstitialAdNumber = AnalyticsManager.InterstitialAdNumber;
        _rewardedAdNumber = AnalyticsManager.RewardedAdNumber;
    }

    private void OnApplicationPause(bool paused) => HandlePause(paused);

    private void OnApplicationFocus(bool focused) => HandlePause(!focused);

    /// <summary>
    /// Losing focus counts as a pause. If pause(true) is followed by focus(false), the second finds
    /// the state unchanged and listeners hear of it once; the way back works alike.
    /// </summary>
    private void HandlePause(bool paused)
    {
        if (paused != IsAppPaused)
        {
            if (!paused)
            {
                // A day that changed while the app was away is announced before the resume, so
                // pause listeners already work with the new day's numbers.
                CheckDateChanged();
            }

            OnAppPaused?.Invoke(paused);
        }

        IsAppPaused = paused;
    }

    private void OnApplicationQuit() => OnAppQuit?.Invoke();

    private bool Valid(string key, string section, ConfigReading reading) => AppConfigsCheck.IsValid(AppConfigs, key, section, reading);

    /// <summary>
    /// Keeps the low 32 bits without an exception: 3600 stays 3600, but 4294967297 becomes 1.
    /// </summary>
    private int Narrow(string key, string section) => unchecked((int)AppConfigs.GetValue(key, section).LongValue);

    /// <summary>
    /// For keys that may be absent: gives empty text where a direct GetValue would need a check
    /// first.
    /// </summary>
    private string Text(string key, string section) =>
        AppConfigs.TryGetValue(key, section, out ConfigValue value) ? value.StringValue : string.Empty;

    /// <summary>
    /// False for a missing key, for a value that does not read as a boolean and for a plain false.
    /// </summary>
    private bool Flag(string key, string section) =>
        AppConfigs.TryGetValue(key, section, out ConfigValue value) && value.TryGetBoolean(out bool flag) && flag;
}
