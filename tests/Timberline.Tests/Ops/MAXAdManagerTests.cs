/*
 * Tests MAXAdManager over a scripted HouseAdNetwork: loading with back-off, waiting for a load,
 * showing with a single result callback, preloading, and changes of ad unit id. The fixture
 * supplies the manager, network, script, listener and app. Script entries are the network's
 * answers, so they are queued before the load or show reaches it. Network events go to the
 * listener and update the manager's record for the ad unit; this takes frames, which is why tests
 * run simulated time between a request and its checks.
 */
using Tessra.GameOps;
using Timberline.Sdk.Ads;

namespace Timberline.Tests.Ops;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class MAXAdManagerTests : AdManagerFixture
{
    [Fact]
    public void FailedLoadsRetryAfterTwoFourEightUpToSixtyFourSeconds()
    {
        Script.AnswerEveryLoad((_, _) => AdLoadAnswer.Fail("No fill"));
        Ads.RequestInterstitial(autoRetry: true);
        // Nine starts bound eight waits, which add up to 254 s (2+4+8+16+32+64+64+64), well inside
        // the 400 s limit.
        RunUntil(() => Listener.Named(nameof(IAdEventsListener.OnInterstitialAdStartLoading)).Count() == 9, maxSeconds: 400);

        double[] starts = Listener.Entries
            .Where(e => e.Call.StartsWith(nameof(IAdEventsListener.OnInterstitialAdStartLoading), StringComparison.Ordinal))
            .Select(e => e.Time).ToArray();
        double[] waits = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        double[] expected = [2, 4, 8, 16, 32, 64, 64, 64];

        // Each wait also spans the frame that brings the failure back to the main thread.
        Assert.Equal(expected.Length, waits.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // A wait may overshoot by up to two frames, with 1 ms for rounding, but it may not
            // fall short.
            Assert.InRange(waits[i] - expected[i], 0.0, (2 * DT) + 1e-3);
        }

        // The first start is not a retry, so the ninth is retry number eight; its answer is still
        // out, hence Loading.
        Assert.Equal(8, Ads.GetVideoAdInfo(INTERSTITIAL)!.RetryAttempt);
        Assert.Equal(FullscreenAdState.Loading, Ads.GetVideoAdInfo(INTERSTITIAL)!.AdState);
    }

    [Fact]
    public void ASuccessResetsTheBackOff()
    {
        Script.ExpectLoad(AdLoadAnswer.Fail()).ExpectLoad(AdLoadAnswer.Fail()).ExpectLoad(AdLoadAnswer.Fill());
        Ads.RequestInterstitial(autoRetry: true);
        RunUntil(() => Ads.IsInterstitialAdLoaded);

        Assert.Equal(0, Ads.GetVideoAdInfo(INTERSTITIAL)!.RetryAttempt);
        Assert.Equal(3, Script.LoadCalls.Count);
    }

    [Fact]
    public void WithoutAutoRetryAFailedLoadStaysFailed()
    {
        LoadInterstitial(AdLoadAnswer.Fail("Ad server timed out"));
        // 200 s is over three times the longest back-off of 64 s, so a retry would have shown up
        // by now.
        RunSeconds(200);

        Assert.True(Ads.IsInterstitialAdFailedToLoad);
        Assert.Single(Script.LoadCalls);
        Assert.Contains($"OnInterstitialAdFailedToLoad({INTERSTITIAL},Ad server timed out)", Listener.Calls);
    }

    [Fact]
    public void RequestsBeforeTheSdkIsInitializedAreHeld()
    {
        // This manager gets its own slow network, but the fixture's script is shared, so its loads
        // are counted in the same LoadCalls.
        var slow = new HouseAdNetwork(new HouseAdNetworkOptions { Delivery = Delivery, Hook = Script, InitializeDelay = TimeSpan.FromSeconds(3) });
        var ads = new MAXAdManager("k", () => { }, false, false, BANNER, INTERSTITIAL, App, false, slow);
        ads.RequestInterstitial(autoRetry: false);
        // At 2.5 s of 3 the network has seen no load, yet the record already reads Loading, so its
        // state does not tell a held request from a sent one.
        RunSeconds(2.5);
        Assert.Empty(Script.LoadCalls);
        Assert.Equal(FullscreenAdState.Loading, ads.GetVideoAdInfo(INTERSTITIAL)!.AdState);

        Script.ExpectLoad(AdLoadAnswer.Fill(), INTERSTITIAL);
        // The held request goes out by itself once initialization ends; it is not asked for a
        // second time.
        RunUntil(() => ads.IsInterstitialAdLoaded, maxSeconds: 5);
        Assert.Single(Script.LoadCalls);
    }

