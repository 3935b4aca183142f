namespace Tessra.GameOps;

/// <summary>
/// Every key the ops layer reads, with its reading, so the bootstrap can find a missing key or a wrong type up
/// front and switch off only the services that need it instead of failing at the lookup.
/// </summary>
public static class AppConfigsCheck
{
    public const string GENERAL = "General";
    public const string ANALYTICS = "Analytics";
    public const string AD = "Ad";
    public const string MAX = "MAX";
    public const string REMOTE_CONFIGS = "RemoteConfigs";
    public const string PERFORMANCE_MONITOR = "PerformanceMonitor";
    public const string TGS = "TGS";
    public const string ADJUST = "Adjust";
    public const string FLURRY = "Flurry";
    public const string FEEDBACK = "Feedback";
    public const string LEADERBOARD = "Leaderboard";

    /// <summary>The keys read unconditionally, section by section.</summary>
    public static readonly IReadOnlyList<(string Section, string Key, ConfigReading Reading)> RequiredKeys =
    [
        (GENERAL, "enable_fps_counter", ConfigReading.Boolean),
        (ANALYTICS, "duration_session_timeout", ConfigReading.Long),
        (AD, "enable_padding_banner", ConfigReading.Boolean),
        (AD, "use_adaptive_banner", ConfigReading.Boolean),
        (AD, "test_devices", ConfigReading.String),
        (AD, "android_app_launch_interstitial_ad_id", ConfigReading.String),
        (MAX, "MAX_SDK_key", ConfigReading.String),
        (MAX, "MAX_android_banner_ad_id", ConfigReading.String),
        (MAX, "MAX_android_interstitial_ad_id", ConfigReading.String),
        (MAX, "MAX_show_mediation_debugger", ConfigReading.Boolean),
        (MAX, "MAX_android_app_launch_interstitial_ad_id", ConfigReading.String),
        (MAX, "MAX_enable", ConfigReading.Boolean),
        (REMOTE_CONFIGS, "duration_cache_expired", ConfigReading.Long),
        (REMOTE_CONFIGS, "duration_retry_next_fetch", ConfigReading.Long),
        (REMOTE_CONFIGS, "auto_run_first_fetch", ConfigReading.Boolean),
        (PERFORMANCE_MONITOR, "trace_enabled", ConfigReading.Boolean),
        (TGS, "firebase_project_id", ConfigReading.String),
        (TGS, "tgs_root_api", ConfigReading.String),
        (TGS, "tgs_api_users", ConfigReading.String),
        (TGS, "tgs_user_name", ConfigReading.String),
        (TGS, "tgs_password", ConfigReading.String),
        (TGS, "max_retry_count", ConfigReading.Long),
        (TGS, "time_to_next_register", ConfigReading.Long),
        (ADJUST, "sandbox", ConfigReading.Boolean),
        (ADJUST, "log_level", ConfigReading.Int),
        (ADJUST, "android_app_token", ConfigReading.String),
        (ADJUST, "event_names", ConfigReading.String),
        (ADJUST, "android_event_tokens", ConfigReading.String),
        (FLURRY, "using_flurry", ConfigReading.Boolean),
        (FEEDBACK, "api_endpoint", ConfigReading.String),
        (LEADERBOARD, "GPGS_leaderboard_ids", ConfigReading.String),
        (LEADERBOARD, "GPGS_debug", ConfigReading.Boolean),
    ];

    /// <summary>Keys read only when another key switches them on.</summary>
    public static readonly IReadOnlyList<(string Section, string Key, ConfigReading Reading)> ConditionalKeys =
    [
        (GENERAL, "fps_update_interval", ConfigReading.Double),
        (FLURRY, "android_api_key", ConfigReading.String),
    ];

    /// <summary>Whether every unconditional key of <paramref name="section"/> exists and reads; logs each problem.</summary>
    public static bool IsSectionValid(AppConfigs configs, string section)
    {
        bool valid = true;
        foreach ((string keySection, string key, ConfigReading reading) in RequiredKeys)
        {
            if (keySection == section)
            {
                valid &= IsValid(configs, key, section, reading);
            }
        }

        return valid;
    }

    /// <summary>Whether the key exists and reads as <paramref name="reading"/>; logs the problem otherwise.</summary>
    public static bool IsValid(AppConfigs configs, string key, string section, ConfigReading reading)
    {
        string? problem = Problem(configs, key, section, reading);
        if (problem != null)
        {
            Log.Error("[AppConfigs] " + problem);
        }

        return problem == null;
    }

    /// <summary>What is wrong with the key, or null; never contains the value itself.</summary>
    public static string? Problem(AppConfigs configs, string key, string section, ConfigReading reading)
    {
        if (!configs.TryGetValue(key, section, out ConfigValue value))
        {
            return $"Missing key \"{key}\" in section [{section}].";
        }

        bool reads = reading switch
        {
            ConfigReading.Boolean => value.TryGetBoolean(out _),
            ConfigReading.Double => value.TryGetDouble(out _),
            ConfigReading.Long => value.TryGetLong(out _),
            ConfigReading.Int => value.TryGetInt(out _),
            _ => true,
        };
        return reads ? null : $"Key \"{key}\" in section [{section}] is not a valid {reading}.";
    }
}
