using Tessra.GameOps;
using Timberline.Sdk.Analytics;

namespace Timberline.Tests.Analytics;

[Collection(TestCollections.SHARED_STATICS)]
public class AnalyticsAgentTests
{
    private static readonly string[] _names = ["show_ad", "show_interstitial", "finish_tutorial", "bi_ad_value"];
    private static readonly string[] _tokens = ["tk_ad", "tk_int", "tk_tut", "tk_val"];

    [Fact]
    public void TheAttributionAgentQueuesTokenedEventsUntilReadyAndSendsThemInOrderWithoutParameters()
    {
        using var f = new AnalyticsFixture();
        var agent = new AdjustAnalyticsAgent("app-token", _names, _tokens, f.App);

        agent.LogEvent("finish_tutorial");
        agent.LogEvent("no_token_here");
        agent.LogEventWithParameters("bi_ad_value", AnalyticsFixture.Parameters(("ad_number", 3)));
        agent.LogShowInterstitialAd();
        f.Frames(3);
        Assert.Equal(4, agent.PendingEventCount);
        Assert.Empty(f.Sdk.Attribution.TrackedEvents);

        f.Sdk.Attribution.Start(new AttributionConfig("app-token", AttributionEnvironment.Sandbox, true));
        f.App.IsAdjustReady = true;
        f.Frames(1);

        IReadOnlyList<AttributionEvent> tracked = f.Sdk.Attribution.TrackedEvents;
        Assert.Equal(["tk_tut", "tk_val", "tk_ad", "tk_int"], tracked.Select(e => e.EventToken));
        Assert.All(tracked, e => Assert.Empty(e.CallbackParameters));
        Assert.Equal(0, agent.PendingEventCount);
    }

    [Fact]
    public void OnceReadyTheAttributionAgentSendsAtOnceWithTextCallbackParameters()
    {
        var sdk = new AnalyticsSdkOptions { TrackerName = "" };
        using var f = new AnalyticsFixture(sdk);
        f.Sdk.Attribution.Start(new AttributionConfig("app-token", AttributionEnvironment.Sandbox, true));
        f.App.IsAdjustReady = true;
        var agent = new AdjustAnalyticsAgent("app-token", _names, _tokens, f.App);

        agent.LogEventWithParameters("bi_ad_value", AnalyticsFixture.Parameters(("ad_number", 3), ("est_value_usd", 0.25f), ("ad_placement", null)));

        AttributionEvent e = Assert.Single(f.Sdk.Attribution.TrackedEvents);
        Assert.Equal("tk_val", e.EventToken);
        Assert.Equal([new("ad_number", "3"), new("est_value_usd", "0.25"), new KeyValuePair<string, string>("ad_placement", "")], e.CallbackParameters);
    }