    [Fact]
    public void InitializationRunsTheCallbackOnTheMainThreadAndOpensTheDebuggerWhenAsked()
    {
        Create(showDebugger: true);
        Assert.Equal(0, InitializedCalls);
        Frame();

        Assert.Equal(1, InitializedCalls);
        Assert.True(Ads.IsInitialized);
        Assert.True(Network.IsDebuggerShown);
        Assert.Empty(Network.DataProcessingOptions);
        Assert.True(Network.HasSdkKey);
    }

    [Fact]
    public void WaitReportsTimeoutAfterItsTimeOnARecordThatNeverLoads()
    {
        Script.ExpectLoad(AdLoadAnswer.Fill(delay: TimeSpan.FromHours(1)), INTERSTITIAL);
        Ads.RequestInterstitial(autoRetry: false);
        var results = new List<(bool, PollFullscreenAdErrorCode, double)>();
        App.StartRoutine(Ads.WaitForInterstitialAdLoadedAndCallback((ok, code) => results.Add((ok, code, App.Host.Time.TimeSinceStart)), 5f));

        RunSeconds(4.8);
        Assert.Empty(results);
        RunSeconds(1);

        (bool loaded, PollFullscreenAdErrorCode code, double at) = Assert.Single(results);
        Assert.False(loaded);
        Assert.Equal(PollFullscreenAdErrorCode.Timeout, code);
        // The time is counted from the host's start, which fits the 5 s limit because the wait
        // began before a frame had run. One frame of lateness is allowed, since a routine notices
        // the time when it is stepped.
        Assert.InRange(at, 5.0 - 1e-3, 5.0 + DT + 1e-3);
    }

    [Fact]
    public void WaitOnAnUnknownIdReportsNotRequestedAtOnce()
    {
        var results = new List<(bool, PollFullscreenAdErrorCode)>();
        var routine = Ads.WaitForInterstitialAdLoadedAndCallback("never-requested", (ok, code) => results.Add((ok, code)), 5f);

        // The result is there before the routine has been stepped, so the check happens in the
        // call itself; a plain iterator method would do nothing until its first MoveNext.
        Assert.Equal([(false, PollFullscreenAdErrorCode.NotRequested)], results);
        Assert.False(routine.MoveNext());
    }

    public static TheoryData<string, bool, PollFullscreenAdErrorCode> WaitOutcomes => new()
    {
        { "fill", true, PollFullscreenAdErrorCode.Success },
        { "fail", false, PollFullscreenAdErrorCode.Failed },
    };

    [Theory]
    [MemberData(nameof(WaitOutcomes))]
    public void WaitWithoutATimeLimitReportsHowTheLoadEnded(string answer, bool loaded, PollFullscreenAdErrorCode code)
    {
        AdLoadAnswer a = answer == "fill"
            ? AdLoadAnswer.Fill(delay: TimeSpan.FromSeconds(120))
            : AdLoadAnswer.Fail(delay: TimeSpan.FromSeconds(120));
        Script.ExpectLoad(a, "by-id");
        Ads.RequestInterstitial("by-id", autoRetry: false);
        var results = new List<(bool, PollFullscreenAdErrorCode)>();
        // A limit of 0 means no limit: as a real limit it would have reported Timeout long before
        // the answer at 120 s.
        App.StartRoutine(Ads.WaitForInterstitialAdLoadedAndCallback("by-id", (ok, c) => results.Add((ok, c)), 0f));

        // The checks fall at 100 s and 125 s, on either side of the answer at 120 s.
        RunSeconds(100);
        Assert.Empty(results);
        RunSeconds(25);
        Assert.Equal([(loaded, code)], results);
    }

