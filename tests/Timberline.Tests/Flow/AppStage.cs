using System.Numerics;
using Tessra.Common.UI;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Analytics;
using Timberline.Tests.Gameplay;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Flow;

/// <summary>
/// The whole application headless, as the desktop starts it: the first scene with every screen, the flow running
/// the ops layer, the house-ad network on manual delivery with a script for every load, scripted remote values,
/// an in-process game service and fresh analytics stand-ins, a manual clock moved with the frames and a seeded
/// source. The settings store outlives the stage, so a second stage on it is the next launch. A new player skips
/// the tutorial unless the test plays it. Each frame first
/// lets the ad network deliver what fell due, then waits for any request on the wire, then runs the frame.
/// </summary>
internal sealed class AppStage : IDisposable
{
    public const float DT = 1f / 60f;
    public const string INTERSTITIAL = "house_interstitial";
    public const string LAUNCH_INTERSTITIAL = "house_app_launch_interstitial";
    public const string BANNER = "house_banner";

    private static readonly Lazy<GameSounds> _sounds = new(GameSounds.Build);
    private static readonly Lazy<GameMusic> _music = new(GameMusic.Build);

    public static readonly DateTime Start = new(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    public AppStage(MemorySettingsStore? settings = null, DateTime? utcNow = null, string remoteValues = "{}", Action<AppStage>? beforeStart = null, bool appServicesReady = true, int seed = 11, bool haptics = false, Func<HttpHookRequest, HttpResponseMessage?>? answer = null, bool keepLogOutput = false, bool skipTutorial = true, Func<bool>? online = null)
    {
        SkipsTutorial = skipTutorial;
        Settings = settings ?? new MemorySettingsStore();
        Http = new HttpHook(answer ?? (_ => HttpHook.Respond(200, TessraAppFixture.REGISTERED)));
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        Game = new HeadlessStage
        {
            Seed = seed,
            Clock = new ManualClock(utcNow ?? Start),
            Settings = Settings,
            Http = Http,
            Resources = resources,
            Backend = ViewStage.Backend,
            Audio = Audio,
            Device = new DeviceOptions { HapticsSupported = haptics, Reachability = online },
        }.Game();
        Game.InputDispatcher.DestroyImmediate();
        Ads.AnswerEveryLoad((_, _) => AdLoadAnswer.Fill(delay: TimeSpan.FromSeconds(LoadSeconds)));
        Ads.AnswerEveryShow((_, _) => AdShowAnswer.Display);
        Network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = Delivery,
            Hook = Ads,
            Random = new RandomSource(5),
            InitializeDelay = TimeSpan.FromSeconds(0.2),
            InterstitialCountdownSeconds = 2f,
        });
        Game.Host.Use(Network);
        RemoteValues = new ScriptedRemoteConfigSource().RespondAlways(() => RemoteFetchResponse.Ok(remoteValues));
        Game.Host.Use(RemoteConfigClient.ForHost(Game.Host, RemoteValues));
        Sdk = new AnalyticsSdk(new AnalyticsSdkOptions
        {
            DependencyCheckSeconds = 0.3f,
            TrackerName = string.Empty,
            DependencyResult = appServicesReady ? DependencyStatus.Available : DependencyStatus.UnavailableOther,
        });
        Game.Host.Use(Sdk);
        beforeStart?.Invoke(this);

