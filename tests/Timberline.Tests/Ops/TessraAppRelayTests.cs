/*
 * Checks how TessraApp passes ad SDK callbacks on: which analytics event it logs, which event of
 * its own it raises, in what order and after which wait. A row of the Relays table drives the
 * theory: Invoke turns the callback's name into a call on IAdEventsListener from a second thread,
 * and Subscribe records in one list what comes out. A fixture frame then runs whatever waited for
 * the main thread, and the list is compared with the row. A second test follows the ad number from
 * one interstitial into the next.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// TessraApp.Instance is static and a second app created while the first lives stays inert.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public class TessraAppRelayTests
{
    // Callback, whether it must wait for the main thread, whether it is dropped offline, the analytics event (or
    // agent call) it makes, and the event it raises.
    public static TheoryData<string, bool, bool, string?, string?> Relays => new()
    {
        { "OnBannerAdRefresh", true, false, "bi_ad_impression", "evtBannerAdRefresh" },
        { "OnBannerAdFailedToLoad", true, true, "bi_ad_request_failed", "evtBannerAdFailedToLoad" },
        { "OnBannerAdClicked", false, false, "bi_ad_click", "evtBannerAdClicked" },
        { "OnInterstitialAdStartLoading", false, false, null, "evtInterstitialAdStartLoading" },
        { "OnInterstitialAdLoaded", false, false, null, "evtInterstitialAdLoaded" },
        { "OnInterstitialAdShow", true, false, "bi_ad_impression", "evtInterstitialAdShow" },
        { "OnInterstitialAdClosed", false, false, null, null },
        { "OnInterstitialAdFailedToLoad", true, true, "bi_ad_request_failed", "evtInterstitialAdFailedToLoad" },
        { "OnInterstitialAdClicked", true, false, "bi_ad_click", "evtInterstitialAdClicked" },
        { "OnRewardedAdStartLoading", false, false, null, "evtRewardedAdStartLoading" },
        { "OnRewardedAdLoaded", false, false, null, "evtRewardedAdLoaded" },
        { "OnRewardedAdShow", false, false, null, "evtRewardedAdShow" },
        { "OnRewardedAdClosed", false, false, null, null },
        { "OnRewardedAdUserEarned", true, false, "bi_ad_impression", "evtRewardedAdUserEarned" },
        { "OnRewardedAdFailedToLoad", true, true, "bi_ad_request_failed", "evtRewardedAdFailedToLoad" },
        { "OnRewardedAdFailedToShow", false, false, null, "evtRewardedAdFailedToShow" },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void EveryAdEventIsLoggedThenRaisedOnTheRightThread(string callback, bool mainThread, bool onlineOnly, string? analytics, string? raised)
    {
        // Rows marked onlineOnly run twice, each time on a fresh fixture, and the offline pass
        // expects nothing at all.
        foreach (bool online in onlineOnly ? new[] { true, false } : new[] { true })
        {
            using var f = new TessraAppFixture();
            TessraApp app = f.Create();
            // Switched after Create, so the app itself starts online in both passes.
            f.Online = online;
            var seen = new List<string>();
            Subscribe(app, f, seen);

            // Ad SDK callbacks come from its own thread.
            var thread = new Thread(() => Invoke(app, callback));
            thread.Start();
            // The callback has returned before the list is read, so an empty list below means the
            // work was queued, not that the thread was slow.
            thread.Join();
            if (mainThread)
            {
                // Work meant for the main thread must still be waiting. Rows without that mark get
                // no check here, just the comparison after the frame.
                Assert.Empty(seen);
            }

            f.Frame();

            // For OnBannerAdFailedToLoad offline this is false || !true, so false and nothing is
            // expected; online it is true.
            bool handled = online || !onlineOnly;
            var expected = new List<string>();
            if (handled && analytics != null)
            {
                expected.Add("analytics:" + analytics);
            }

            if (handled && raised != null)
            {
                expected.Add(raised);
            }

            // The comparison covers order and count: an event raised twice, or raised before its
            // analytics call, fails as well.
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void OneInterstitialKeepsOneAdNumberUntilItCloses()
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();
        IAdEventsListener relay = app;

        // The click comes before any show and must already carry number 1, the same as the show
        // that follows.
        relay.OnInterstitialAdClicked("game_over", "house_interstitial", "HouseAds");
        relay.OnInterstitialAdShow("game_over", "house_interstitial", "HouseAds", 0.01f);
        // Lets the click and the show be handled before the close moves on to the next number.
        f.Frame();
        relay.OnInterstitialAdClosed("game_over", "house_interstitial");
        relay.OnInterstitialAdShow("game_over", "house_interstitial", "HouseAds", 0.01f);
        f.Frame();

        // Click 1, show 1, then show 2 after the close. The cast reads ad_number from each
        // recorded parameter event, so an unrelated one without that key would throw here.
        Assert.Equal([1, 1, 2], f.Other.ParameterEvents.Select(e => (int)e.Parameters["ad_number"]!));
        Assert.Equal(2, app.AnalyticsManager.InterstitialAdNumber);
    }

    /// <summary>
    /// Calls go through the interface, as the ad manager makes them. A new row in Relays needs a
    /// case here too: the default branch throws on the callback thread, where nothing catches it.
    /// </summary>
    private static void Invoke(TessraApp app, string callback)
    {
        IAdEventsListener relay = app;
        const string P = "game_over";
        const string U = "house_unit";
        const string N = "HouseAds";
        switch (callback)
        {
            case "OnBannerAdRefresh": relay.OnBannerAdRefresh(P, U, N, 0.01f); break;
            case "OnBannerAdFailedToLoad": relay.OnBannerAdFailedToLoad(U, "No fill"); break;
            case "OnBannerAdClicked": relay.OnBannerAdClicked(P, U, N); break;
            case "OnInterstitialAdStartLoading": relay.OnInterstitialAdStartLoading(U); break;
            case "OnInterstitialAdLoaded": relay.OnInterstitialAdLoaded(U, N); break;
            case "OnInterstitialAdShow": relay.OnInterstitialAdShow(P, U, N, 0.01f); break;
            case "OnInterstitialAdClosed": relay.OnInterstitialAdClosed(P, U); break;
            case "OnInterstitialAdFailedToLoad": relay.OnInterstitialAdFailedToLoad(U, "No fill"); break;
            case "OnInterstitialAdClicked": relay.OnInterstitialAdClicked(P, U, N); break;
            case "OnRewardedAdStartLoading": relay.OnRewardedAdStartLoading(U); break;
            case "OnRewardedAdLoaded": relay.OnRewardedAdLoaded(U, N); break;
            case "OnRewardedAdShow": relay.OnRewardedAdShow(P, U, N); break;
            case "OnRewardedAdClosed": relay.OnRewardedAdClosed(P, U); break;
            case "OnRewardedAdUserEarned": relay.OnRewardedAdUserEarned(P, U, N, 0.02f); break;
            case "OnRewardedAdFailedToLoad": relay.OnRewardedAdFailedToLoad(U, "No fill"); break;
            case "OnRewardedAdFailedToShow": relay.OnRewardedAdFailedToShow(P, U, N); break;
            default: throw new ArgumentOutOfRangeException(nameof(callback), callback, null);
        }
    }

    // The hub's events reach the recording agent; the raised events are noted after them, so the order shows too.
    private static void Subscribe(TessraApp app, TessraAppFixture f, List<string> seen)
    {
        // Drops what the agent recorded while the app was being created.
        f.Other.Calls.Clear();
        // Copies the analytics names logged so far and then adds the raised event, which gives
        // "analytics:bi_ad_click", "evtBannerAdClicked". Had the app raised first, the agent would
        // still be empty at this point and the analytics entry would be missing.
        void Note(string what)
        {
            foreach (string name in f.Other.EventNames)
            {
                seen.Add("analytics:" + name);
            }

            f.Other.Calls.Clear();
            seen.Add(what);
        }

        // Each name in the last column of Relays needs a subscription here. Without one, neither
        // the event nor its analytics name would enter the list, since Note copies both.
        app.evtBannerAdRefresh += (_, _) => Note("evtBannerAdRefresh");
        app.evtBannerAdFailedToLoad += _ => Note("evtBannerAdFailedToLoad");
        app.evtBannerAdClicked += (_, _) => Note("evtBannerAdClicked");
        app.evtInterstitialAdStartLoading += _ => Note("evtInterstitialAdStartLoading");
        app.evtInterstitialAdLoaded += (_, _) => Note("evtInterstitialAdLoaded");
        app.evtInterstitialAdFailedToLoad += _ => Note("evtInterstitialAdFailedToLoad");
        app.evtInterstitialAdShow += (_, _, _) => Note("evtInterstitialAdShow");
        app.evtInterstitialAdClicked += (_, _, _) => Note("evtInterstitialAdClicked");
        app.evtRewardedAdStartLoading += _ => Note("evtRewardedAdStartLoading");
        app.evtRewardedAdLoaded += (_, _) => Note("evtRewardedAdLoaded");
        app.evtRewardedAdFailedToLoad += _ => Note("evtRewardedAdFailedToLoad");
        app.evtRewardedAdShow += (_, _, _) => Note("evtRewardedAdShow");
        app.evtRewardedAdFailedToShow += (_, _, _) => Note("evtRewardedAdFailedToShow");
        app.evtRewardedAdUserEarned += (_, _, _) => Note("evtRewardedAdUserEarned");
    }
}
