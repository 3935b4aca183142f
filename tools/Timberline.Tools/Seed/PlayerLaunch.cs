using Tessra.Common;
using Tessra.Common.UI;
using Tessra.GameOps;
using Timberline.Desktop;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tools;

/// <summary>
/// One launch of the game by a seeded player: the whole application headless, as the desktop starts it, on the
/// player's own data folder and settings, with the built-in player making the moves, closing the adverts and
/// following the tutorial (or skipping it at the player's step). The analytics stand-ins deliver what they write
/// through the collector of app_configs, to the back end. Each frame first lets the ad network deliver what fell
/// due and waits for the game's own requests, so a seed plays the same way every time.
/// </summary>
public sealed class PlayerLaunch : IDisposable
{
    /// <summary>Seconds a frame lasts: coarse, as the soak's, so that games pass quickly.</summary>
    public const float FRAME_STEP = AutoPlaySoak.FRAME_STEP;

    private static readonly TimeSpan _requestWait = TimeSpan.FromSeconds(30);

    private readonly SeedStage _stage;
    private readonly PlannedPlayer _player;
    private readonly HeadlessGame _game;
    private readonly ManualAdDelivery _ads = new();
    private bool _wasOver;

    /// <param name="idPrefix">What the ids of this launch's events start with: the same seed delivered twice is stored once.</param>
    /// <param name="remoteValues">Where the launch fetches remote values; the seed's own when null.</param>
    public PlayerLaunch(SeedStage stage, PlannedPlayer player, ISettingsStore settings, DateTime at, int seed, string idPrefix, IRemoteConfigSource? remoteValues = null)
    {
        _stage = stage;
        _player = player;
        var resources = new TextResources { OverrideFolder = stage.ResourceFolder };
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        var device = new DeviceService(settings);
        _game = new HeadlessGame(new EngineServices
        {
            Clock = new ManualClock(at),
            Random = new RandomSource(seed),
            Settings = settings,
            Http = stage.GameTransport,
            Resources = resources,
            RenderBackend = new HeadlessRenderBackend(),
            InputSource = new HeadlessInput(),
            Audio = new SilentAudioBackend(),
            Device = device,
        });
        _game.InputDispatcher.DestroyImmediate();
        EngineHost host = _game.Host;

        HouseAdNetworkOptions ads = SdkStandIns.AdNetworkOptions(stage.Configs, device);
        ads.Delivery = _ads;
        ads.Random = new RandomSource(seed + 1);
        host.Use(new HouseAdNetwork(ads));
        host.Use(RemoteConfigClient.ForHost(host, remoteValues ?? SeedStage.SeededRemoteValues()));
        var folder = new DataFolder(stage.PlayerFolder(player));
        Sdk = host.Use(new AnalyticsSdk(new AnalyticsSdkOptions
        {
            DataFolder = folder,
            DependencyCheckSeconds = 0.1f,
            TrackerName = string.Empty,
            RecordLimit = 16,
            Transport = stage.CollectorTransport,
        }));

        // The collector of app_configs, started before the game asks for it so that its ids follow from the seed.
        string url = stage.Configs.GetValue("collector_url", SdkStandIns.ANALYTICS_SDK).StringValue;
        if (SdkStandIns.CollectorOptions(stage.Configs, url, device.AdvertisingId) is { } collector)
        {
            Sdk.StartCollector(collector with { IdPrefix = idPrefix });
        }

        Flow = GameScene.Build(host, stage.Art, _game.UICamera, art =>
        {
            SceneDirector.Create(host);
            GameFlow flow = GameScene.CreateFlow(art, stage.Sounds);
            AppScene.Configure(flow, art);
            return flow;
        });
        Flow.PlayControllerCreated = controller => controller.AddComponent(new AutoPlayer
        {
            ThinkSeconds = FRAME_STEP,
            DragSeconds = FRAME_STEP * 2,
            TutorialThinkSeconds = 0.5f,
            PlayAgainSeconds = 1f,
        });
        Flow.SceneObject.AddComponent(new AppAutoPlayer { MenuSeconds = 0.5f, AdSeconds = 0.2f });
        HouseAdOverlay.Install(host, host.HouseAds());
    }

    public GameFlow Flow { get; }

    public AnalyticsSdk Sdk { get; }

    public EngineHost Host => _game.Host;

    /// <summary>Games that have ended in this launch.</summary>
    public int GamesOver { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Moves of the games that ended.</summary>
    public long Moves { get; private set; }

    public void Frame()
    {
        _ads.Advance(FRAME_STEP);
        if (!SpinWait.SpinUntil(() => Host.Services.Http.InFlight == 0, _requestWait))
        {
            Log.Warning("[Seed] A request of the game took too long; the launch goes on");
        }

        _game.RunFrame(FRAME_STEP);
        Frames++;
        if (Flow.CurrentState == GameFlow.GameState.Tutorial && Flow.CurrentTutorialStep is { } step
            && step.Id == _player.SkipTutorialAt && UIManager.Instance is { IsUIInteractable: true })
        {
            Flow.SkipTutorial();
        }

        bool over = Flow.CurrentState == GameFlow.GameState.Play && Flow.PlayController is { IsOver: true };
        if (over && !_wasOver)
        {
            GamesOver++;
            Moves += Flow.PlayController!.CurrentTurn;
        }

        _wasOver = over;
    }

    /// <summary>Plays until <paramref name="games"/> have ended and the result has shown a moment; false when that took too long.</summary>
    public bool Play(int games, long maxFrames)
    {
        long start = Frames;
        while (GamesOver < games)
        {
            if (Frames - start > maxFrames)
            {
                return false;
            }

            Frame();
        }

        RunSeconds(2);
        return true;
    }

    public void RunSeconds(double seconds)
    {
        for (int i = 0; i < seconds / FRAME_STEP; i++)
        {
            Frame();
        }
    }

    /// <summary>The player leaves: the app goes to the background and quits, and what it recorded is delivered.</summary>
    public bool Quit(TimeSpan deliveryTimeout)
    {
        AppService app = Host.Services.App;
        app.NotifyPause(true);
        app.NotifyQuit();
        return Sdk.Collector?.WaitUntilDelivered(deliveryTimeout) ?? true;
    }

    public void Dispose() => _game.Dispose();
}