    [Fact]
    public void AnEventLoggedOnTheFrameReadinessArrivesStillComesAfterTheQueue()
    {
        using var f = new AnalyticsFixture();
        var adjust = new AdjustAnalyticsAgent("t", _names, _tokens, f.App);
        var firebase = new FirebaseAnalyticsAgent(f.App);
        adjust.LogEvent("show_ad");
        firebase.LogEvent("first");
        f.Sdk.Attribution.Start(new AttributionConfig("t", AttributionEnvironment.Sandbox, true));

        // Ready now, before the readiness routines have had their turn this frame.
        f.App.IsAdjustReady = true;
        f.App.IsFirebaseReady = true;
        adjust.LogEvent("finish_tutorial");
        firebase.LogEvent("second");
        f.Frames(1);

        Assert.Equal(["tk_ad", "tk_tut"], f.Sdk.Attribution.TrackedEvents.Select(e => e.EventToken));
        Assert.Equal(["first", "second"], f.Sdk.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void TheHubsInterstitialImpressionReachesAttributionAsTwoEventsAndFirebaseNotAtAll()
    {
        using var f = new AnalyticsFixture();
        f.Sdk.Attribution.Start(new AttributionConfig("t", AttributionEnvironment.Production, true));
        f.App.IsAdjustReady = true;
        f.App.IsFirebaseReady = true;
        var hub = new AnalyticsManager(30, f.App);
        hub.AddAgent(new AdjustAnalyticsAgent("t", ["show_ad", "show_interstitial"], ["tk_ad", "tk_int"], f.App));
        hub.AddAgent(new FirebaseAnalyticsAgent(f.App));

        var firebase = new FirebaseAnalyticsAgent(f.App);
        firebase.LogShowInterstitialAd();
        firebase.LogShowBannerAd();
        firebase.LogInterstitialAdClicked("u", "n");
        Assert.Empty(f.Sdk.Analytics.Events);

        hub.LogBIAdImpressionInterstitial("max", "p", "u", "n", 0, -1f);

        Assert.Equal(["tk_ad", "tk_int"], f.Sdk.Attribution.TrackedEvents.Select(e => e.EventToken));
        Assert.Equal(["bi_ad_impression"], f.Sdk.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void FirebaseSendsAQueuedEventAtReadinessWithTypedParameters()
    {
        using var f = new AnalyticsFixture();
        var agent = new FirebaseAnalyticsAgent(f.App);
        agent.LogEventWithParameters("bi_ad_impression", AnalyticsFixture.Parameters(
            ("ad_number", 3), ("est_value_usd", 0.25f), ("big", 5_000_000_000L), ("small", (byte)7),
            ("ratio", 0.5), ("short", (short)2), ("ad_placement", null), ("ad_source", "HouseAds")));
        agent.LogLoyalUser();
        f.Frames(2);
        Assert.Empty(f.Sdk.Analytics.Events);

        f.App.IsFirebaseReady = true;
        f.Frames(1);

        Assert.Equal(["bi_ad_impression", "LoyalUsers"], f.Sdk.Analytics.Events.Select(e => e.Name));
        Assert.Equal(
            [
                new AnalyticsParameter("ad_number", 3L),
                new AnalyticsParameter("est_value_usd", 0.25),
                new AnalyticsParameter("big", 5_000_000_000L),
                new AnalyticsParameter("small", 7L),
                new AnalyticsParameter("ratio", 0.5),
                new AnalyticsParameter("short", "2"),
                new AnalyticsParameter("ad_placement", ""),
                new AnalyticsParameter("ad_source", "HouseAds"),
            ],
            f.Sdk.Analytics.Events[0].Parameters);
        Assert.Empty(f.Sdk.Analytics.Events[1].Parameters);
    }

    [Fact]
    public void EventsStayQueuedWhileTheServiceNeverBecomesReady()
    {
        using var f = new AnalyticsFixture();
        var agent = new FirebaseAnalyticsAgent(f.App);
        for (int i = 0; i < 50; i++)
        {
            agent.LogEvent("e" + i);
            f.Frames(1);
        }

        Assert.Equal(50, agent.PendingEventCount);
        Assert.Empty(f.Sdk.Analytics.Events);
    }

    [Theory]
    [InlineData(false, 30, true)]
    [InlineData(true, 30, false)]
    public void FlurryStartsOnlyWhenNotDisabled(bool disabled, int apiLevel, bool starts)
    {
        // A strict script: with the agent disabled, any call on the service would be unexpected.
        var script = new AnalyticsSdkScript();
        if (starts)
        {
            script.Expect(SecondAnalyticsService.SERVICE, "start");
        }

        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { Hook = script }, device: new DeviceOptions { ApiLevel = apiLevel });

        var agent = new FlurryAnalyticsAgent("flurry-secret-key", 30, disabled, f.Sdk);
        agent.LogEvent("x");
        agent.LogLoyalUser();

        script.AssertNoUnexpectedCalls();
        Assert.Equal(0, script.PendingExpectations);
        Assert.Equal(starts ? 1 : 0, f.Sdk.SecondAnalytics.StartCount);
        if (starts)
        {
            Assert.Equal(30_000, f.Sdk.SecondAnalytics.ContinueSessionMillis);
            Assert.True(f.Sdk.SecondAnalytics.CrashReporting);
            Assert.True(f.Sdk.SecondAnalytics.Logging);
            Assert.Equal(SecondAnalyticsLogLevel.Warning, f.Sdk.SecondAnalytics.LogLevel);
        }
    }

    [Fact]
    public void MismatchedAttributionListsAreLoggedAndPairWhatTheyCan()
    {
        using var f = new AnalyticsFixture();
        f.Sdk.Attribution.Start(new AttributionConfig("t", AttributionEnvironment.Sandbox, true));
        f.App.IsAdjustReady = true;
        using LogCapture log = Log.Capture();

        var agent = new AdjustAnalyticsAgent("t", ["a", "b", "a", "c"], ["ta", "tb", "tx"], f.App);
        agent.LogEvent("a");
        agent.LogEvent("c");

        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(["ta"], f.Sdk.Attribution.TrackedEvents.Select(e => e.EventToken));
    }

    [Fact]
    public void AFailingServiceIsLoggedAndNeverReachesTheCaller()
    {
        var script = new AnalyticsSdkScript().Always(AnalyticsService.SERVICE, "log_event", SdkCallAnswer.Fail("disk full"));
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { Hook = script });
        f.App.IsFirebaseReady = true;
        var agent = new FirebaseAnalyticsAgent(f.App);
        using LogCapture log = Log.Capture();

        agent.LogEvent("x");
        agent.LogEventWithParameters("y", AnalyticsFixture.Parameters(("a", 1)));

        Assert.Equal(2, log.Warnings.Count(w => w.Message.Contains("disk full", StringComparison.Ordinal)));
        script.AssertNoUnexpectedCalls();
    }

    [Fact]
    public void AnUnexpectedCallIsReportedEvenWhenTheAgentSwallowsIt()
    {
        var script = new AnalyticsSdkScript();
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { Hook = script });
        f.App.IsFirebaseReady = true;
        using LogCapture log = Log.Capture();

        new FirebaseAnalyticsAgent(f.App).LogEvent("surprise");

        Assert.Throws<UnexpectedSdkCallException>(script.AssertNoUnexpectedCalls);
    }
}
