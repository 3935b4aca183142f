/*
 * Turns app life-cycle callbacks and game and ad calls into analytics events, and keeps the
 * counters behind them. The constructor subscribes to pause, date change and quit and loads the
 * day's ad counts and the revenue totals; StartTracking then fixes the first-open date that
 * retention, session and milestone checks measure from, so it has to run before them. Events go
 * straight to the registered agents, while user properties are sent by routines that first wait
 * for the analytics service. Fields mirror values in the settings store, and the two must be
 * changed together.
 */
using System.Collections;
using System.Globalization;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Tessra.GameOps;

/// <summary>
/// The analytics hub: fans events out to the agents, counts sessions, finished games and ad impressions, derives
/// retention from the first-open date, sends the user-acquisition milestones, logs every ad event as a
/// business-intelligence event with cumulative revenue, and reports a few user properties. Every counter lives in
/// the settings store so it survives restarts. Main thread only, except <see cref="AdjustAttributionChangedDelegate"/>.
/// </summary>
public sealed class AnalyticsManager
{
    public const string AD_PLATFORM_NONE = "none";
    public const string AD_PLATFORM_ADMOB = "admob";
    public const string AD_PLATFORM_MAX = "max";
    public const string AD_FORMAT_BANNER = "banner";
    public const string AD_FORMAT_INTER = "interstitial";
    public const string AD_FORMAT_REWARDED = "rewarded";

    // The tutorial's funnel, step by step, for the analytics services (not the attribution one).
    public const string EVENT_TUTORIAL_STEP = "tutorial_step";
    public const string EVENT_TUTORIAL_STEP_DONE = "tutorial_step_done";
    public const string EVENT_TUTORIAL_SKIP = "tutorial_skip";
    public const string PARAM_STEP_ID = "step_id";

    /// <summary>
    /// These strings are the names under which values are already saved on a device. Changing one
    /// makes the saved value unreachable, and the counter starts again.
    /// </summary>
    public const string KEY_SESSION_COUNT = "SESSION_COUNT";
    public const string KEY_MATCH_COUNT = "MATCH_COUNT";
    public const string KEY_DAY_MATCH_COUNT = "DAY_MATCH_COUNT";
    public const string KEY_VIEW_INTERSTITIAL_COUNT = "VIEW_INTERSTITIAL_COUNT";
    public const string KEY_SHOW_BANNER_NUMBER_TODAY = "SHOW_BANNER_NUMBER_TODAY";
    public const string KEY_SHOW_INTERSTITIAL_NUMBER_TODAY = "SHOW_INTERSTITIAL_NUMBER_TODAY";
    public const string KEY_SHOW_REWARDED_NUMBER_TODAY = "SHOW_REWARDED_NUMBER_TODAY";
    public const string KEY_BANNER_AD_CUM_VALUE_USD = "BANNER_AD_CUM_VALUE_USD";
    public const string KEY_INTERSTITIAL_AD_CUM_VALUE_USD = "INTERSTITIAL_AD_CUM_VALUE_USD";
    public const string KEY_REWARDED_AD_CUM_VALUE_USD = "REWARDED_AD_CUM_VALUE_USD";
    public const string KEY_AD_CUM_SUM_VALUE_USD = "AD_CUM_SUM_VALUE_USD";
    public const string KEY_FIRST_OPEN_DATE = "FIRST_OPEN_DATE_APPSFLYER";
    public const string KEY_LAST_OPEN_DATE = "LAST_OPEN_DATE";
    public const string KEY_ENTER_BACKGROUND_START_TIME = "ENTER_BACKGROUND_START_TIME";
    public const string KEY_USER_PROPERTY_DEVICE_TYPE = "USER_PROPERTY_DEVICE_TYPE";
    public const string KEY_USER_PROPERTY_JOIN_DATE = "USER_PROPERTY_JOIN_DATE";
    public const string KEY_USER_PROPERTY_VERSION = "USER_PROPERTY_VERSION";
    public const string KEY_USER_PROPERTY_RETAINEDDAYS = "USER_PROPERTY_RETAINEDDAYS";
    public const string KEY_ADJUST_MEDIASOURCE = "ADJUST_MEDIASOURCE";

    private const int MAX_ERROR_MESSAGE_LENGTH = 99;
    private const double SECONDS_PER_DAY = 86400;

    /// <summary>
    /// A retention event is sent only when the day count equals one of these. A player who skips
    /// day 7 and returns on day 8 gets no event until day 14.
    /// </summary>
    private static readonly int[] _retentionDays = [1, 3, 7, 14, 21, 28, 30];

    /// <summary>
    /// In seconds: LogSession compares it with a difference of Unix times.
    /// </summary>
    private readonly int _durationSessionTimeout;
    private readonly List<IAnalyticsAgent> _analyticsAgents = [];
    private readonly IMainAppService _appService;
    private readonly ISettingsStore _settings;
    private readonly IClock _clock;
    private readonly DeviceService _device;

