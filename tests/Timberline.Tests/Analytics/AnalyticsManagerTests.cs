/*
 * Drives the analytics hub of an AnalyticsFixture through sessions, retention days, finished
 * games, ad reports, user properties and attribution, and checks what it sends and what it stores.
 * Each test builds its own fixture, moves the fake clock or raises app events, then reads the
 * calls recorded by two agents, UA and Other, next to the hub's counters and Settings. Several
 * tests clear the agents' lists between steps, so that an assertion sees just the calls of the
 * last step. ShowInterstitial is the shared helper that replays the reports of one ad in a chosen
 * order.
 */
using Tessra.GameOps;
using Timberline.Sdk.Analytics;

namespace Timberline.Tests.Analytics;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// AnalyticsSdkTests, which carries the same attribute.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public class AnalyticsManagerTests
{
    private const string UNIT = "house_interstitial";
    private const string NETWORK = "HouseAds";

    [Fact]
    public void AFreshInstallIsSessionOneAndOnlyALongEnoughBackgroundStartsAnother()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        Assert.Equal(1, f.Hub.SessionCount);

        // The limit is inclusive: one second short of SESSION_TIMEOUT keeps session 1, and exactly
        // SESSION_TIMEOUT starts session 2. The short pause must also leave both agents without a
        // single call.
        f.Background(AnalyticsFixture.SESSION_TIMEOUT - 1);
        Assert.Equal(1, f.Hub.SessionCount);
        Assert.Empty(f.UA.Calls);
        Assert.Empty(f.Other.Calls);

        f.Background(AnalyticsFixture.SESSION_TIMEOUT);
        Assert.Equal(2, f.Hub.SessionCount);

