/*
 * Turns moments of play into analytics events and flow state into text for a debug console. Each
 * public log method builds an ordered list of key and value pairs and hands it to LogGameEvent,
 * which picks the route anew for every event, so a session can begin on one and move to the other.
 * The debug part is separate: a caller takes a key from one of the two lists and passes it to
 * DebugValueForKey, which reads the current state at that moment.
 */
using System.Globalization;
using Tessra.Common.Native;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

/// <summary>
/// The game's own analytics events (a finished game, a difficulty sample per turn, feedback) and the values a debug
/// console may show. While the app services are ready the events go straight to the analytics SDK; before, they go
/// through the hub to its default agents.
/// </summary>
public sealed partial class GameFlow
{
    public const string EVENT_GAME_OVER = "game_over";
    public const string EVENT_DIFFICULT = "Difficult";
    public const string EVENT_FEEDBACKS = "Feedbacks";
    public const string DEBUG_UNKNOWN = "Unknown";

    /// <summary>
    /// Each key needs an arm of the same spelling in DebugValueForKey; without one the console
    /// shows "Unknown" for it.
    /// </summary>
    private static readonly string[] _debugStatKeys =
    [
        "VERSION", "LAST_FETCH_TIME", "AD_MINIMIZE", "AD_INIT", "LOG_DIFFICULT", "DONE_1ST_FETCH", "TIME_MINIMIZE_AD",
        "INTERS_PLAYING", "INTERS_LOADED", "INTERS_FAILED", "INTERS_CLOSED",
    ];

    private static readonly string[] _debugConfigKeys = ["CONFIGS"];

    private string _debugGameConfigString = string.Empty;

    /// <summary>The keys a debug console lists: the status values, then the configuration.</summary>
    public static IReadOnlyList<string> DebugStatKeys => _debugStatKeys;

    public static IReadOnlyList<string> DebugConfigKeys => _debugConfigKeys;

    /// <summary>
    /// OnGamePlayOver calls this for restarted and daily games too, so the event alone does not say
    /// that a game reached its natural end.
    /// </summary>
    public void LogEventGameOver(ResultData resultData) => LogGameEvent(EVENT_GAME_OVER,
    [
        ("score", resultData.Score),
        ("move", resultData.Moves),
        ("streak", resultData.Streak),
        ("board_fill", resultData.BoardFill),
        ("colors", resultData.ColorCount),
        ("hole_fill", resultData.HoleFill),
        ("preset", resultData.Preset ?? string.Empty),
    ]);

    /// <summary>
    /// The method does not filter: OnMoves checks that the tutorial is finished and
    /// ActiveLogDifficult is on before it calls.
    /// </summary>
    public void LogDifficultData(int moves, float rows, float times, string? presetID) => LogGameEvent(EVENT_DIFFICULT,
    [
        ("Moves", moves),
        ("Rows", rows),
        ("Times", times),
        ("Preset", presetID ?? string.Empty),
    ]);

    public void LogUserFeedBack(string mode, int point) => LogGameEvent(EVENT_FEEDBACKS,
    [
        ("Gamemode", mode),
        ("Value", point),
    ]);

    /// <summary>
    /// Keys match by exact case. Without an ad manager the three values read from it show "False",
    /// the same as a real negative.
    /// </summary>
    public string DebugValueForKey(string stat)
    {
        IAdManager? ads = AdManager;
        return stat switch
        {
            "CONFIGS" => _debugGameConfigString,
            "VERSION" => string.Format(CultureInfo.InvariantCulture, "{0}({1})", GameVersion.versionString, GameVersion.buildNumber),
            "AD_MINIMIZE" => BoolText(MinimizeWatchAd),
            "AD_INIT" => BoolText(InitWatchAd),
            "TIME_MINIMIZE_AD" => TimeMinimizedWatchAd.ToString(CultureInfo.InvariantCulture),
            "LOG_DIFFICULT" => BoolText(ActiveLogDifficult),
            "LAST_FETCH_TIME" => LastFetchTimeText(),
            "DONE_1ST_FETCH" => BoolText(Done1stFetchedRemoteConfigs),
            "INTERS_PLAYING" => BoolText(ads?.IsPlayingFullscreenlAds ?? false),
            "INTERS_LOADED" => BoolText(ads?.IsInterstitialAdLoaded ?? false),
            "INTERS_FAILED" => BoolText(ads?.IsInterstitialAdFailedToLoad ?? false),
            "INTERS_CLOSED" => BoolText(NativeHelper.IsFullScreenAdNativeClosed()),
            _ => DEBUG_UNKNOWN,
        };
    }

    private static string BoolText(bool value) => value ? "True" : "False";

    private string LastFetchTimeText()
    {
        // Without a manager the stamp is 0, the start of 1970 in UTC, so the text is still a date:
        // an offset of two hours gives "01/01/1970 02:00:00".
        long stamp = _tessraApp?.RemoteConfigsManager?.LastSuccessfulFetchTimeStamp ?? 0;
        // The offset comes from the host's clock, not the system's time zone, so the text agrees
        // with the time the game itself sees.
        TimeSpan offset = SceneObject.Host.Clock.Now - SceneObject.Host.Clock.UtcNow;
        DateTime local = DateTimeOffset.FromUnixTimeSeconds(stamp).UtcDateTime + offset;
        return local.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Sends one event: integers, floating-point values and strings, in the given order.</summary>
    private void LogGameEvent(string name, (string Key, object Value)[] parameters)
    {
        if (_tessraApp is { IsFirebaseReady: true })
        {
            var sdkParameters = new AnalyticsParameter[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                (string key, object value) = parameters[i];
                // Values arrive boxed, so the type picks the overload: int 7 goes as long 7, a
                // float as double. Anything else is cast to string; a bool, long or double would
                // throw InvalidCastException, which the catch below does not take.
                sdkParameters[i] = value switch
                {
                    int n => new AnalyticsParameter(key, (long)n),
                    float f => new AnalyticsParameter(key, (double)f),
                    _ => new AnalyticsParameter(key, (string)value),
                };
            }

            try
            {
                SceneObject.Host.AnalyticsSdk().Analytics.LogEvent(name, sdkParameters);
            }
            catch (SdkFailureException e)
            {
                // A failed event is logged and dropped; the return below also keeps it from going
                // out a second time through the hub.
                Log.Warning($"[GameFlow] Event \"{name}\" failed: {e.Message}");
            }

            return;
        }

        // Keeps the parameters in the caller's order; a repeated key would keep its first place
        // and take the last value.
        var map = new OrderedDictionary<string, object?>(parameters.Length, StringComparer.Ordinal);
        foreach ((string key, object value) in parameters)
        {
            map[key] = value;
        }

        // With no app object yet, the event is silently lost.
        _tessraApp?.AnalyticsManager?.TrackEventWithParameters(name, map, allAgents: false);
    }
}
