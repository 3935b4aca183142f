/*
 * Supplies the well-formed texts that HostileText cuts, splices and swaps values in before
 * StoredDataTargets feeds them to the readers. The short records are constants, while the tutorial
 * script and app_configs are read from the game's own assembly on first use and then kept.
 * GoodValue picks a text by settings key and falls back to a plain number. The JSON constants must
 * stay parsable: HostileText finds the values to swap by parsing them, and a text that doesn't
 * parse only gets character damage, so a typo here would narrow the fuzz without any error.
 */
using Tessra.Common.Native;
using Tessra.GameOps;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Fuzz;

/// <summary>Good stored texts, as the game writes them for a typical player, for the fuzz to damage.</summary>
public static class Samples
{
    /// <summary>
    /// The board is consistent in itself: the nine ColumnCounts add up to 29 (7+3+1+1+1+1+3+5+7),
    /// which is the number of entries in Cells, and the cells use only the colours 1 to 3 listed in
    /// CurrentColors. Keep these in step when editing, so that a refusal comes from the damage and
    /// not from the sample.
    /// </summary>
    public const string SAVED_GAME =
        "{\"CurrentTurn\":14,\"Score\":2160,\"TurnGenAddNewColor\":4,\"LoopGenNewColors\":0,\"BoardData\":{\"CellCountdownRemain\":6," +
        "\"PosCellCountdown\":34,\"TopBoard\":422,\"BoardPosY\":-447.49957,\"KnockingBackRows\":-6.25,\"BoardOffset\":0.75,\"NextColor\":4," +
        "\"ColumnCounts\":[7,3,1,1,1,1,3,5,7],\"Cells\":[2,3,1,3,2,3,2,1,1,3,2,2,3,3,2,3,1,1,2,3,2,1,3,2,1,1,2,1,2]},\"HandCells\":[3,3]," +
        "\"AvailableColors\":[1,2,3],\"CurrentColors\":[1,2,3],\"ResultData\":{\"TimeSpent\":13,\"Score\":0,\"Moves\":0,\"Streak\":5," +
        "\"BoardFill\":1,\"HoleFill\":0,\"ColorCount\":0,\"Preset\":null}}";

    public const string SNAPSHOT =
        "{\"id\":\"82cda50078ed4cb08e3432dcd69ffa48\",\"time\":1767268800,\"values\":{\"MAX_banner_ad_id\":\"remote_banner\"," +
        "\"game_config\":\"{\\u0022BoardSize\\u0022:9}\",\"time_minimize_watch_ad\":\"180\",\"active_watch_ad_init\":\"true\"}}";

    /// <summary>
    /// Unlike SNAPSHOT, this has no id or time, and its values keep their JSON types: a number, a
    /// flag and a nested object. Together the two give the document reader both shapes to meet.
    /// </summary>
    public const string REMOTE_DOCUMENT =
        "{\"values\":{\"MAX_banner_ad_id\":\"remote_banner\",\"padding_banner_x_value\":4,\"use_adaptive_banner\":true," +
        "\"game_config\":{\"BoardSize\":9,\"InitColors\":[1,2,3]}}}";

    /// <summary>
    /// Lies wholly inside the 1920 by 1080 screen that ReadWindowPlacement fits to: the right edge
    /// is at 600 and the bottom at 950.
    /// </summary>
    public const string WINDOW = "{\"X\":100,\"Y\":50,\"Width\":500,\"Height\":900}";

    /// <summary>
    /// The board name and the user "local" match what ReadLeaderboards submits, so an undamaged
    /// file already holds a score for that player when the new one arrives.
    /// </summary>
    public const string LEADERBOARDS =
        "{\"signed_in\":[\"local\"],\"boards\":{\"timberline_high_score\":[{\"user_id\":\"local\",\"user_name\":\"Ada\",\"score\":48210," +
        "\"time\":1772532000},{\"user_id\":\"bot-1\",\"user_name\":\"Birch\",\"score\":12000,\"time\":1772618400}]}}";