        // A quit counts as going to the background: a quick relaunch is the same session.
        f.Restart(closedSeconds: 5);
        Assert.Equal(2, f.Hub.SessionCount);
        f.Restart(closedSeconds: 3600);
        Assert.Equal(3, f.Hub.SessionCount);
        // The count has to be in Settings as well as in the hub, since a restart can continue the
        // numbering only from what was stored.
        Assert.Equal(3, f.Settings.GetInt(AnalyticsManager.KEY_SESSION_COUNT));
    }

    /// <summary>
    /// The two events have separate upper limits, both exclusive: d1 goes out before 48 hours and
    /// d2 before 72. So 47.9 hours gives both, 48 gives d2 alone and 72 gives neither.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { "open_2nd_session_d1", "open_2nd_session_d2" })]
    [InlineData(47.9, new[] { "open_2nd_session_d1", "open_2nd_session_d2" })]
    [InlineData(48, new[] { "open_2nd_session_d2" })]
    [InlineData(60, new[] { "open_2nd_session_d2" })]
    [InlineData(72, new string[0])]
    [InlineData(80, new string[0])]
    public void TheSecondSessionSendsSecondOpenEventsByHoursSinceInstall(double hours, string[] expected)
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();

        // The one long pause does two jobs: it outlasts the session timeout, so session 2 begins,
        // and it sets the hours since install that choose the events.
        f.Background(hours * 3600);

        Assert.Equal(expected, f.UA.EventNames.Where(n => n.StartsWith("open_2nd", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.Other.EventNames, n => n.StartsWith("open_2nd", StringComparison.Ordinal));
    }

    [Fact]
    public void SessionMilestonesAndTheLoyalUserComeOnceAtTheirSessionsAndNeverAfterTwentyNine()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        var loyalAt = new List<int>();
        var milestones = new List<(int Session, string Name)>();
        // The loop runs well past the last milestone at session 20, so a repeat or an extra event
        // in sessions 21 to 40 would show up in the lists.
        for (int session = 2; session <= 40; session++)
        {
            // Without clearing, the LoyalUser call of session 3 would still be found in later
            // passes and loyalAt would keep growing.
            f.UA.Calls.Clear();
            f.Other.Calls.Clear();
            f.Background(3600);
            Assert.Equal(session, f.Hub.SessionCount);
            if (f.UA.Calls.Contains("LoyalUser") && f.Other.Calls.Contains("LoyalUser"))
            {
                loyalAt.Add(session);
            }

            milestones.AddRange(f.Other.EventNames.Where(n => n.StartsWith("start_", StringComparison.Ordinal)).Select(n => (session, n)));
            // Both agents must get the same start_ events in the same order, which is why
            // collecting the milestones from Other alone is enough.
            Assert.Equal(f.Other.EventNames.Where(n => n.StartsWith("start_", StringComparison.Ordinal)), f.UA.EventNames.Where(n => n.StartsWith("start_", StringComparison.Ordinal)));
        }

        Assert.Equal([3], loyalAt);
        Assert.Equal([(10, "start_10th_session"), (15, "start_15th_session"), (20, "start_20th_session")], milestones);
    }

    [Fact]
    public void ARetentionDayIsSentOnceHoweverOftenTheAppStartsThatDay()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        Assert.Empty(f.UA.EventNames);

        // A full day away makes this retention day 1. The next two starts add only 3660 seconds,
        // so they fall on the same day and must leave the stored mark at 1.
        f.Restart(closedSeconds: 86400);
        f.Restart(closedSeconds: 3600);
        f.Restart(closedSeconds: 60);
        Assert.Equal(1, f.Hub.RetainedDays);
        Assert.Equal(1, f.Settings.GetInt("retained_user_day_1"));

        var sent = new List<string>();
        // Day 1 is already marked as sent, so this start must add no retained event. The check
        // covers the whole UA log, so it relies on the restart leaving a log without the earlier
        // starts' events.
        f.Restart(closedSeconds: 0);
        sent.AddRange(f.UA.EventNames.Where(n => n.StartsWith("retained", StringComparison.Ordinal)));
        Assert.Empty(sent);

        // Day 2 sends nothing; day 3 arrives while the app runs.
        f.Clock.UtcNow = AnalyticsFixture.Install.AddDays(2);
        f.Restart(closedSeconds: 0);
        Assert.DoesNotContain(f.UA.EventNames, n => n.StartsWith("retained", StringComparison.Ordinal));
        f.Clock.UtcNow = AnalyticsFixture.Install.AddDays(3);
        // The date change is raised twice on purpose: the first sends the day 3 event without a
        // restart, and the second must find it already sent.
        f.App.RaiseDateChanged();
        f.App.RaiseDateChanged();
        Assert.Equal(["retained_user_day_3"], f.UA.EventNames.Where(n => n.StartsWith("retained", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.Other.EventNames, n => n.StartsWith("retained", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag says who hears of the milestone: games 1 and 2 go to the UA agent alone, games 3, 5
    /// and 10 to both agents.
    /// </summary>
    [Theory]
    [InlineData(1, "finish_1st_game_d1", true)]
    [InlineData(2, "finish_2nd_game", true)]
    [InlineData(3, "finish_3rd_game", false)]
    [InlineData(5, "finish_5th_games", false)]
    [InlineData(10, "finish_10th_games", false)]
    public void FinishedGameMilestones(int game, string eventName, bool uaOnly)
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        // Plays the games before the one under test, so that after the clear below the logs hold
        // only what that last game sends. For game 5 the loop runs four times.
        for (int i = 1; i < game; i++)
        {
            f.Hub.LogFinishedGameCount();
        }

        f.UA.Calls.Clear();
        f.Other.Calls.Clear();
        f.Hub.LogFinishedGameCount();

        Assert.Equal([eventName], f.UA.EventNames);
        Assert.Equal(uaOnly ? [] : [eventName], f.Other.EventNames);
        Assert.Equal(game, f.Settings.GetInt(AnalyticsManager.KEY_MATCH_COUNT));
        Assert.Equal(game, f.Settings.GetInt(AnalyticsManager.KEY_DAY_MATCH_COUNT));
    }

    [Fact]
    public void OtherGamesSendNothingAndTheFirstOnlyWithinADayOfInstall()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        // One second more than a day since install is enough to silence the first game, while
        // games 2, 3, 5 and 10 still send and so stay out of the silent list.
        f.Clock.AdvanceSeconds(86401);
        var silent = new List<int>();
        for (int game = 1; game <= 14; game++)
        {
            f.UA.Calls.Clear();
            f.Other.Calls.Clear();
            f.Hub.LogFinishedGameCount();
            if (!f.UA.Calls.Any() && !f.Other.Calls.Any())
            {
                silent.Add(game);
            }
        }

        Assert.Equal([1, 4, 6, 7, 8, 9, 11, 12, 13, 14], silent);
    }

    /// <summary>
    /// A negative value or NaN means there is no estimate, but zero is a real one. For zero the
    /// stored totals are 0 either way, so only the presence of the two value keys tells the cases
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0f, true)]
    [InlineData(0.02f, true)]
    public void AnImpressionCarriesRevenueOnlyWithAnEstimate(float estimate, bool hasRevenue)
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();

        // The placement is null here and must arrive as an empty string, with its key still
        // present.
        f.Hub.LogBIAdImpressionBanner(AnalyticsManager.AD_PLATFORM_MAX, null, "house_banner", NETWORK, estimate);

        (string name, OrderedDictionary<string, object?> p) = Assert.Single(f.Other.ParameterEvents);
        Assert.Equal("bi_ad_impression", name);
        string[] keys = ["ad_platform", "ad_format", "ad_platform_unit_id", "ad_source", "ad_number", "ad_placement"];
        // Keys are compared as a sequence, so their order in the event is part of the check, with
        // the two value keys last.
        Assert.Equal(hasRevenue ? [.. keys, "est_value_usd", "cum_value_usd"] : keys, p.Keys);
        Assert.Equal(1, p["ad_number"]);
        Assert.Equal("", p["ad_placement"]);
        Assert.Equal(hasRevenue ? estimate : 0f, f.Settings.GetFloat(AnalyticsManager.KEY_AD_CUM_SUM_VALUE_USD));
        Assert.Equal(hasRevenue ? estimate : 0f, f.Settings.GetFloat(AnalyticsManager.KEY_BANNER_AD_CUM_VALUE_USD));
        // The UA agent learns of the banner through its own ShowBanner call and gets no event for
        // it.
        Assert.Equal(["ShowBanner"], f.UA.Calls.Where(c => !c.StartsWith("Event:", StringComparison.Ordinal)));
        Assert.Empty(f.UA.EventNames);
    }

    /// <summary>
    /// All six orders of impression (I), click (C) and revenue (V), because the three reports of
    /// one ad may reach the hub in any order.
    /// </summary>
    public static TheoryData<string> Orders => new() { "ICV", "IVC", "CIV", "CVI", "VIC", "VCI" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void ImpressionClickAndRevenueOfOneInterstitialShareItsNumberInAnyOrder(string order)
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        // A complete first ad uses up number 1, so prev is 1 and the ad under test must become
        // number 2. Starting from zero would not show whether the hub compares with prev.
        ShowInterstitial(f, "ICV");
        int prev = f.Hub.InterstitialAdNumber;
        f.Other.ParameterEvents.Clear();

        // All three reports pass prev = 1, the number before this ad. Whichever comes first must
        // move the number to 2, and the other two must reuse 2 rather than go on to 3.
        ShowInterstitial(f, order, prev);

        Assert.Equal(3, f.Other.ParameterEvents.Count);
        Assert.All(f.Other.ParameterEvents, e => Assert.Equal(2, e.Parameters["ad_number"]));
        Assert.Equal(2, f.Hub.InterstitialAdNumber);
        Assert.Equal(2, f.Settings.GetInt(AnalyticsManager.KEY_SHOW_INTERSTITIAL_NUMBER_TODAY));
        Assert.Equal(2, f.Hub.InterstitialAdViewCount);
    }

    [Fact]
    public void RewardedImpressionAndRevenueShareTheirNumberAndTellEveryAgent()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();

        // Revenue comes before the impression here, and both pass 0 as the previous number, so
        // both must be reported as ad 1.
        f.Hub.LogBIAdValueRewarded("max", "revive", "house_rewarded", NETWORK, 0, 0.5f, "USD", 2);
        f.Hub.LogBIAdImpressionRewarded("max", "revive", "house_rewarded", NETWORK, 0, 0.5f);

        Assert.All(f.Other.ParameterEvents, e => Assert.Equal(1, e.Parameters["ad_number"]));
        Assert.Equal(1, f.Hub.RewardedAdNumber);
        Assert.Contains("CompleteRewarded", f.UA.Calls);
        Assert.Contains("CompleteRewarded", f.Other.Calls);
        // The 0.5 of the revenue report and the 0.5 estimate of the impression both count, which
        // gives 1.
        Assert.Equal(1f, f.Settings.GetFloat(AnalyticsManager.KEY_REWARDED_AD_CUM_VALUE_USD));
    }

    [Theory]
    [InlineData("USD", true)]
    [InlineData("usd", true)]
    [InlineData("EUR", false)]
    [InlineData("", false)]
    public void RevenueTotalsCountOnlyUsDollars(string currency, bool counts)
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        // Puts 0.25 into the total first, so the next report shows whether its 0.5 is added: 0.75
        // for dollars in either letter case, still 0.25 for another or an empty currency.
        f.Hub.LogBIAdImpressionBanner("max", "", "house_banner", NETWORK, 0.25f);

        f.Hub.LogBIAdValueBanner("max", "", "house_banner", NETWORK, 0.5f, currency, 1);

        OrderedDictionary<string, object?> p = f.Other.ParameterEvents[^1].Parameters;
        Assert.Equal("bi_ad_value", f.Other.ParameterEvents[^1].Name);
        // est_value_usd is left out for other currencies, while cum_value_usd is sent either way
        // and then carries the unchanged total. The currency itself is reported exactly as it was
        // given.
        Assert.Equal(counts, p.ContainsKey("est_value_usd"));
        Assert.Equal(counts ? 0.75f : 0.25f, (float)p["cum_value_usd"]!);
        Assert.Equal(counts ? 0.75f : 0.25f, f.Settings.GetFloat(AnalyticsManager.KEY_AD_CUM_SUM_VALUE_USD));
        Assert.Equal(1, p["ad_number"]);
        Assert.Equal(1, p["precision_type"]);
        Assert.Equal(currency, p["est_value_currency"]);
    }

    [Theory]
    [InlineData(98, 98)]
    [InlineData(99, 99)]
    [InlineData(100, 99)]
    [InlineData(130, 99)]
    public void RequestFailureMessagesAreCutToNinetyNineCharacters(int length, int sent)
    {
        using var f = new AnalyticsFixture();
        // The letters run through the alphabet instead of repeating one, so a message cut at the
        // wrong end would not match the expected first characters.
        string message = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));

        f.Hub.LogBIAdRequestFailed("max", AnalyticsManager.AD_FORMAT_INTER, UNIT, message);

        (string name, OrderedDictionary<string, object?> p) = Assert.Single(f.Other.ParameterEvents);
        Assert.Equal("bi_ad_request_failed", name);
        Assert.Equal(["ad_platform", "ad_format", "ad_platform_unit_id", "error_message"], p.Keys);
        Assert.Equal(message[..sent], p["error_message"]);
        Assert.Empty(f.UA.Calls);
    }

    [Fact]
    public void ANewLocalDayResetsOnlyTheDayCounters()
    {
        using var f = new AnalyticsFixture();
        // The offset is set before the relaunch, so the start and the reports that follow already
        // run under a local time two hours ahead of UTC.
        f.Clock.LocalOffset = TimeSpan.FromHours(2);
        f.Relaunch();
        ShowInterstitial(f, "ICV");
        f.Hub.LogBIAdImpressionBanner("max", "", "house_banner", NETWORK, 0.1f);
        f.Hub.LogBIAdImpressionRewarded("max", "", "house_rewarded", NETWORK, 0, 0.1f);
        f.Hub.LogFinishedGameCount();

        // 21:59 UTC is 23:59 local; a minute later the local day turns.
        f.Clock.UtcNow = new DateTime(2026, 3, 10, 21, 59, 0, DateTimeKind.Utc);
        f.Background(10);
        Assert.Equal(1, f.Hub.InterstitialAdNumber);
        // These 60 seconds carry the clock past 22:00 UTC, which is local midnight. The UTC date
        // stays the same, so a reset based on the UTC day would fail here.
        f.Clock.AdvanceSeconds(60);
        f.App.RaiseDateChanged();

        Assert.Equal((0, 0, 0, 0), (f.Hub.BannerAdNumber, f.Hub.InterstitialAdNumber, f.Hub.RewardedAdNumber, f.Hub.DayMatchCount));
        Assert.Equal(0, f.Settings.GetInt(AnalyticsManager.KEY_SHOW_INTERSTITIAL_NUMBER_TODAY));
        Assert.Equal(1, f.Hub.MatchCount);
        Assert.Equal(1, f.Hub.SessionCount);
        Assert.Equal(1, f.Hub.InterstitialAdViewCount);
        // The total outlives the day: 0.01 each for the interstitial's impression and revenue,
        // then 0.1 for the banner and 0.1 for the rewarded ad, make 0.22. Float sums are inexact,
        // hence the five decimals.
        Assert.Equal(0.22f, f.Settings.GetFloat(AnalyticsManager.KEY_AD_CUM_SUM_VALUE_USD), 5);

        // The first launch of the next day resets them too.
        ShowInterstitial(f, "I");
        f.Clock.AdvanceSeconds(86400);
        f.Restart(closedSeconds: 0);
        Assert.Equal(0, f.Hub.InterstitialAdNumber);
        Assert.Equal(2, f.Hub.InterstitialAdViewCount);
    }

    [Fact]
    public void TheThirtiethInterstitialWithinThreeDaysIsAMilestone()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();
        for (int i = 0; i < 30; i++)
        {
            // Passing the current number as prev makes each call the report of a new ad instead of
            // a further report on the last one. The clock stands still, so all thirty fall within
            // the three days.
            ShowInterstitial(f, "I", f.Hub.InterstitialAdNumber);
        }

        Assert.Equal(["view_30_inters_in_3_days"], f.UA.EventNames.Where(n => n.StartsWith("view_", StringComparison.Ordinal)));
    }

    [Fact]
    public void CorruptStoredTimesCountAsLongAgo()
    {
        using var f = new AnalyticsFixture();
        // The first value is larger than a 64-bit integer can hold; the second is the smallest
        // one, which fits but is no usable time. Both must be in Settings before StartTracking,
        // which has to cope with them.
        f.Settings.SetString(AnalyticsManager.KEY_FIRST_OPEN_DATE, "99999999999999999999");
        f.Settings.SetString(AnalyticsManager.KEY_ENTER_BACKGROUND_START_TIME, "-9223372036854775808");
        f.Settings.SetInt(AnalyticsManager.KEY_SESSION_COUNT, 4);

        f.Hub.StartTracking();

        // A background time taken as long ago is past the session timeout, so the stored 4 becomes
        // 5 instead of the start failing.
        Assert.Equal(5, f.Hub.SessionCount);
        Assert.Equal(DateTime.UnixEpoch, f.Hub.FirstOpenDate);
    }

    [Fact]
    public void UserPropertiesAreReportedOnceTheAnalyticsServiceIsReady()
    {
        // At 320 dpi one density-independent unit is two pixels (320 / 160), so 720 by 1560 pixels
        // become the 360 and 780 in the expected device name.
        using var f = new AnalyticsFixture(device: new DeviceOptions { ScreenWidth = 720, ScreenHeight = 1560, Dpi = 320 });
        f.Clock.LocalOffset = TimeSpan.FromHours(-10);
        int reported = 0;
        f.Hub.OnRequiredUserPropertiesReported += () => reported++;
        f.Hub.StartTracking();
        f.Frames(5);
        // Frames pass but nothing may be reported yet, because the service is not ready until the
        // flag is set below.
        Assert.Empty(f.Sdk.Analytics.UserProperties);

        f.App.IsFirebaseReady = true;
        f.Frames(5);

        Assert.Equal(1, reported);
        IReadOnlyDictionary<string, string> properties = f.Sdk.Analytics.UserProperties;
        Assert.Equal("Phone_360_780", properties["Device"]);
        Assert.Equal("False", properties["LimitedAdTracking"]);
        Assert.Equal("20260309", properties["JoinDate"]);
        Assert.Equal(GameVersion.versionString, properties["Version"]);
        Assert.False(properties.ContainsKey("RetainedDays"));
        Assert.Equal("Phone_360_780", f.Hub.PlayerInfo.Device);
        // Zero retained days is stored but not sent as a property. The default of -1 tells a
        // stored zero from a missing key.
        Assert.Equal(0, f.Settings.GetInt(AnalyticsManager.KEY_USER_PROPERTY_RETAINEDDAYS, -1));

        // Back on the next day: the app's day watcher tells the hub before the resume.
        f.App.RaisePause(true);
        f.Clock.AdvanceSeconds(86400);
        f.App.RaiseDateChanged();
        f.App.RaisePause(false);
        f.Frames(5);
        Assert.Equal(2, reported);
        Assert.Equal("1", f.Sdk.Analytics.UserProperties["RetainedDays"]);
    }

    [Fact]
    public void AnAttributionFromAnotherThreadSetsTheMediaSourceOncePerInstall()
    {
        using var f = new AnalyticsFixture();
        f.Hub.StartTracking();

        // Each tracker name comes from a thread of its own, and Join keeps their order fixed. The
        // empty name must be ignored, Organic taken, and Campaign refused because a source is
        // already set.
        foreach (string tracker in new[] { "", "Organic", "Campaign" })
        {
            var thread = new Thread(() => f.Hub.AdjustAttributionChangedDelegate(new AttributionRecord(tracker)));
            thread.Start();
            thread.Join();
        }

        // Nothing is stored yet although all three threads have ended: the change waits for frames
        // on the main thread. The user property waits longer, until the service is ready.
        Assert.Equal("", f.Settings.GetString(AnalyticsManager.KEY_ADJUST_MEDIASOURCE));
        f.Frames(2);
        Assert.Equal("Organic", f.Settings.GetString(AnalyticsManager.KEY_ADJUST_MEDIASOURCE));
        Assert.False(f.Sdk.Analytics.UserProperties.ContainsKey("Mediasource"));

        f.App.IsFirebaseReady = true;
        f.Frames(3);
        Assert.Equal("Organic", f.Sdk.Analytics.UserProperties["Mediasource"]);
    }

    [Fact]
    public void TheFanOutRespectsAllAgentsAndTheUAFlag()
    {
        using var f = new AnalyticsFixture();

        // True sends to both agents, false to the agent that is not UA, and TrackUAEvent to the UA
        // agent alone. Parameter events follow the same flag.
        f.Hub.TrackEvent("all", true);
        f.Hub.TrackEvent("others", false);
        f.Hub.TrackUAEvent("ua");
        f.Hub.TrackEventWithParameters("with", AnalyticsFixture.Parameters(("a", 1)), false);

        Assert.Equal(["all", "ua"], f.UA.EventNames);
        Assert.Equal(["all", "others", "with"], f.Other.EventNames);
    }

    // I = impression, C = click, V = revenue of one interstitial.
    private static void ShowInterstitial(AnalyticsFixture f, string order, int prev = 0)
    {
        // Every step gets the same prev because all of them report on one ad. Impression and
        // revenue each carry 0.01, so a full "ICV" adds 0.02 to the totals. Any other letter is
        // skipped without an error.
        foreach (char step in order)
        {
            switch (step)
            {
                case 'I':
                    f.Hub.LogBIAdImpressionInterstitial("max", "game_over", UNIT, NETWORK, prev, 0.01f);
                    break;
                case 'C':
                    f.Hub.LogBIAdClickInterstitial("max", "game_over", UNIT, NETWORK, prev);
                    break;
                case 'V':
                    f.Hub.LogBIAdValueInterstitial("max", "game_over", UNIT, NETWORK, prev, 0.01f, "USD", 1);
                    break;
            }
        }
    }
}
