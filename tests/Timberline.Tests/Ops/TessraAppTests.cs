/*
 * Runs TessraApp on the fixture's headless host and checks service creation, the single instance,
 * pause and date notifications, the frame rate monitor, user registration and the handling of
 * credentials. A test builds its fixture, creates the app, subscribes to its events and then
 * drives pause, focus, clock and frames by hand. Game time moves with the frames and the wall
 * clock can be moved separately, so a test can let hours pass within a few frames. Settings that
 * the app reads while it is created must be in place before Create.
 */
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Timberline.Tests.Ops;

/// <summary>
/// In the same collection as the relay tests, so the two classes take turns with the static
/// TessraApp.Instance.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public class TessraAppTests
{
    [Fact]
    public void CreationBuildsEveryServiceAndTheReadinessFollowsInOrder()
    {
        using var f = new TessraAppFixture();
        using LogCapture log = Log.Capture();
        int updates = 0;

        TessraApp app = f.Create();
        // Subscribing after Create is early enough: no frame has run yet, and the single update
        // counted below arrives during the frames.
        app.OnRemoteConfigsUpdated += () => updates++;

        Assert.Same(app, TessraApp.Instance);
        Assert.IsType<MAXAdManager>(app.AdManager);
        Assert.Equal("max", app.AdPlatform);
        Assert.NotNull(app.RemoteConfigsManager);
        Assert.NotNull(app.TessraGameService);
        Assert.NotNull(app.FeedbackManager);
        // The fixture's Create appends two recording agents, so the check stops at the first
        // three.
        Assert.Equal(
            [typeof(AdjustAnalyticsAgent), typeof(FirebaseAnalyticsAgent), typeof(FlurryAnalyticsAgent)],
            app.AnalyticsManager.Agents.Take(3).Select(a => a.GetType()));
        Assert.Equal(1, f.Sdk.SecondAnalytics.StartCount);
        Assert.False(app.IsFirebaseReady);
        Assert.False(app.IsAdjustReady);

        f.RunUntil(() => app.IsFirebaseReady && app.IsAdjustReady);
        Assert.True(log.Contains("Firebase is ready!"));
        Assert.True(f.Sdk.Crashes.IsInstalled);
        Assert.Equal("Warning", f.Sdk.AppServices.LogLevel);
        Assert.True(app.RemoteConfigsManager.IsInitialized);
        Assert.Equal(1, updates);
        // The scripted remote answer holds "remote_banner", so this value does not come from it.
        Assert.Equal("house_banner", app.RemoteConfigsManager.Client.GetValue("banner_ad_id").StringValue);
        Assert.False(app.RemoteConfigsManager.Client.GetValue("performance_monitor").BooleanValue);
        Assert.Equal(AttributionEnvironment.Sandbox, f.Sdk.Attribution.Config!.Environment);
        Assert.Equal(3, f.Sdk.Attribution.Config.LogLevel);
        Assert.True(f.Sdk.Attribution.Config.SendInBackground);

        // The first report of the user properties starts the fetch loop, once however many sessions follow.
        f.RunUntil(() => f.RemoteValues.FetchCount > 0);
        // Each round moves the clock by an hour but runs one second of frames. After three rounds
        // the clock is three hours on and game time about three seconds, and the fetch count must
        // still be 1.
        for (int i = 0; i < 3; i++)
        {
            f.App.NotifyPause(true);
            f.Clock.AdvanceSeconds(3600);
            f.App.NotifyPause(false);
            f.RunSeconds(1);
        }

        Assert.Single(log.Entries, e => e.Message == "StartFetchingRemoteConfigs!");
        Assert.Equal(1, f.RemoteValues.FetchCount);
        f.RemoteValues.AssertNoUnexpectedCalls();
    }

    [Fact]
    public void ASecondInstanceLogsAndStaysInert()
    {
        using var f = new TessraAppFixture();
        TessraApp first = f.Create();
        using LogCapture log = Log.Capture();

        TessraApp second = new SceneObject(f.Host, "Another").AddComponent<TessraApp>();
        f.Frames(3);

        Assert.True(log.Contains("Tessra instance is already created!"));
        Assert.Same(first, TessraApp.Instance);
        Assert.Null(second.TessraGameService);
        // Destroying the inert instance must leave the static one in place; a teardown that
        // cleared it without comparing would fail the next line.
        second.SceneObject.DestroyImmediate();
        Assert.Same(first, TessraApp.Instance);
    }

    [Fact]
    public void PauseAndFocusFoldIntoOneNotificationEachWay()
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();
        f.RunUntil(() => app.IsFirebaseReady);
        var seen = new List<string>();
        int ignoredByCache = 0;
        app.OnAppPaused += p => seen.Add(p ? "paused" : "resumed");
        app.OnDateChanged += () => seen.Add("date");
        // Added after the start-up frames, so it counts what the pause and resume below set off:
        // one, although both focus and pause report the return.
        app.TessraGameService!.OnRegisterIgnoreByCache += _ => ignoredByCache++;

        // Focus is lost before the pause and regained before the pause ends, so two signals arrive
        // each way and one of each pair must be swallowed.
        f.App.NotifyFocus(false);
        f.App.NotifyPause(true);
        Assert.True(app.IsAppPaused);
        f.App.NotifyFocus(true);
        f.App.NotifyPause(false);

        Assert.Equal(["paused", "resumed"], seen);
        Assert.False(app.IsAppPaused);
        Assert.Equal(1, ignoredByCache);
    }

    [Fact]
    public void MidnightWhilePausedIsADateChangeBeforeTheResume()
    {
        // 23:30 local, three hours ahead of UTC.
        using var f = new TessraAppFixture(utcNow: new DateTime(2026, 3, 5, 20, 30, 0, DateTimeKind.Utc), localOffset: TimeSpan.FromHours(3));
        TessraApp app = f.Create();
        f.Frames(2);
        var seen = new List<string>();
        app.OnAppPaused += p => seen.Add(p ? "paused" : "resumed");
        app.OnDateChanged += () => seen.Add("date");

        f.App.NotifyPause(true);
        // 23:30 plus one hour is 00:30 on 6 March local time, while UTC is still 21:30 on the 5th.
        // The change therefore shows that the local date is used.
        f.Clock.AdvanceSeconds(3600);
        f.App.NotifyPause(false);
        // Further frames after the resume must not report the same date change again.
        f.Frames(2);

        Assert.Equal(["paused", "date", "resumed"], seen);
    }

    [Fact]
    public void TheDayWatcherComparesOnlyTheDayOfTheMonth()
    {
        using var f = new TessraAppFixture(utcNow: new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc));
        TessraApp app = f.Create();
        int changes = 0;
        app.OnDateChanged += () => changes++;

        f.App.NotifyPause(true);
        // A month later but again day 5, so the watcher sees no difference, even across a pause.
        f.Clock.UtcNow = new DateTime(2026, 4, 5, 10, 0, 0, DateTimeKind.Utc);
        f.App.NotifyPause(false);
        f.Frames(2);
        Assert.Equal(0, changes);

        // Day 6 against the remembered 5 counts as a change, this time noticed by running frames
        // without a pause.
        f.Clock.UtcNow = new DateTime(2026, 4, 6, 0, 0, 1, DateTimeKind.Utc);
        f.Frames(2);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The limit itself belongs to the normal side: 48.0 stays normal and 47.9 is low.
    /// </summary>
    [Theory]
    [InlineData(48.0, false)]
    [InlineData(47.9, true)]
    [InlineData(60.0, false)]
    [InlineData(30.0, true)]
    public void TheFrameRateMonitorEntersLowPerformanceBelowFortyEight(double fps, bool low)
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();
        var changes = new List<bool>();
        app.SubscribeAppPerfChanged(changes.Add);

        // A frozen game (time scale 0) in the middle of the window must not spoil it.
        f.Frames(10, (float)(1 / fps));
        // Ten frozen frames must not enter the count without their time: at 48 fps a one-second
        // window would then hold 58 frames, and the 47.9 case would look normal.
        f.Host.Time.TimeScale = 0f;
        f.Frames(10, (float)(1 / fps));
        f.Host.Time.TimeScale = 1f;
        f.RunUntilWindowEnds(app, (float)(1 / fps));

        // Frame times are floats, so a steady rate may read one lower; 48 itself must stay normal.
        Assert.InRange(app.AverageFPS, (int)fps - 1, (int)fps);
        // A rate that is normal from the start sends no notification; the callback hears of
        // changes, not of the first state.
        Assert.Equal(low ? [true] : [], changes);
        Assert.Equal(low, app.IsInLowPerformance);
    }

    [Fact]
    public void LowPerformanceIsReportedOnceAndSoIsTheWayBack()
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();
        var changes = new List<bool>();
        using LogCapture log = Log.Capture();
        app.SubscribeAppPerfChanged(changes.Add);

        // 200 frames at 1/30 s last about 6.7 s and 300 at 1/60 s last 5 s, so several one-second
        // windows close at each rate, yet each state is reported once.
        f.Frames(200, 1f / 30f);
        f.Frames(300, 1f / 60f);

        Assert.Equal([true, false], changes);
        Assert.Single(log.Warnings, w => w.Message == "App is running in low performance!");
        Assert.Single(log.Warnings, w => w.Message == "App back to normal performance!");
    }

    [Fact]
    public void WithTheCounterOffTheIntervalIsNotReadAndNothingIsMeasured()
    {
        // Makes the interval unreadable, so that parsing it would leave a trace in the log. The
        // Replace has to match the shipped line exactly; if that default changes, change it here
        // too.
        string text = TessraAppFixture.ShippedWith("enable_fps_counter=", "enable_fps_counter=False")
            .Replace("fps_update_interval=1.0", "fps_update_interval=not a number", StringComparison.Ordinal);
        using var f = new TessraAppFixture(text);
        using LogCapture log = Log.Capture();
        TessraApp app = f.Create();
        int changes = 0;
        app.SubscribeAppPerfChanged(_ => changes++);

        // 15 seconds at 20 fps, far below the limit of 48, which would be reported with the
        // counter on.
        f.Frames(300, 1f / 20f);

        Assert.Equal(0, app.AverageFPS);
        Assert.Equal(0, changes);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fps_update_interval", StringComparison.Ordinal));
    }

    [Fact]
    public void ARegistrationReachesTheAnalyticsUserIdOnceTheAppServicesAreReady()
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();

        // Waits for both, as the id can reach analytics only once the registration has been
        // answered and the app services are ready.
        f.RunUntil(() => app.IsFirebaseReady && f.Sdk.Analytics.UserId != null);

        Assert.Equal("user-42", f.Sdk.Analytics.UserId);
        Assert.Equal("user-42", f.Sdk.Crashes.UserId);
        Assert.Contains("TGS_RegisterUserSuccess", f.Other.EventNames);
        // Registration events go to the ordinary agent and not to the one marked as a UA agent.
        Assert.DoesNotContain("TGS_RegisterUserSuccess", f.UA.EventNames);
    }

    [Fact]
    public void AFailedRegistrationIsAnEventWithItsMessage()
    {
        // The body is HTML rather than the JSON of a normal answer, so the failure has to be
        // handled without a readable result.
        using var f = new TessraAppFixture(answer: _ => HttpHook.Respond(500, "<html>down</html>", "text/html"));
        TessraApp app = f.Create();

        f.RunUntil(() => f.Other.EventNames.Contains("TGS_RegisterUserFailed"), maxSeconds: 120);

        (string name, OrderedDictionary<string, object?> parameters) = f.Other.ParameterEvents.First(e => e.Name == "TGS_RegisterUserFailed");
        Assert.Equal(["error_message"], parameters.Keys);
        Assert.IsType<string>(parameters["error_message"]);
        Assert.DoesNotContain("TGS_RegisterUserFailed", f.UA.EventNames);
    }

    [Fact]
    public void NoCredentialReachesTheStandInFilesOrTheLog()
    {
        string root = Path.Combine(Path.GetTempPath(), "timberline-creds-" + Guid.NewGuid().ToString("N"));
        // The fixture is declared inside the try, so it is disposed before the finally block
        // deletes the folder it writes to.
        try
        {
            using var f = new TessraAppFixture(answer: _ => HttpHook.Respond(401, "{\"success\":false}"));
            // No attribution callback: its thread would still be writing into the folder while it is removed.
            f.Host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(root), DependencyCheckSeconds = 0.1f, TrackerName = string.Empty }));
            using LogCapture log = Log.Capture();
            // Create comes after the analytics SDK was swapped for the one writing to the folder,
            // so that the app picks that one up.
            TessraApp app = f.Create();
            f.RunSeconds(30);
            // Puts the encoded credential into an exception message on purpose: the crash record
            // must not carry it into the files.
            f.Host.AnalyticsSdk().Crashes.RecordException(new InvalidOperationException("header was Basic " + Basic()));

            string files = string.Concat(Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
            string logged = string.Join("\n", log.Entries.Select(e => e.Message));
            // The encoded form is listed next to the plain password, because a search for the
            // plain text would not find it in Base64.
            foreach (string secret in new[] { "local-password-placeholder", "local-max-sdk-key-placeholder", "local-adjust-app-token", "local-flurry-api-key", Basic() })
            {
                Assert.DoesNotContain(secret, files, StringComparison.Ordinal);
                Assert.DoesNotContain(secret, logged, StringComparison.Ordinal);
            }

            // Proves that the run did write its events; with empty files the checks above would
            // pass without testing anything.
            Assert.Contains("TGS_RegisterUserFailed", files, StringComparison.Ordinal);
        }
        finally
        {
            // A failure before the first write leaves no folder, and deleting a missing one would
            // throw and hide that failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }

        // Builds the value of an HTTP Basic header: user, colon and password, encoded as Base64.
        static string Basic() => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("timberline:local-password-placeholder"));
    }
}