    [Fact]
    public void WaitOnALoadedAdReportsBeforeAnyFrame()
    {
        LoadInterstitial();
        var results = new List<(bool, PollFullscreenAdErrorCode)>();
        App.StartRoutine(Ads.WaitForInterstitialAdLoadedAndCallback((ok, code) => results.Add((ok, code)), 5f));

        Assert.Equal([(true, PollFullscreenAdErrorCode.Success)], results);
    }

    /// <summary>
    /// The words carry the case: the theory reads the ad type and muting from the start of the
    /// string and the expected ending from its end, so a new entry has to follow that pattern.
    /// </summary>
    public static TheoryData<string> ShowOutcomes => new()
    {
        "interstitial closed",
        "interstitial display failed",
        "interstitial not loaded",
        "rewarded closed",
        "rewarded display failed",
        "muted interstitial closed",
    };

    [Theory]
    [MemberData(nameof(ShowOutcomes))]
    public void EveryShowCallbackIsCalledOnceAndInputComesBack(string outcome)
    {
        bool rewarded = outcome.StartsWith("rewarded", StringComparison.Ordinal);
        bool expectSuccess = outcome.EndsWith("closed", StringComparison.Ordinal);
        App.Muted = outcome.StartsWith("muted", StringComparison.Ordinal);
        const string unit = "fullscreen-unit";
        if (!outcome.EndsWith("not loaded", StringComparison.Ordinal))
        {
            Script.ExpectLoad(AdLoadAnswer.Fill("Pinecone Media", 0.03), unit);
            if (rewarded)
            {
                Ads.RequestRewardedAd(unit, autoRetry: false);
            }
            else
            {
                Ads.RequestInterstitial(unit, autoRetry: false);
            }

            // This check goes by ad unit id, so it serves rewarded units too, despite its name.
            RunUntil(() => Ads.CheckInterstitialAdLoaded(unit));
            Script.ExpectShow(outcome.EndsWith("display failed", StringComparison.Ordinal) ? AdShowAnswer.FailToDisplay() : AdShowAnswer.Display, unit);
        }
        else
        {
            // The answer is an hour away, so a record exists but is still loading at show time,
            // unlike an id with no record.
            Script.ExpectLoad(AdLoadAnswer.Fill(delay: TimeSpan.FromHours(1)), unit);
            Ads.RequestInterstitial(unit, autoRetry: false);
            Assert.False(Ads.CheckInterstitialAdLoaded(unit));
        }

        var calls = new List<bool>();
        using LogCapture log = Log.Capture();
        Ads.ShowInterstitialAd(unit, "game_over", ok => calls.Add(ok), autoPreload: false);
        if (expectSuccess)
        {
            Assert.False(App.InputActive);
            Assert.Equal(App.Muted, Network.IsMuted);
        }

        // Headless, the advert plays through its countdown and closes by itself.
        RunSeconds(30);

        Assert.Equal([expectSuccess], calls);
        Assert.True(App.InputActive);
        // Input goes off once and comes back once in all six cases, even when there was no ad to
        // show.
        Assert.Equal([false, true], App.InputChanges);
        Assert.False(Ads.IsPlayingFullscreenlAds);
        if (outcome.EndsWith("not loaded", StringComparison.Ordinal))
        {
            Assert.Contains(log.Warnings, e => e.Message == "VideoAd is not loaded yet!");
        }
    }

    [Fact]
    public void ShowingAnUnknownIdFailsAtOnceWithoutTouchingInput()
    {
        var calls = new List<bool>();
        // With no record for the id, the callback gets false within the call and input is not
        // switched at all, whereas a known but unloaded unit switches it off and on.
        Ads.ShowInterstitialAd("nobody", "p", ok => calls.Add(ok), autoPreload: true);

        Assert.Equal([false], calls);
        Assert.Empty(App.InputChanges);
    }

