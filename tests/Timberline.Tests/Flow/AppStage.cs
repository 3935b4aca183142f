using System.Numerics;
using Tessra.Common.UI;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.GameServices;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Flow;

/// <summary>
/// The whole application headless, as a person meets it: the game flow starting the ops layer, the states and
/// the real screens, on the manual clock at a fixed step, with the pointer scripted in window pixels. The ops
/// stand-ins answer in-process: the house-ad network on manual delivery, the remote values from a script, the
/// game service and the feedback endpoint through an HTTP hook that records what it was sent, and the platform
/// game services through a hook that records every sign-in.
/// </summary>
internal sealed class AppStage : IDisposable, IGameServicesHook
{
    public const float DT = HeadlessGame.FRAME_STEP;
    public const string REGISTERED = "{\"success\":true,\"result\":{\"tessra_id\":\"user-7\"}}";

    private readonly List<string> _feedback = [];

    public AppStage(MemorySettingsStore? settings = null, DateTime? utcNow = null, TimeSpan? localOffset = null, int feedbackStatus = 200)
    {
        FeedbackStatus = feedbackStatus;
        Settings = settings ?? new MemorySettingsStore();
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 4, 2, 9, 0, 0, DateTimeKind.Utc), localOffset);
        Http = new HttpHook(Answer);
        Game = new HeadlessGame(new EngineServices
        {
            Clock = Clock,
            Random = new RandomSource(11),
            Settings = Settings,
            Http = new HttpTransport(Http),
            RenderBackend = ViewStage.Backend,
            InputSource = new HeadlessInput(),
            Device = new DeviceService(Settings, new DeviceOptions { Reachability = () => true }),
        });
        HouseAdNetwork.Current = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = Delivery,
            Random = new RandomSource(5),
            InitializeDelay = TimeSpan.FromSeconds(0.3),
        });
        RemoteConfigClient.Current = RemoteConfigClient.ForHost(Game.Host, new ScriptedRemoteConfigSource().RespondAlways(() => RemoteFetchResponse.Ok("{}")));
        AnalyticsSdk.Current = new AnalyticsSdk(new AnalyticsSdkOptions { DependencyCheckSeconds = 0.5f, TrackerName = "" });
        GameServicesClient.Current = new GameServicesClient(new GameServicesOptions { LocalUserName = "tester", Hook = this });

        // The UI manager brings its own input dispatcher.
        Game.InputDispatcher.DestroyImmediate();
        Flow = GameScene.Build(Game.Host, ViewStage.Art, Game.UICamera, art => new GameFlow
        {
            CellSprites = art.CellSprites(),
            HighlightSprites = art.HighlightSprites(),
            StartsApplication = true,
            KeepLogOutput = true,
        });
    }

    public HeadlessGame Game { get; }

    public ManualClock Clock { get; }

    public MemorySettingsStore Settings { get; }

    public HttpHook Http { get; }

    public ManualAdDelivery Delivery { get; } = new();

    public GameFlow Flow { get; }

    public int FeedbackStatus { get; set; }

    /// <summary>The bodies posted to the feedback endpoint, in order.</summary>
    public IReadOnlyList<string> Feedback
    {
        get
        {
            lock (_feedback)
            {
                return [.. _feedback];
            }
        }
    }

    /// <summary>Every sign-in the game asked the platform for, in order.</summary>
    public List<SignInInteractivity> SignIns { get; } = [];

    public UIManager UI => UIManager.Instance!;

    public GamePlayController? Controller => Flow.PlayController;

    /// <summary>A store in which the player has been through the tutorial before, with adverts still some games away.</summary>
    public static MemorySettingsStore ReturningPlayer()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GameFlow.KEY_FINISHED_TUTORIAL, 1);
        settings.SetInt(GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS, 5);
        return settings;
    }

    public void Frame()
    {
        Delivery.Advance(DT);
        if (!SpinWait.SpinUntil(() => HttpRequest.InFlight == 0, TimeSpan.FromSeconds(20)))
        {
            Assert.Fail("An in-process request did not end in time.");
        }

        Game.RunFrame(DT);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / DT));

    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 30f)
    {
        for (int i = 0; i < maxSeconds / DT; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.True(condition(), $"Not within {maxSeconds} s: {what}");
    }

    /// <summary>Runs until the application has settled into a state, behind no transition.</summary>
    public void RunUntilState(GameFlow.GameState state) =>
        RunUntil(() => Flow.CurrentState == state && UI.IsUIInteractable, $"the {state} state");

    /// <summary>Runs the scripted pointer to its end, a frame at a time.</summary>
    public void RunInput()
    {
        for (int i = 0; i < 600 && Game.Input.HasPending; i++)
        {
            Frame();
        }

        Frame();
    }

    /// <summary>The window pixel over a world point.</summary>
    public Vector2 WindowPoint(Vector2 world) => Game.Display.ScreenToWindow(UIGeometry.WorldToScreenPoint(Game.UICamera, world));

    /// <summary>Presses and releases at a world point, as a finger tapping there.</summary>
    public void TapWorld(Vector2 world)
    {
        Game.Input.Tap(WindowPoint(world));
        RunInput();
    }

    /// <summary>Puts the finger down at one world point, drags it to another and lifts it.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int steps = 8)
    {
        Game.Input.Drag(WindowPoint(from), WindowPoint(to), steps);
        RunInput();
    }

    /// <summary>Clicks the centre of an element, as a person would.</summary>
    public void Click(SceneObject element)
    {
        Game.Input.Tap(Game.WindowPointOf(element.RectTransform!));
        RunInput();
    }

    public void Dispose() => Game.Dispose();

    public SignInStatus? AnswerSignIn(SignInInteractivity interactivity)
    {
        SignIns.Add(interactivity);
        return SignInStatus.Success;
    }

    public bool? AnswerReport(string leaderboardId, long score) => true;

    public bool? AnswerLoad(string leaderboardId) => true;

    private HttpResponseMessage? Answer(HttpHookRequest request)
    {
        if (request.Url.EndsWith("/api/feedback", StringComparison.Ordinal))
        {
            lock (_feedback)
            {
                _feedback.Add(request.Body);
            }

            return HttpHook.Respond(FeedbackStatus, "{}");
        }

        return HttpHook.Respond(200, REGISTERED);
    }
}
