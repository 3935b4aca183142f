using System.Collections;
using System.Globalization;
using Tessra.Common;
using Tessra.Common.Native;
using Tessra.Common.UI;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.RemoteConfig;

/// <summary>
/// How the application comes up: the creation sequence (the ops bootstrap with the game's remote defaults and the
/// leaderboard, the rule record, the player's switches, the state machine), the apply step that stores the game's
/// remote values, and the start-up routine that waits behind the loading screen for the app services and the
/// first remote values before it enters Init and then steps the state machine once a frame.
/// </summary>
public sealed partial class GameFlow : IFullscreenAdDelegate
{
    /// <summary>How long the first launch waits for the first remote fetch.</summary>
    public const float FIRST_FETCH_WAIT = 10f;

    /// <summary>How long start-up waits for the app services and the first apply step before it goes on without.</summary>
    public const float APP_SERVICES_WAIT = 10f;

    /// <summary>Seconds away from the app before the return interstitial, until the remote values say otherwise.</summary>
    public const int DEFAULT_TIME_MINIMIZE_WATCH_AD = 180;

    private bool _remoteConfigsAreUpdated;
    private string _leaderboardId = string.Empty;
    private NativeLeaderboardManager? _leaderboardManager;
    private bool _initializedLeaderboardService;
    private bool _startsApplication;
    private bool _keepLogOutput;
    private bool _appServicesTimedOut;

    /// <summary>
    /// The flow runs the whole application: the ops layer, the states and the screens. Without it (gameplay tests,
    /// tools) it only serves sounds, images and generators.
    /// </summary>
    public bool StartsApplication
    {
        get => _startsApplication;
        set => _startsApplication = value;
    }

    /// <summary>A development build keeps the engine's log output on.</summary>
    public bool KeepLogOutput
    {
        get => _keepLogOutput;
        set => _keepLogOutput = value;
    }

    public NativeLeaderboardManager? LeaderboardManager => _leaderboardManager;

    public string LeaderboardId => _leaderboardId;

    /// <summary>The first apply step of the remote values has run.</summary>
    public bool RemoteConfigsAreUpdated => _remoteConfigsAreUpdated;

    /// <summary>The game configuration written as indented JSON at creation.</summary>
    public string DebugGameConfigString => _debugGameConfigString;

    private int LocalHighScore => _leaderboardManager?.GetLocalHighScore(_leaderboardId) ?? 0;

    public bool ShouldMuteVideoAd() => !IsSfxOn;

    public void FullscreenAdSetAppInputActive(bool enable) => UIManager.Instance?.SetUIInteractable(enable);

    public void ShowLeaderboard() => _leaderboardManager?.ShowLeaderboard(_leaderboardId);

    public void ReportUserScore(int score) => _leaderboardManager?.ReportPlayerScore(score, _leaderboardId);

    public void InitLeaderboardService(bool silent)
    {
        if (_initializedLeaderboardService || _leaderboardManager == null)
        {
            return;
        }

        _leaderboardManager.Authenticate(TessraApp.OBJECT_NAME, silent);
        _initializedLeaderboardService = true;
    }

    /// <summary>Stores the game's remote values; run at every announcement of new ones.</summary>
    public void ApplyFetchedConfigs()
    {
        if (_tessraApp == null)
        {
            return;
        }

        bool maxEnabled = ConfigBool("MAX_enable", "MAX");
        _remoteConfigsAreUpdated = true;
        RemoteConfigClient remote = _tessraApp.RemoteConfigsManager.Client;
        ActiveLogDifficult = remote.GetValue("active_log_difficult").BooleanValue;
        _appLaunchInterstitialAdId = remote.GetValue(maxEnabled ? "MAX_ad_init_id" : "ad_init_id").StringValue;
        InitWatchAd = remote.GetValue("active_watch_ad_init").BooleanValue;
        MinimizeWatchAd = remote.GetValue("active_watch_ad_minimize").BooleanValue;
        string seconds = remote.GetValue("time_minimize_watch_ad").StringValue;
        if (long.TryParse(seconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out long time))
        {
            TimeMinimizedWatchAd = unchecked((int)time);
        }
        else
        {
            Log.Warning($"[GameFlow] \"time_minimize_watch_ad\" is \"{seconds}\", not whole seconds; {TimeMinimizedWatchAd} s is kept");
        }

        // Stored for the next launch; the record in use is not replaced while the process runs.
        StringGameConfig = remote.GetValue("game_config").StringValue;
    }

    protected override void Start()
    {
        if (_startsApplication)
        {
            StartRoutine(StartUp());
        }
    }

    partial void OnCreated()
    {
        if (!_startsApplication)
        {
            return;
        }

        AppService app = SceneObject.Host.Services.App;
        app.MultiTouchEnabled = false;
        app.TargetFrameRate = 60;
        if (SceneObject.Host.Services.Device.ApiLevel >= 24)
        {
            InitializeSocialNetwork();
        }

        app.LogEnabled = _keepLogOutput;
        SetupTessraApp();
        LoadConfig();
        LoadPlayerSettings();
        SceneObject.Host.Haptics().Initialize();
        _debugGameConfigString = JsonObjectSerializer.ToJson(_gameConfigs, GameRecords.Default, prettyPrint: true);
        _gsMachine = new GSMachine();
    }

    partial void OnDestroying()
    {
        if (_loadingUI != null)
        {
            UIManager.Instance?.ReleaseUI(_loadingUI, true);
            _loadingUI = null;
        }
    }