        Flow = GameScene.Build(Game.Host, ViewStage.Art, Game.UICamera, art =>
        {
            SceneDirectorObject = Tessra.Common.SceneDirector.Create(Game.Host).SceneObject;
            GameFlow flow = GameScene.CreateFlow(art, Sounds, Music);
            AppScene.Configure(flow, art, keepLogOutput);
            return flow;
        });
        Hub = new RecordingAgent(isUAAgent: false);
        Flow.TessraApp!.AnalyticsManager.AddAgent(Hub);
    }

    /// <summary>A new player's tutorial is skipped as soon as it is up, unless the test plays it.</summary>
    public bool SkipsTutorial { get; set; }

    /// <summary>The game's sounds, synthesised once for the test run.</summary>
    public static GameSounds Sounds => _sounds.Value;

    /// <summary>The music's loops, synthesised once for the test run.</summary>
    public static GameMusic Music => _music.Value;

    public HeadlessGame Game { get; }

    public EngineHost Host => Game.Host;

    public MemorySettingsStore Settings { get; }

    public HeadlessAudioBackend Audio { get; } = new();

    public HttpHook Http { get; }

    public ManualAdDelivery Delivery { get; } = new();

    public AdNetworkScript Ads { get; } = new();

    public HouseAdNetwork Network { get; }

    public ScriptedRemoteConfigSource RemoteValues { get; }

    public AnalyticsSdk Sdk { get; }

    public GameFlow Flow { get; }

    /// <summary>An agent added after the default ones, to see what the hub sends.</summary>
    public RecordingAgent Hub { get; }

    public SceneObject? SceneDirectorObject { get; private set; }

    /// <summary>How long an advert takes to load; a test may change it before the load is asked for.</summary>
    public double LoadSeconds { get; set; } = 0.5;

    public ManualClock Clock => Game.Clock!;

    public AppService App => Host.Services.App;

    public UIManager UI => UIManager.Instance!;

    public GamePlayController? Controller => Flow.PlayController;

    /// <summary>The clips played so far with the volume they played at.</summary>
    public IEnumerable<(string Name, float Volume)> Played => Audio.Plays.Select(p => (p.Clip.Name, p.Volume));

    public int InterstitialLoads => Ads.LoadCalls.Count(c => c.Format == AdFormat.Interstitial && c.AdUnitId == INTERSTITIAL);

    public int InterstitialShows => Ads.ShowCalls.Count(c => c.Format == AdFormat.Interstitial);

    public int BannerLoads => Ads.LoadCalls.Count(c => c.Format == AdFormat.Banner);

    public string SavedGame => Settings.GetString(GameFlow.KEY_SAVE_GAME, string.Empty);

    /// <summary>A new player's first launch done: the tutorial state passed and the menu shown.</summary>
    public static AppStage AtMainMenu(MemorySettingsStore? settings = null, DateTime? utcNow = null)
    {
        var stage = new AppStage(settings, utcNow);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        return stage;
    }

    /// <summary>A store of a player who has finished the tutorial, with the grace period over unless given.</summary>
    public static MemorySettingsStore ReturningPlayer(int gamesToDelayAds = 0, int gamesToShowGoal = 0)
    {
        var store = new MemorySettingsStore();
        store.SetInt(GameFlow.KEY_FINISHED_TUTORIAL, 1);
        store.SetInt(GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS, gamesToDelayAds);
        store.SetInt(GameFlow.KEY_GAMES_TO_SHOW_GOAL_TEXT, gamesToShowGoal);
        return store;
    }

    /// <summary>A rule record that ends a game after a few moves: a short board that comes down a row every second turn.</summary>
    public static GameConfigs ShortGameRules()
    {
        GameConfigs rules = BuiltInGameConfigs.Create();
        rules.ConfigID = "short_game";
        rules.InitRows = 4;
        rules.RowLimit = 7;
        rules.NumTurnsToMoveBoardDown = 2;
        rules.NumRowsDown = 1f;
        rules.StreakMoveUp = 999;
        rules.RowMin = 0f;
        return rules;
    }

    public void Frame(float dt = DT)
    {
        Delivery.Advance(dt);
        if (!SpinWait.SpinUntil(() => Game.Host.Services.Http.InFlight == 0, TimeSpan.FromSeconds(20)))
        {
            Assert.Fail("An in-process request did not end in time.");
        }

        Game.RunFrame(dt);
        if (SkipsTutorial && Flow.CurrentState == GameFlow.GameState.Tutorial && Flow.CurrentTutorialStep != null && UI.IsUIInteractable)
        {
            Flow.SkipTutorial();
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void RunSeconds(double seconds) => Frames((int)Math.Ceiling(seconds / DT));

    public void RunUntil(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        for (int i = 0; i < maxSeconds / DT; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.True(condition(), what ?? $"The condition did not hold within {maxSeconds} s.");
    }

    /// <summary>Runs until the value is there, and gives it.</summary>
    public T RunUntilValue<T>(Func<T?> value, string what, double maxSeconds = 15)
        where T : class
    {
        RunUntil(() => value() != null, maxSeconds, what);
        return value()!;
    }

    public void RunUntilState(GameFlow.GameState state, double maxSeconds = 30) =>
        RunUntil(() => Flow.CurrentState == state, maxSeconds, $"The flow never reached {state}; it is in {Flow.CurrentState}.");

    /// <summary>Runs until the scene transition has ended and the screens take input again.</summary>
    public void RunUntilInteractable() =>
        RunUntil(() => UI.IsUIInteractable && Tessra.Common.SceneDirector.Instance?.IsRunningTransition() != true, 10, "The UI stayed locked.");

    /// <summary>Runs until the game waits for a shot (or is over) and the screens take input.</summary>
    public void WaitForShot() =>
        RunUntil(() => Controller is { } c && (c.IsOver || (c.IsWaitingForShot && UI.IsUIInteractable)), 20, "The turn never settled.");

    /// <summary>Taps a button with the pointer and runs the frames the tap takes.</summary>
    public void Click(Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{button.SceneObject.Name} is not shown.");

        // A popup's buttons slide in with it: wait until the button has come to rest.
        Vector2 last = new(float.NaN);
        RunUntil(() =>
        {
            Vector2 now = button.Transform.Position;
            bool still = now == last;
            last = now;
            return still;
        }, 5, $"{button.SceneObject.Name} never came to rest.");
        Game.Input.Tap(Game.WindowPointOf(button.SceneObject.RectTransform!));
        RunInput();
    }

    /// <summary>
    /// A whole move with the pointer: down on the current piece, a drag over the column, up there. A drag that the
    /// banner's border cancelled (it arrived under the finger) is made again, as a person would.
    /// </summary>
    public void Shoot(int column)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            WaitForShot();
            GamePlayController controller = Controller!;
            int turn = controller.CurrentTurn;
            Vector2 from = Host.Display.ScreenToWindow(TouchPoints.OnCurrentPiece(controller));
            Vector2 to = Host.Display.ScreenToWindow(TouchPoints.OverColumn(controller, column));
            Game.Input.Drag(from, to);
            RunInput();
            RunUntil(() => controller.CurrentTurn > turn || controller.IsOver || controller.IsWaitingForShot, 20, "The shot never arrived.");
            if (controller.CurrentTurn > turn || controller.IsOver)
            {
                return;
            }
        }

        Assert.Fail("The piece could not be shot.");
    }

    /// <summary>Shoots into the lowest column until the game is over.</summary>
    public void PlayToGameOver(int maxMoves = 60)
    {
        for (int i = 0; i < maxMoves && Controller is { IsOver: false }; i++)
        {
            WaitForShot();
            if (Controller!.IsOver)
            {
                break;
            }

            Shoot(AutoPlayer.ChooseColumn(Controller));
        }

        Assert.True(Controller!.IsOver, "The game did not end.");
    }

    public void Pause(bool paused)
    {
        App.NotifyPause(paused);
        Frame();
    }

    public void Dispose()
    {
        Host.Input.SteeredPointer = null;
        Game.Dispose();
        Ads.AssertNoUnexpectedCalls();
    }

    private void RunInput()
    {
        for (int i = 0; i < 600 && Game.Input.HasPending; i++)
        {
            Frame();
        }

        Frame();
    }
}