    /// <summary>
    /// UTC, set by LogFirstOpenDate. Until then it is the first day of year 1, which makes every
    /// age computed from it enormous.
    /// </summary>
    private DateTime _firstOpenDate;
    private int _retainedDays;
    /// <summary>
    /// In the counters, -1 means not read from the store yet. The three day counters for ads are
    /// filled in the constructor, the others by Lazy on first use.
    /// </summary>
    private int _interstitialAdViewCount = -1;
    private int _bannerAdViewNumberToday = -1;
    private int _interstitialAdViewNumberToday = -1;
    private int _rewardedAdViewNumberToday = -1;
    private float _bannerCumValueUSD;
    private float _interstitialCumValueUSD;
    private float _rewardedCumValueUSD;
    private float _adCumSumValueUSD;
    private int _matchCount = -1;
    private int _sessionCount = -1;
    private int _dayMatchCount = -1;
    private Routine? _reportRoutine;

    public AnalyticsManager(int durationSessionTimeout, IMainAppService appService)
    {
        EngineServices services = appService.Host.Services;
        _settings = services.Settings;
        _clock = services.Clock;
        _device = services.Device;
        _durationSessionTimeout = durationSessionTimeout;
        _appService = appService;

        _appService.SubscribeAppPause(OnAppPause);
        _appService.SubscribeAppDateChanged(OnAppDateChanged);
        _appService.SubscribeAppQuit(SaveBackgroundStartTime);

        // Must come before the reads below. On a new day it writes 0 over yesterday's stored
        // counts, and the reads then pick up those zeros instead of the old numbers.
        CheckToUpdateNewDateData();

        _bannerCumValueUSD = _settings.GetFloat(KEY_BANNER_AD_CUM_VALUE_USD);
        _interstitialCumValueUSD = _settings.GetFloat(KEY_INTERSTITIAL_AD_CUM_VALUE_USD);
        _rewardedCumValueUSD = _settings.GetFloat(KEY_REWARDED_AD_CUM_VALUE_USD);
        _adCumSumValueUSD = _settings.GetFloat(KEY_AD_CUM_SUM_VALUE_USD);
        _bannerAdViewNumberToday = _settings.GetInt(KEY_SHOW_BANNER_NUMBER_TODAY);
        _interstitialAdViewNumberToday = _settings.GetInt(KEY_SHOW_INTERSTITIAL_NUMBER_TODAY);
        _rewardedAdViewNumberToday = _settings.GetInt(KEY_SHOW_REWARDED_NUMBER_TODAY);
    }

    /// <summary>Raised each time the user-property report has completed.</summary>
    public event Action? OnRequiredUserPropertiesReported;

    /// <summary>
    /// The version reported as the "Version" user property: the one the game shows and sends with feedback (a test
    /// ties it to the build's own version).
    /// </summary>
    public static string ApplicationVersion => GameVersion.versionString;

    /// <summary>
    /// Filled in steps: RetainedDays by LogUserRetained, and Device, LimitedAdTracking, JoinDate
    /// and Version by the report routine as it reaches each one.
    /// </summary>
    public UserInfo PlayerInfo { get; } = new();

    public IReadOnlyList<IAnalyticsAgent> Agents => _analyticsAgents;

    /// <summary>Interstitial impressions today.</summary>
    public int InterstitialAdNumber => _interstitialAdViewNumberToday;

    /// <summary>Rewarded impressions today.</summary>
    public int RewardedAdNumber => _rewardedAdViewNumberToday;

    public int BannerAdNumber => _bannerAdViewNumberToday;

    public float AdCumSumValueUSD => _adCumSumValueUSD;

    public int RetainedDays => _retainedDays;

    public DateTime FirstOpenDate => _firstOpenDate;

    public int MatchCount
    {
        get => Lazy(ref _matchCount, KEY_MATCH_COUNT);
        // An increment such as MatchCount += 1 runs the getter first, so the stored count is
        // loaded before the new one is compared and saved.
        set => StoreIfChanged(ref _matchCount, KEY_MATCH_COUNT, value);
    }

    public int DayMatchCount
    {
        get => Lazy(ref _dayMatchCount, KEY_DAY_MATCH_COUNT);
        set => StoreIfChanged(ref _dayMatchCount, KEY_DAY_MATCH_COUNT, value);
    }

    public int SessionCount
    {
        get => Lazy(ref _sessionCount, KEY_SESSION_COUNT);
        set => StoreIfChanged(ref _sessionCount, KEY_SESSION_COUNT, value);
    }

    public int InterstitialAdViewCount
    {
        get => Lazy(ref _interstitialAdViewCount, KEY_VIEW_INTERSTITIAL_COUNT);
        set => StoreIfChanged(ref _interstitialAdViewCount, KEY_VIEW_INTERSTITIAL_COUNT, value);
    }

    private long NowUnixSeconds => ToUnixSeconds(_clock.UtcNow);