    /// <summary>Every key the game, the ops layer and the stand-ins keep in the settings store.</summary>
    public static readonly string[] StoredKeys =
    [
        GameFlow.KEY_SFX, GameFlow.KEY_VIBRATE, GameFlow.KEY_SAVE_GAME, GameFlow.KEY_FINISHED_TUTORIAL,
        GameFlow.KEY_GAMES_TO_SHOW_GOAL_TEXT, GameFlow.KEY_GAMES_TO_DELAY_SHOWING_ADS, GameFlow.KEY_GAME_CONFIG,
        GameFlow.KEY_DONE_1ST_FETCHED_REMOTE_CONFIGS, GameFlow.KEY_ACTIVE_LOG_DIFFICULT, GameFlow.KEY_REQUIRE_WATCH_ADS,
        GameFlow.KEY_INIT_WATCH_AD, GameFlow.KEY_MINIMIZE_WATCH_AD, GameFlow.KEY_TIME_MINIMIZE_WATCH_AD, GameFlow.KEY_RATED,
        GameFlow.KEY_TIME_NEXT_RATING, GameFlow.KEY_TIME_FIRST_DAY_RATING,
        RemoteConfigClient.KEY_FETCHED, RemoteConfigClient.KEY_ACTIVE, RemoteConfigsManager.KEY_REMOTE_CONFIGS_EXISTED,
        TessraGameService.KEY_LAST_SUCCESS_TIME, TessraGameService.KEY_USER_ID, FeedbackManager.KEY_PENDING_FEEDBACK,
        NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER, NativeLeaderboardManager.BestScoreKey("timberline_high_score"),
        AnalyticsManager.KEY_SESSION_COUNT, AnalyticsManager.KEY_MATCH_COUNT, AnalyticsManager.KEY_DAY_MATCH_COUNT,
        AnalyticsManager.KEY_VIEW_INTERSTITIAL_COUNT, AnalyticsManager.KEY_SHOW_BANNER_NUMBER_TODAY,
        AnalyticsManager.KEY_SHOW_INTERSTITIAL_NUMBER_TODAY, AnalyticsManager.KEY_SHOW_REWARDED_NUMBER_TODAY,
        AnalyticsManager.KEY_BANNER_AD_CUM_VALUE_USD, AnalyticsManager.KEY_INTERSTITIAL_AD_CUM_VALUE_USD,
        AnalyticsManager.KEY_REWARDED_AD_CUM_VALUE_USD, AnalyticsManager.KEY_AD_CUM_SUM_VALUE_USD,
        AnalyticsManager.KEY_FIRST_OPEN_DATE, AnalyticsManager.KEY_LAST_OPEN_DATE,
        AnalyticsManager.KEY_ENTER_BACKGROUND_START_TIME, AnalyticsManager.KEY_USER_PROPERTY_DEVICE_TYPE,
        AnalyticsManager.KEY_USER_PROPERTY_JOIN_DATE, AnalyticsManager.KEY_USER_PROPERTY_VERSION,
        AnalyticsManager.KEY_USER_PROPERTY_RETAINEDDAYS, AnalyticsManager.KEY_ADJUST_MEDIASOURCE,
        "retained_user_day_1", "retained_user_day_7", DeviceService.KEY_ADVERTISING_ID,
    ];

    /// <summary>A text of the kind the key holds, for the fuzz to damage.</summary>
    public static string GoodValue(string key) => key switch
    {
        GameFlow.KEY_SAVE_GAME => SAVED_GAME,
        GameFlow.KEY_GAME_CONFIG => BuiltInGameConfigs.ToJson(),
        RemoteConfigClient.KEY_FETCHED or RemoteConfigClient.KEY_ACTIVE => SNAPSHOT,
        FeedbackManager.KEY_PENDING_FEEDBACK => "{\"email\":\"a@b.c\",\"message\":\"Fun!\"}",
        TessraGameService.KEY_USER_ID or NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER => "user-42",
        AnalyticsManager.KEY_LAST_OPEN_DATE => "5032026",
        AnalyticsManager.KEY_USER_PROPERTY_JOIN_DATE => "20260305",
        DeviceService.KEY_ADVERTISING_ID => "9f0c2b4e-3a8d-4f61-9b7e-2d5c8a1f6e30",
        _ => "1772532000",
    };

    /// <summary>
    /// A failed load is kept as well: Lazy rethrows the same exception on later reads instead of
    /// trying again.
    /// </summary>
    private static readonly Lazy<string> _tutorial = new(() => Shipped(TutorialScript.RESOURCE_NAME));
    private static readonly Lazy<string> _appConfigs = new(() => Shipped(Tessra.GameOps.AppConfigs.RESOURCE_NAME));

    /// <summary>The tutorial script the game ships.</summary>
    public static string Tutorial => _tutorial.Value;

    /// <summary>The app_configs text the game ships.</summary>
    public static string AppConfigs => _appConfigs.Value;

    /// <summary>
    /// Looks the resource up in the assembly that holds GameFlow, so the fuzz damages the text the
    /// game really carries and not a copy that could drift from it.
    /// </summary>
    private static string Shipped(string name)
    {
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(GameFlow).Assembly);
        // Stops with the resource's name, since a null passed on as a sample would only fail
        // later, inside the generators.
        return resources.LoadText(name) ?? throw new InvalidOperationException($"No shipped {name}");
    }
}