    [Fact]
    public void ConsecutiveShowsEachGetTheirOwnCallback()
    {
        // The sound check reports inside the call that starts it; a stale handle would refuse every later show.
        var calls = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            LoadInterstitial();
            Script.ExpectShow(AdShowAnswer.Display, INTERSTITIAL);
            // A for loop shares one variable between its rounds, so the copy lets a callback
            // report the round it was created in.
            int n = i;
            Ads.ShowInterstitial("level_end", ok => calls.Add($"{n}:{ok}"), autoPreload: false);
            RunUntil(() => calls.Count == n + 1);
        }

        Assert.Equal(["0:True", "1:True", "2:True"], calls);
        Assert.True(App.InputActive);
    }

    [Fact]
    public void TheEventsOfAShownInterstitialCarryItsPlacement()
    {
        LoadInterstitial(AdLoadAnswer.Fill("Birchwood Exchange", 0.02));
        Script.ExpectShow(AdShowAnswer.Display, INTERSTITIAL);
        Ads.ShowInterstitial("app_launch", _ => { }, autoPreload: false);
        Frame();
        Network.ActiveSession!.Click();
        RunSeconds(10);

        // The whole list is compared, so order and extra events count too. The start and load
        // entries have no placement, because it is first given with the show.
        Assert.Equal(
            [
                $"OnInterstitialAdStartLoading({INTERSTITIAL})",
                $"OnInterstitialAdLoaded({INTERSTITIAL},Birchwood Exchange)",
                $"OnInterstitialAdShow(app_launch,{INTERSTITIAL},Birchwood Exchange,0.02)",
                $"OnInterstitialAdClicked(app_launch,{INTERSTITIAL},Birchwood Exchange)",
                $"OnInterstitialAdClosed(app_launch,{INTERSTITIAL})",
            ],
            Listener.Calls);
    }

    [Fact]
    public void ARewardedAdReportsItsRewardOnlyAfterItsCountdown()
    {
        var rewards = new List<(string, double)>();
        Script.ExpectLoad(AdLoadAnswer.Fill("HouseAds", 0.04), "reward-unit");
        Ads.RequestRewardedAd("reward-unit", autoRetry: false, (label, amount) => rewards.Add((label, amount)));
        RunUntil(() => Ads.CheckInterstitialAdLoaded("reward-unit"));
        Script.ExpectShow(AdShowAnswer.Display, "reward-unit");
        // With this presenter the ad no longer plays by itself, so the test moves the session's
        // clock by hand.
        Network.Presenter = new CapturingPresenter();
        bool? closed = null;
        Ads.ShowInterstitialAd("reward-unit", "revive", ok => closed = ok, autoPreload: false);
        FullscreenAdSession session = Network.ActiveSession!;

        // After 10 s no reward is due; 6 s more make 16 s, past the countdown, and Close is
        // accepted. The frames after each step let pending events reach the main thread, so the
        // empty list is not just an early look.
        session.Advance(10f);
        Frames(3);
        Assert.Empty(rewards);
        session.Advance(6f);
        Assert.True(session.Close());
        Frames(3);

        Assert.Equal([("coins", 1.0)], rewards);
        Assert.True(closed);
        Assert.Contains("OnRewardedAdUserEarned(revive,reward-unit,HouseAds,0.04)", Listener.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClosedInterstitialPreloadsTheNextOnlyWhenAsked(bool autoPreload)
    {
        LoadInterstitial();
        Script.ExpectShow(AdShowAnswer.Display, INTERSTITIAL);
        if (autoPreload)
        {
            // The preload is a second load and needs its own answer; without autoPreload none is
            // queued, as no load should follow.
            Script.ExpectLoad(AdLoadAnswer.Fill(), INTERSTITIAL);
        }

        Ads.ShowInterstitial("p", _ => { }, autoPreload);
        RunSeconds(10);

        Assert.Equal(autoPreload ? 2 : 1, Script.LoadCalls.Count);
        Assert.Equal(autoPreload, Ads.IsInterstitialAdLoaded);
        if (!autoPreload)
        {
            Assert.Equal(FullscreenAdState.Used, Ads.GetVideoAdInfo(INTERSTITIAL)!.AdState);
        }
    }

    [Fact]
    public void RequestsWhileLoadingOrLoadedOnlyChangeAutoRetry()
    {
        // The delay of three seconds makes the second request fall while the first is loading; the
        // third comes after the fill.
        Script.ExpectLoad(AdLoadAnswer.Fill(delay: TimeSpan.FromSeconds(3)), INTERSTITIAL);
        using LogCapture log = Log.Capture();
        Ads.RequestInterstitial(autoRetry: false);
        Ads.RequestInterstitial(autoRetry: true);
        Assert.True(Ads.GetVideoAdInfo(INTERSTITIAL)!.AutoRetry);
        RunUntil(() => Ads.IsInterstitialAdLoaded);
        Ads.RequestInterstitial(autoRetry: false);

        Assert.Single(Script.LoadCalls);
        Assert.True(log.Contains("Waiting for last interstitial response!"));
        Assert.True(log.Contains("Use last interstitial response!"));
    }

    [Fact]
    public void ANewDefaultInterstitialIdKeepsTheRecordAndItsState()
    {
        LoadInterstitial();
        MAXAdManager.VideoAdInfo record = Ads.GetVideoAdInfo(INTERSTITIAL)!;
        // The same record object moves to the new id, so the loaded ad stays usable and the old id
        // finds nothing.
        Ads.RefreshInterstitialConfigs("renamed-unit");

        Assert.Same(record, Ads.GetVideoAdInfo("renamed-unit"));
        Assert.Null(Ads.GetVideoAdInfo(INTERSTITIAL));
        Assert.True(Ads.IsInterstitialAdLoaded);

        // An empty id is ignored, and the current one stays.
        Ads.RefreshInterstitialConfigs(string.Empty);
        Assert.Equal("renamed-unit", record.AdUnitId);
    }

    [Fact]
    public void ANewDefaultIdHeldByAnotherRecordIsNotTakenTwice()
    {
        Ads.RequestInterstitial("other-unit", autoRetry: false);
        // The answer can follow the request because no frame has run yet: the request is held
        // until the SDK is initialized.
        Script.ExpectLoad(AdLoadAnswer.Fill(), "other-unit");
        RunUntil(() => Ads.CheckInterstitialAdLoaded("other-unit"));
        MAXAdManager.VideoAdInfo other = Ads.GetVideoAdInfo("other-unit")!;
        MAXAdManager.VideoAdInfo first = Ads.GetVideoAdInfo(INTERSTITIAL)!;

        Ads.RefreshInterstitialConfigs("other-unit");

        Assert.Same(other, Ads.GetVideoAdInfo("other-unit"));
        Assert.Same(first, Ads.GetVideoAdInfo(INTERSTITIAL));
        // The first record keeps its id and was not loaded, so this can only be true because the
        // default now reads the other record.
        Assert.True(Ads.IsInterstitialAdLoaded);
    }

    [Fact]
    public void EventsOfAnUnknownAdUnitOnlyReachTheListener()
    {
        Script.ExpectLoad(AdLoadAnswer.Fill("HouseAds"), "stranger");
        Create();
        Frame();
        // Loading straight on the network bypasses the manager, so there is no record to update;
        // the listener hears of the fill and no record is created.
        Network.LoadInterstitial("stranger");
        Frames(3);

        Assert.Contains("OnInterstitialAdLoaded(stranger,HouseAds)", Listener.Calls);
        Assert.Null(Ads.GetVideoAdInfo("stranger"));
    }

    [Fact]
    public void CleanUpDetachesFromTheSdk()
    {
        Create();
        Frame();
        Ads.CleanUp();
        Script.ExpectLoad(AdLoadAnswer.Fill(), INTERSTITIAL);
        // The network still answers this load, but the manager has stopped passing its events on,
        // so the listener stays empty.
        Network.LoadInterstitial(INTERSTITIAL);
        Frames(3);

        Assert.Empty(Listener.Calls);
    }

    /// <summary>
    /// Both methods are empty; the test takes the session from Network.ActiveSession instead.
    /// </summary>
    private sealed class CapturingPresenter : IAdPresenter
    {
        public void PresentFullscreen(FullscreenAdSession session)
        {
        }

        public void PresentDebugger(HouseAdNetwork network)
        {
        }
    }
}