    /// <summary>
    /// A routine that was never started, one set to null at its end and one that is done all count
    /// as not running.
    /// </summary>
    private bool IsReportRoutineRunning => _reportRoutine is { IsDone: false };

    /// <summary>
    /// Agents receive events in the order they were added, and nothing sent earlier is replayed, so
    /// add them before StartTracking if they are to see the launch events.
    /// </summary>
    public void AddAgent(IAnalyticsAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        _analyticsAgents.Add(agent);
    }

    /// <summary>Launch: first-open date, retention, the session and the user properties.</summary>
    public void StartTracking()
    {
        // The order matters: retention and the second-session check both subtract the first-open
        // date, so it has to be known first.
        LogFirstOpenDate();
        LogUserRetained();
        LogSession();
        // LogSession starts the same report when it counts a new session, and this call then finds
        // it running. It is needed for a launch within the session timeout, where LogSession
        // returns early.
        StartReportUserProperties();
    }

    /// <summary>
    /// With allAgents false, the agents that call themselves user-acquisition agents are passed
    /// over; with true, every agent gets the event.
    /// </summary>
    public void TrackEvent(string eventName, bool allAgents)
    {
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            if (allAgents || !agent.IsUAAgent)
            {
                agent.LogEvent(eventName);
            }
        }
    }

    public void TrackEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters, bool allAgents)
    {
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            if (allAgents || !agent.IsUAAgent)
            {
                agent.LogEventWithParameters(eventName, parameters);
            }
        }
    }

    public void TrackUAEvent(string eventName)
    {
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            if (agent.IsUAAgent)
            {
                agent.LogEvent(eventName);
            }
        }
    }

    /// <summary>A game has ended.</summary>
    public void LogFinishedGameCount()
    {
        // Both counts are saved and flushed by their setters before any milestone is sent.
        DayMatchCount += 1;
        MatchCount += 1;
        // Milestones are matched on the exact lifetime count, so the fourth game, or the eleventh,
        // sends nothing.
        switch (MatchCount)
        {
            case 1:
                // Measured as 24 hours from the first open, not as a calendar day. A first open at
                // 20:00 and a first game finished at 19:00 the next day gives about 0.96, so the
                // event is sent.
                if (DaysSinceFirstOpen() <= 1.0)
                {
                    TrackUAEvent("finish_1st_game_d1");
                }

                break;
            case 2:
                TrackUAEvent("finish_2nd_game");
                break;
            case 3:
                TrackEvent("finish_3rd_game", true);
                break;
            case 5:
                TrackEvent("finish_5th_games", true);
                break;
            case 10:
                TrackEvent("finish_10th_games", true);
                break;
        }
    }

    public void LogTutorialFinished() => TrackUAEvent("finish_tutorial");

    /// <summary>A step of the tutorial has been reached.</summary>
    public void LogTutorialStep(int stepId) => LogTutorialFunnel(EVENT_TUTORIAL_STEP, stepId);

    /// <summary>A step of the tutorial has been played through.</summary>
    public void LogTutorialStepDone(int stepId) => LogTutorialFunnel(EVENT_TUTORIAL_STEP_DONE, stepId);

    /// <summary>The tutorial was skipped during this step.</summary>
    public void LogTutorialSkip(int stepId) => LogTutorialFunnel(EVENT_TUTORIAL_SKIP, stepId);

    public void LogBIAdRequestFailed(string adPlatform, string adFormat, string adUnitId, string errorMessage)
    {
        string message = errorMessage ?? string.Empty;
        // The limit is the longest message kept: one of 150 characters is sent as its first 99. A
        // null message has already become an empty one, so reading the length cannot fail.
        if (message.Length > MAX_ERROR_MESSAGE_LENGTH)
        {
            message = message[..MAX_ERROR_MESSAGE_LENGTH];
        }

        TrackEventWithParameters("bi_ad_request_failed", new OrderedDictionary<string, object?>
        {
            ["ad_platform"] = adPlatform,
            ["ad_format"] = adFormat,
            ["ad_platform_unit_id"] = adUnitId,
            ["error_message"] = message,
        }, false);
    }

    public void LogBIAdImpressionBanner(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, float MAXEstValueUSD)
    {
        // Unlike the other formats, a banner takes no previous number from the caller: every
        // impression moves the counter, and later clicks and values report the number of the
        // latest one.
        _bannerAdViewNumberToday += 1;
        // Not flushed here, because LogImpression flushes whether or not there is any revenue to
        // add.
        _settings.SetInt(KEY_SHOW_BANNER_NUMBER_TODAY, _bannerAdViewNumberToday);
        LogImpression(adPlatform, AD_FORMAT_BANNER, adPlacement, adUnitId, adNetwork, _bannerAdViewNumberToday, MAXEstValueUSD, ref _bannerCumValueUSD, KEY_BANNER_AD_CUM_VALUE_USD);
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            agent.LogShowBannerAd();
        }
    }

    public void LogBIAdClickBanner(string adPlatform, string? adPlacement, string adUnitId, string adNetwork)
    {
        TrackEventWithParameters("bi_ad_click", ClickParameters(adPlatform, AD_FORMAT_BANNER, adPlacement, adUnitId, adNetwork, _bannerAdViewNumberToday), false);
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            agent.LogBannerAdClicked(adUnitId, adNetwork);
        }
    }

    public void LogBIAdValueBanner(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, float estimatedValue, string currency, int precisionType) =>
        LogValue(adPlatform, AD_FORMAT_BANNER, adPlacement, adUnitId, adNetwork, _bannerAdViewNumberToday, estimatedValue, currency, precisionType, ref _bannerCumValueUSD, KEY_BANNER_AD_CUM_VALUE_USD);

    public void LogBIAdImpressionInterstitial(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float MAXEstValueUSD)
    {
        int adNumber = TakeAdNumber(ref _interstitialAdViewNumberToday, prevAdNumber);
        // Written even if TakeAdNumber left the counter alone: a click or value event that came
        // first has moved it in memory only, and this is where it reaches the store.
        _settings.SetInt(KEY_SHOW_INTERSTITIAL_NUMBER_TODAY, adNumber);
        LogImpression(adPlatform, AD_FORMAT_INTER, adPlacement, adUnitId, adNetwork, adNumber, MAXEstValueUSD, ref _interstitialCumValueUSD, KEY_INTERSTITIAL_AD_CUM_VALUE_USD);
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            agent.LogShowInterstitialAd();
        }

        // Comes last, so any view milestone goes out after the impression event and the agents'
        // own calls.
        LogViewInterstitialAd();
    }

    public void LogBIAdClickInterstitial(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, int prevAdNumber)
    {
        // A click may arrive before the impression. Whichever comes first takes the new number,
        // and the other then reports the same one.
        int adNumber = TakeAdNumber(ref _interstitialAdViewNumberToday, prevAdNumber);
        TrackEventWithParameters("bi_ad_click", ClickParameters(adPlatform, AD_FORMAT_INTER, adPlacement, adUnitId, adNetwork, adNumber), false);
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            agent.LogInterstitialAdClicked(adUnitId, adNetwork);
        }
    }

    public void LogBIAdValueInterstitial(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float estimatedValue, string currency, int precisionType)
    {
        int adNumber = TakeAdNumber(ref _interstitialAdViewNumberToday, prevAdNumber);
        LogValue(adPlatform, AD_FORMAT_INTER, adPlacement, adUnitId, adNetwork, adNumber, estimatedValue, currency, precisionType, ref _interstitialCumValueUSD, KEY_INTERSTITIAL_AD_CUM_VALUE_USD);
    }

    public void LogBIAdImpressionRewarded(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float MAXEstValueUSD)
    {
        int adNumber = TakeAdNumber(ref _rewardedAdViewNumberToday, prevAdNumber);
        // As with interstitials, this saves a number that an earlier value event may have advanced
        // only in memory.
        _settings.SetInt(KEY_SHOW_REWARDED_NUMBER_TODAY, adNumber);
        LogImpression(adPlatform, AD_FORMAT_REWARDED, adPlacement, adUnitId, adNetwork, adNumber, MAXEstValueUSD, ref _rewardedCumValueUSD, KEY_REWARDED_AD_CUM_VALUE_USD);
        foreach (IAnalyticsAgent agent in _analyticsAgents)
        {
            agent.LogCompleteRewardedAd(adUnitId, adNetwork);
        }
    }

    public void LogBIAdValueRewarded(string adPlatform, string? adPlacement, string adUnitId, string adNetwork, int prevAdNumber, float estimatedValue, string currency, int precisionType)
    {
        int adNumber = TakeAdNumber(ref _rewardedAdViewNumberToday, prevAdNumber);
        LogValue(adPlatform, AD_FORMAT_REWARDED, adPlacement, adUnitId, adNetwork, adNumber, estimatedValue, currency, precisionType, ref _rewardedCumValueUSD, KEY_REWARDED_AD_CUM_VALUE_USD);
    }

    /// <summary>The attribution service's callback; may come from any thread, handled on the main thread.</summary>
    public void AdjustAttributionChangedDelegate(AttributionRecord attribution)
    {
        // The name is taken out of the record before changing threads. A missing record or name
        // becomes an empty string, which OnAttributionChanged ignores.
        string trackerName = attribution?.TrackerName ?? string.Empty;
        _appService.RunOnMainThread(() => OnAttributionChanged(trackerName));
    }

    /// <summary>A new local day: the day counters start again from 0.</summary>
    public void CheckToUpdateNewDateData()
    {
        DateTime today = _clock.Now;
        // Day, two-digit month, year. The padded month keeps days apart: day 1 of month 11 begins
        // 111, day 11 of month 1 begins 1101. The text is compared only for equality, so a clock
        // set back to another day also counts as a new day.
        string date = string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2}", today.Day, today.Month, today.Year);
        if (date == _settings.GetString(KEY_LAST_OPEN_DATE))
        {
            return;
        }

        _settings.SetString(KEY_LAST_OPEN_DATE, date);
        _settings.SetInt(KEY_SHOW_BANNER_NUMBER_TODAY, 0);
        _settings.SetInt(KEY_SHOW_INTERSTITIAL_NUMBER_TODAY, 0);
        _settings.SetInt(KEY_SHOW_REWARDED_NUMBER_TODAY, 0);
        // The fields are reset along with the store; otherwise the next impression would carry on
        // from yesterday's number and write it back.
        _bannerAdViewNumberToday = 0;
        _interstitialAdViewNumberToday = 0;
        _rewardedAdViewNumberToday = 0;
        // During construction the field is still -1, so assigning 0 counts as a change: the stored
        // count is overwritten, and the flush also covers the writes above.
        DayMatchCount = 0;
    }

    /// <summary>
    /// The kind is forced to UTC because DateTimeOffset takes a time of unspecified kind as local,
    /// which would shift the result by the local offset.
    /// </summary>
    private static long ToUnixSeconds(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();

    // A stored time that does not parse, or lies outside the calendar, counts as 0: a very long time ago. A day is
    // kept clear of the calendar's ends, so that the time made local stays on it.
    private static long ParseUnixSeconds(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)
        && seconds >= DateTimeOffset.MinValue.ToUnixTimeSeconds() + SECONDS_PER_DAY && seconds <= DateTimeOffset.MaxValue.ToUnixTimeSeconds() - SECONDS_PER_DAY
            ? seconds
            : 0;

    // The first event of a shown ad moves the day counter on; its later events find it moved and share the number.
    private static int TakeAdNumber(ref int counter, int prevAdNumber)
    {
        // The caller passes the day's number from before the ad was shown. With the counter at 4,
        // the impression passes 4 and gets 5; the click also passes 4, no longer matches, and gets
        // 5 too. Passing the current number anew for each event would count one ad several times.
        if (prevAdNumber == counter)
        {
            counter++;
        }

        return counter;
    }

    /// <summary>
    /// Builds a new dictionary on each call, which lets LogImpression add its revenue entries to
    /// the result without touching another event.
    /// </summary>
    private static OrderedDictionary<string, object?> ClickParameters(string adPlatform, string adFormat, string? adPlacement, string adUnitId, string adNetwork, int adNumber) => new()
    {
        ["ad_platform"] = adPlatform,
        ["ad_format"] = adFormat,
        ["ad_platform_unit_id"] = adUnitId,
        ["ad_source"] = adNetwork,
        ["ad_number"] = adNumber,
        ["ad_placement"] = adPlacement ?? string.Empty,
    };

    private int Lazy(ref int field, string key)
    {
        // Any negative field means unread. With -1 in the field and 12 in the store, the first
        // call returns 12 and later calls leave the store alone.
        if (field < 0)
        {
            field = _settings.GetInt(key);
        }

        return field;
    }

    private void StoreIfChanged(ref int field, string key, int value)
    {
        // Compares with the field, not the store. An unread field holds -1, so a first assignment
        // of 0 or more is always written.
        if (value == field)
        {
            return;
        }

        field = value;
        _settings.SetInt(key, value);
        // Flushed on every change, so that a count is not lost if the app is killed soon after.
        _settings.Flush();
    }

    private void LogImpression(string adPlatform, string adFormat, string? adPlacement, string adUnitId, string adNetwork, int adNumber, float estimate, ref float formatTotal, string formatKey)
    {
        // A negative, NaN or infinite estimate means there is none; an infinity would spoil the totals for good.
        bool hasEstimate = estimate >= 0f && float.IsFinite(estimate);
        if (hasEstimate)
        {
            AddRevenue(estimate, ref formatTotal, formatKey);
        }

        // Outside the condition on purpose: the caller has just written the day's ad number, which
        // must be saved even when there is no estimate.
        _settings.Flush();

        OrderedDictionary<string, object?> parameters = ClickParameters(adPlatform, adFormat, adPlacement, adUnitId, adNetwork, adNumber);
        // Without an estimate both entries are left out, which keeps an unknown value distinct
        // from an estimate of 0.
        if (hasEstimate)
        {
            parameters["est_value_usd"] = estimate;
            // Read after AddRevenue, so it includes this ad, and it covers all formats together.
            // With 1.50 earned so far and an estimate of 0.25, the event carries 1.75.
            parameters["cum_value_usd"] = _adCumSumValueUSD;
        }

        TrackEventWithParameters("bi_ad_impression", parameters, false);
    }

    private void LogValue(string adPlatform, string adFormat, string? adPlacement, string adUnitId, string adNetwork, int adNumber, float estimatedValue, string currency, int precisionType, ref float formatTotal, string formatKey)
    {
        // Upper and lower case are treated alike, and a missing currency counts as not USD.
        bool inUsd = string.Equals(currency?.ToLowerInvariant(), "usd", StringComparison.Ordinal);
        // Other currencies are never converted. An amount of 0.02 in EUR is reported in the event
        // but leaves both totals as they were.
        if (inUsd && float.IsFinite(estimatedValue))
        {
            AddRevenue(estimatedValue, ref formatTotal, formatKey);
            _settings.Flush();
        }

        var parameters = new OrderedDictionary<string, object?>
        {
            ["ad_platform"] = adPlatform,
            ["ad_format"] = adFormat,
            ["ad_platform_unit_id"] = adUnitId,
            ["ad_source"] = adNetwork,
            ["ad_number"] = adNumber,
            ["estimated_value"] = estimatedValue,
            ["est_value_currency"] = currency ?? string.Empty,
            ["precision_type"] = precisionType,
            ["cum_value_usd"] = _adCumSumValueUSD,
            ["ad_placement"] = adPlacement ?? string.Empty,
        };
        // The USD entry is present only when the amount was given in USD; the amount in its own
        // currency and the running total are sent in every case.
        if (inUsd)
        {
            parameters["est_value_usd"] = estimatedValue;
        }

        TrackEventWithParameters("bi_ad_value", parameters, false);
    }

    /// <summary>
    /// Adds to the format's total, through the caller's field, and to the overall total, then
    /// writes both without flushing, which is left to the caller. Impressions and value events both
    /// end here, so revenue passed through both for one ad is added twice.
    /// </summary>
    private void AddRevenue(float value, ref float formatTotal, string formatKey)
    {
        formatTotal += value;
        _adCumSumValueUSD += value;
        _settings.SetFloat(formatKey, formatTotal);
        _settings.SetFloat(KEY_AD_CUM_SUM_VALUE_USD, _adCumSumValueUSD);
    }

    private void LogViewInterstitialAd()
    {
        InterstitialAdViewCount += 1;
        double days = DaysSinceFirstOpen();
        int count = InterstitialAdViewCount;
        // The lifetime count must land exactly on a figure while the player is still young enough.
        // The 30th view after 2.5 days sends view_30_inters_in_3_days; after 3.2 days it sends
        // nothing, and the 31st view cannot make up for it.
        int daysFigure = count switch
        {
            30 when days <= 3 => 3,
            50 when days <= 7 => 7,
            75 when days <= 14 => 14,
            _ => 0,
        };
        if (daysFigure > 0)
        {
            TrackUAEvent(string.Format(CultureInfo.InvariantCulture, "view_{0}_inters_in_{1}_days", count, daysFigure));
        }
    }

    /// <summary>
    /// In fractions of a day. Subtracting two DateTime values ignores their kinds, so both have to
    /// be UTC.
    /// </summary>
    private double DaysSinceFirstOpen() => (_clock.UtcNow - _firstOpenDate).TotalSeconds / SECONDS_PER_DAY;

    private void OnAppPause(bool paused)
    {
        if (paused)
        {
            // Records the moment from which LogSession measures the absence on return.
            SaveBackgroundStartTime();
        }
        else
        {
            CheckToUpdateNewDateData();
            LogSession();
        }
    }

    private void OnAppDateChanged()
    {
        // Comes before the report below, which takes its copy of the retained days when it starts.
        LogUserRetained();
        CheckToUpdateNewDateData();
        // Started on its own, outside the guard on the full report. The value kept in the store
        // prevents the same day from being sent twice.
        _appService.StartRoutine(ReportUserRetainedDays());
    }

    private void SaveBackgroundStartTime()
    {
        // Also runs on quit, so a restart soon afterwards continues the old session instead of
        // counting a new one. The flush matters because the process may end right after it.
        _settings.SetString(KEY_ENTER_BACKGROUND_START_TIME, NowUnixSeconds.ToString(CultureInfo.InvariantCulture));
        _settings.Flush();
    }

    private void LogFirstOpenDate()
    {
        string stored = _settings.GetString(KEY_FIRST_OPEN_DATE);
        if (stored.Length == 0)
        {
            // Written only while nothing is stored, so later launches keep measuring from the same
            // moment.
            _settings.SetString(KEY_FIRST_OPEN_DATE, NowUnixSeconds.ToString(CultureInfo.InvariantCulture));
            _settings.Flush();
            _firstOpenDate = DateTime.SpecifyKind(_clock.UtcNow, DateTimeKind.Utc);
        }
        else
        {
            // A damaged value is read as 0, the Unix epoch, which makes the player very old: the
            // early milestones then stay silent instead of being sent wrongly.
            _firstOpenDate = DateTimeOffset.FromUnixTimeSeconds(ParseUnixSeconds(stored)).UtcDateTime;
        }
    }

    private void LogUserRetained()
    {
        // Counts UTC calendar days, not spans of 24 hours: a first open at 23:50 and a return at
        // 00:10 is already day 1. The day counters follow the local date instead.
        _retainedDays = (int)(_clock.UtcNow.Date - _firstOpenDate.Date).TotalDays;
        PlayerInfo.RetainedDays = _retainedDays;
        if (Array.IndexOf(_retentionDays, _retainedDays) < 0)
        {
            return;
        }

        string eventName = string.Format(CultureInfo.InvariantCulture, "retained_user_day_{0}", _retainedDays);
        // The event's name doubles as its settings key, which limits each retention event to once
        // per installation.
        if (_settings.GetInt(eventName) != 0)
        {
            return;
        }

        // Marked before sending, so a crash in between loses the event but cannot send it twice.
        _settings.SetInt(eventName, 1);
        _settings.Flush();
        TrackUAEvent(eventName);
    }

    private void LogSession()
    {
        // With no stored time the default reads as 0, so the very first launch is always far
        // beyond the timeout and counts as a session.
        long background = ParseUnixSeconds(_settings.GetString(KEY_ENTER_BACKGROUND_START_TIME, "0"));
        // With a timeout of 600, an absence of 599 seconds continues the session and one of 600
        // starts another. A clock set back gives a negative absence, which also continues it.
        if (NowUnixSeconds - background < _durationSessionTimeout)
        {
            return;
        }

        SessionCount += 1;
        int session = SessionCount;
        // Tested for equality, so the agents are told once, as the third session begins, and not
        // at each later one.
        if (session == 3)
        {
            foreach (IAnalyticsAgent agent in _analyticsAgents)
            {
                agent.LogLoyalUser();
            }
        }

        if (session <= 29)
        {
            if (session == 2)
            {
                long sinceInstall = (long)(_clock.UtcNow - _firstOpenDate).TotalSeconds;
                // The limits are two and three days in seconds. A second session after 30 hours
                // (108000) sends both events, one after 60 hours (216000) sends only the d2 event,
                // and one after three days or more sends neither.
                if (sinceInstall < 172800)
                {
                    TrackUAEvent("open_2nd_session_d1");
                    TrackUAEvent("open_2nd_session_d2");
                }
                else if (sinceInstall < 259200)
                {
                    TrackUAEvent("open_2nd_session_d2");
                }
            }

            if (session is 10 or 15 or 20)
            {
                TrackEvent(string.Format(CultureInfo.InvariantCulture, "start_{0}th_session", session), true);
            }
        }

        StartReportUserProperties();
    }

    /// <summary>
    /// At most one full report runs at a time; a request made while one is waiting is dropped,
    /// since the running one covers it.
    /// </summary>
    private void StartReportUserProperties()
    {
        if (!IsReportRoutineRunning)
        {
            _reportRoutine = _appService.StartRoutine(ReportUserProperties());
        }
    }

    private IEnumerator ReportUserProperties()
    {
        // Checked once per frame, so nothing is sent before the service can take it.
        while (!_appService.IsFirebaseReady)
        {
            yield return null;
        }

        // Sent once per installation: the stored text marks it as done, and later runs only copy
        // it into PlayerInfo.
        if (_settings.GetString(KEY_USER_PROPERTY_DEVICE_TYPE).Length == 0)
        {
            string device = DeviceProperty();
            SetUserProperty("Device", device);
            _settings.SetString(KEY_USER_PROPERTY_DEVICE_TYPE, device);
        }

        PlayerInfo.Device = _settings.GetString(KEY_USER_PROPERTY_DEVICE_TYPE);

        AdvertisingIdAnswer? answer = null;
        // The answer may come at once or some frames later, so the callback only fills the
        // captured variable and the loop below looks at it each frame. There is no time limit: the
        // remaining properties wait until it arrives.
        _device.RequestAdvertisingId(a => answer = a);
        while (answer == null)
        {
            yield return null;
        }

        AdvertisingIdAnswer id = answer.Value;
        // Tracking counts as unlimited only if it is enabled, no error came back and there is an
        // id. Anything less is reported as limited.
        bool limited = !(id.TrackingEnabled && string.IsNullOrEmpty(id.Error) && !string.IsNullOrEmpty(id.Id));
        SetUserProperty("LimitedAdTracking", limited ? "True" : "False");
        PlayerInfo.LimitedAdTracking = limited;

        if (_settings.GetString(KEY_USER_PROPERTY_JOIN_DATE).Length == 0)
        {
            // The join date is the player's local day, worked out with the offset in force now.
            // ParseUnixSeconds keeps stored times a day away from the calendar's ends, so this
            // addition cannot overflow.
            DateTime local = _firstOpenDate + LocalOffset();
            string joinDate = string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}", local.Year, local.Month, local.Day);
            SetUserProperty("JoinDate", joinDate);
            _settings.SetString(KEY_USER_PROPERTY_JOIN_DATE, joinDate);
            _settings.Flush();
        }

        PlayerInfo.JoinDate = _settings.GetString(KEY_USER_PROPERTY_JOIN_DATE);

        // True on the first run and after each update, so the property is sent again only when the
        // version has changed.
        if (_settings.GetString(KEY_USER_PROPERTY_VERSION) != ApplicationVersion)
        {
            SetUserProperty("Version", ApplicationVersion);
            _settings.SetString(KEY_USER_PROPERTY_VERSION, ApplicationVersion);
            _settings.Flush();
        }

        PlayerInfo.Version = _settings.GetString(KEY_USER_PROPERTY_VERSION);

        yield return ReportUserRetainedDays();

        // Cleared before the event is raised: this routine is not done yet, and a handler that
        // asks for another report would otherwise be turned away by the guard.
        _reportRoutine = null;
        OnRequiredUserPropertiesReported?.Invoke();
    }

    private IEnumerator ReportUserRetainedDays()
    {
        // Copied because the field may change while this routine waits; the value sent must be the
        // one recorded below.
        int retainedDays = _retainedDays;
        // The default of -1 tells a value never stored from a stored day 0.
        if (_settings.GetInt(KEY_USER_PROPERTY_RETAINEDDAYS, -1) == retainedDays)
        {
            yield break;
        }

        // Recorded before the wait, so a second routine started in the meantime finds the same day
        // and stops.
        _settings.SetInt(KEY_USER_PROPERTY_RETAINEDDAYS, retainedDays);
        _settings.Flush();
        // Day 0 is recorded but not sent, and so is a negative count from a clock set back.
        if (retainedDays <= 0)
        {
            yield break;
        }

        while (!_appService.IsFirebaseReady)
        {
            yield return null;
        }

        SetUserProperty("RetainedDays", retainedDays.ToString(CultureInfo.InvariantCulture));
    }

    private void OnAttributionChanged(string trackerName)
    {
        // The first tracker name that is not empty is kept for good; later changes of attribution
        // are ignored.
        if (_settings.GetString(KEY_ADJUST_MEDIASOURCE).Length > 0 || trackerName.Length == 0)
        {
            return;
        }

        _settings.SetString(KEY_ADJUST_MEDIASOURCE, trackerName);
        _settings.Flush();
        _appService.StartRoutine(ReportMediaSource(trackerName));
    }

    private IEnumerator ReportMediaSource(string trackerName)
    {
        while (!_appService.IsFirebaseReady)
        {
            yield return null;
        }

        SetUserProperty("Mediasource", trackerName);
    }

    private string DeviceProperty()
    {
        float density = _device.Density;
        int width = _device.ScreenWidth;
        int height = _device.ScreenHeight;
        double xdpi = _device.Dpi;
        double ydpi = _device.Dpi;
        // The screen's diagonal in inches, from pixels divided by dots per inch. A 1080 by 1920
        // screen at 480 dpi measures 2.25 by 4, about 4.6, and so is a Phone. With a density of 3
        // the full result is Phone_360_640.
        double diagonal = Math.Sqrt(Math.Pow(width / xdpi, 2) + Math.Pow(height / ydpi, 2));
        string kind = diagonal >= 6.5 ? "Tablet" : "Phone";
        // Taking the smaller side first gives the same text whether the device is held upright or
        // sideways.
        int small = (int)(Math.Min(width, height) / density);
        int large = (int)(Math.Max(width, height) / density);
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", kind, small, large);
    }

    /// <summary>
    /// The clock is read twice, a moment apart, so the difference is slightly off. Rounding to
    /// whole minutes removes that and still keeps offsets of a half or quarter hour.
    /// </summary>
    private TimeSpan LocalOffset() => TimeSpan.FromMinutes(Math.Round((_clock.Now - _clock.UtcNow).TotalMinutes));

    /// <summary>
    /// User properties go directly to the analytics service and not through the agents, so agents
    /// never see them.
    /// </summary>
    private void SetUserProperty(string name, string value) =>
        SdkGuard.Run("[Analytics] ", "Set user property", () => _appService.Host.AnalyticsSdk().Analytics.SetUserProperty(name, value));

    /// <summary>The user properties as last read or reported.</summary>
    public sealed class UserInfo
    {
        public string JoinDate = string.Empty;
        public string Mediasource = string.Empty;
        public int RetainedDays;
        public string Version = string.Empty;
        public bool LimitedAdTracking;
        public string Device = string.Empty;
    }

    /// <summary>
    /// Shared by the three tutorial events, which differ only in name. Each call builds its own
    /// dictionary with the step as its single entry, and user-acquisition agents are left out.
    /// </summary>
    private void LogTutorialFunnel(string eventName, int stepId) =>
        TrackEventWithParameters(eventName, new OrderedDictionary<string, object?>(1, StringComparer.Ordinal) { [PARAM_STEP_ID] = stepId }, allAgents: false);
}