    // The social network's SDK is started with no callbacks; nothing else of it is used.
    private static void InitializeSocialNetwork()
    {
    }

    private void SetupTessraApp()
    {
        var tessraObject = new SceneObject(SceneObject.Host, TessraApp.OBJECT_NAME);
        _tessraApp = tessraObject.AddComponent<TessraApp>();
        _tessraApp.FullscreenAdDelegate = this;
        _tessraApp.OnRemoteConfigsUpdated += ApplyFetchedConfigs;

        _tessraApp.AddDefaultRemoteConfig("active_log_difficult", false);
        _tessraApp.AddDefaultRemoteConfig("ad_init_id", ConfigString("android_app_launch_interstitial_ad_id", "Ad"));
        _tessraApp.AddDefaultRemoteConfig("MAX_ad_init_id", ConfigString("MAX_android_app_launch_interstitial_ad_id", "MAX"));
        _tessraApp.AddDefaultRemoteConfig("active_watch_ad_minimize", false);
        _tessraApp.AddDefaultRemoteConfig("active_watch_ad_init", false);
        _tessraApp.AddDefaultRemoteConfig("time_minimize_watch_ad", (float)DEFAULT_TIME_MINIMIZE_WATCH_AD);
        _tessraApp.AddDefaultRemoteConfig("game_config", JsonObjectSerializer.ToJson(_gameConfigs, GameRecords.Default));

        string[] ids = ConfigString("GPGS_leaderboard_ids", "Leaderboard").Split(';');
        _leaderboardId = ids[0];
        bool debug = ConfigBool("GPGS_debug", "Leaderboard");
        _leaderboardManager = new NativeLeaderboardManager(ids, _tessraApp, debug);
        SetUpLeaderboardScreen();
    }

    private void LoadConfig()
    {
        CreateGenerators();
        string stored = StringGameConfig;
        if (stored.Length > 0)
        {
            // A stored record that does not parse or cannot be played gives the built-in one, with a warning.
            _gameConfigs = GameConfigsReader.Read(stored);
        }
    }

    private IEnumerator StartUp()
    {
        RequestInterstitial();
        if (!_tessraApp!.IsFirebaseReady)
        {
            ShowLoading();
            float waited = 0f;
            while (!_tessraApp.IsFirebaseReady && waited < APP_SERVICES_WAIT)
            {
                waited += Time.DeltaTime;
                yield return null;
            }

            if (!_tessraApp.IsFirebaseReady)
            {
                Log.Warning($"[GameFlow] The app services did not report ready within {APP_SERVICES_WAIT} s; starting on the built-in and stored values");
                _appServicesTimedOut = true;
            }
        }

        yield return WaitForRemoteConfigsDoneFetched(FIRST_FETCH_WAIT);
        AdManager?.RequestInterstitial(_appLaunchInterstitialAdId, autoRetry: false);
        HideLoading();
        PrepareRating();
        _gsMachine!.Init(OnStateChanged, GameState.Init);
        while (true)
        {
            _gsMachine.StateUpdate();
            HoldMusic();
            yield return null;
        }
    }

    private IEnumerator WaitForRemoteConfigsDoneFetched(float duration)
    {
        // Without the app services nothing is fetched or applied: the values stored at the last launch stay.
        if (_appServicesTimedOut && !_tessraApp!.IsFirebaseReady)
        {
            ApplyBuiltInConfigs();
            yield break;
        }

        RemoteConfigsManager remote = _tessraApp!.RemoteConfigsManager;
        bool ready = Done1stFetchedRemoteConfigs;
        if (!ready)
        {
            ready = remote.IsFirstFetchCompleted;
        }

        if (!ready)
        {
            ShowLoading();
            float elapsed = 0f;
            while (!remote.IsFirstFetchCompleted && elapsed < duration)
            {
                elapsed += Time.DeltaTime;
                yield return null;
            }

            if (remote.IsFirstFetchSuccessful)
            {
                remote.CheckApplyLastFetchedConfigs();
                Done1stFetchedRemoteConfigs = true;
            }
        }

        ShowLoading();
        while (!_remoteConfigsAreUpdated)
        {
            yield return null;
        }
    }

    // The remote defaults stand in for values that no launch has stored yet, as an apply step would have written them.
    private void ApplyBuiltInConfigs()
    {
        _appLaunchInterstitialAdId = ConfigBool("MAX_enable", "MAX")
            ? ConfigString("MAX_android_app_launch_interstitial_ad_id", "MAX")
            : ConfigString("android_app_launch_interstitial_ad_id", "Ad");
        if (!Settings.HasKey(KEY_ACTIVE_LOG_DIFFICULT))
        {
            ActiveLogDifficult = false;
        }

        if (!Settings.HasKey(KEY_INIT_WATCH_AD))
        {
            InitWatchAd = false;
        }

        if (!Settings.HasKey(KEY_MINIMIZE_WATCH_AD))
        {
            MinimizeWatchAd = false;
        }

        if (!Settings.HasKey(KEY_TIME_MINIMIZE_WATCH_AD))
        {
            TimeMinimizedWatchAd = DEFAULT_TIME_MINIMIZE_WATCH_AD;
        }
    }

    private string ConfigString(string key, string section) =>
        _tessraApp!.AppConfigs.TryGetValue(key, section, out ConfigValue value) ? value.StringValue : string.Empty;

    private bool ConfigBool(string key, string section) =>
        _tessraApp!.AppConfigs.TryGetValue(key, section, out ConfigValue value) && value.TryGetBoolean(out bool on) && on;
}
