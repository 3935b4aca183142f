using System.Globalization;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.RemoteConfig;

namespace Tessra.GameOps;

/// <summary>
/// Sets up the house-ad network, the remote-values client and the analytics stand-ins' delivery to the back end
/// from their own sections of app_configs, before the ad manager, the remote-configuration manager and the
/// analytics hub are created. Every key is optional: a missing or unreadable one keeps its default (with a warning
/// for unreadable ones). A stand-in that a test has already put in place for the running host is left alone.
/// </summary>
public static class SdkStandIns
{
    public const string HOUSE_ADS = "HouseAds";
    public const string REMOTE_VALUES = "RemoteValues";
    public const string ANALYTICS_SDK = "AnalyticsSdk";

    public static void Configure(EngineHost host, AppConfigs configs)
    {
        // The address is also the switch: a missing or empty collector_url reads as empty text,
        // fails the length test and leaves the collector off.
        if (ReadString(configs, ANALYTICS_SDK, "collector_url", string.Empty) is { Length: > 0 } collectorUrl)
        {
            StartCollector(host, configs, collectorUrl);
        }

        if (!host.HasStandIn<HouseAdNetwork>())
        {
            host.Use(new HouseAdNetwork(AdNetworkOptions(configs, host.Services.Device)));
        }

        if (!host.HasStandIn<RemoteConfigClient>())
        {
            string url = ReadString(configs, REMOTE_VALUES, "url", RemoteConfigClient.DefaultUrl);
            host.Use(RemoteConfigClient.ForHost(host, RemoteConfigClient.SourceFor(url)));
        }
    }

    /// <summary>
    /// Takes each fallback from a fresh HouseAdNetworkOptions, so the defaults are kept in one
    /// place.
    /// </summary>
    public static HouseAdNetworkOptions AdNetworkOptions(AppConfigs configs, DeviceService device)
    {
        var defaults = new HouseAdNetworkOptions();
        // A fill_rate of 1.7 is clamped to 1, but -0.2 is refused by ReadDouble and gives the
        // default, not 0. The screen width is a function, worked out at each call: 1080 pixels at
        // density 3 give 360.
        return new HouseAdNetworkOptions
        {
            FillRate = Math.Clamp(ReadDouble(configs, HOUSE_ADS, "fill_rate", defaults.FillRate), 0.0, 1.0),
            MinLoadDelay = ReadSeconds(configs, "min_load_delay", defaults.MinLoadDelay),
            MaxLoadDelay = ReadSeconds(configs, "max_load_delay", defaults.MaxLoadDelay),
            InitializeDelay = ReadSeconds(configs, "initialize_delay", defaults.InitializeDelay),
            BannerRefreshInterval = ReadSeconds(configs, "banner_refresh_interval", defaults.BannerRefreshInterval),
            InterstitialCountdownSeconds = (float)ReadDouble(configs, HOUSE_ADS, "interstitial_countdown", defaults.InterstitialCountdownSeconds),
            RewardedCountdownSeconds = (float)ReadDouble(configs, HOUSE_ADS, "rewarded_countdown", defaults.RewardedCountdownSeconds),
            FailureMessages = ReadList(configs, "failure_messages", defaults.FailureMessages),
            NetworkNames = ReadList(configs, "network_names", defaults.NetworkNames),
            RewardLabel = ReadString(configs, HOUSE_ADS, "reward_label", defaults.RewardLabel),
            RewardAmount = ReadDouble(configs, HOUSE_ADS, "reward_amount", defaults.RewardAmount),
            DeviceAdvertisingId = device.AdvertisingId,
            ScreenWidthDp = () => device.ScreenWidth / device.Density,
        };
    }

    /// <summary>The analytics stand-ins deliver their lines as this installation, signed in as registration is.</summary>
    public static CollectorOptions? CollectorOptions(AppConfigs configs, string url, string install)
    {
        // Both credentials are checked before GetValue reads them below. The null result tells
        // StartCollector to start nothing.
        if (!AppConfigsCheck.IsValid(configs, "tgs_user_name", AppConfigsCheck.TGS, ConfigReading.String)
            || !AppConfigsCheck.IsValid(configs, "tgs_password", AppConfigsCheck.TGS, ConfigReading.String))
        {
            Log.Error($"[AppConfigs] Events are not delivered: the collector signs in with the credentials of [{AppConfigsCheck.TGS}], which has none");
            return null;
        }

        var defaults = new OutboxLimits();
        // A batch_size of 0 becomes 1 and 900 becomes 500. outbox_max_kb is held between 64 and
        // 1048576, loses its fraction and is then turned into bytes: 10 becomes 64, thus 65536
        // bytes, and 100.7 becomes 102400. flush_seconds is 5 by default and 3600 at most.
        return new CollectorOptions
        {
            Url = url,
            UserName = configs.GetValue("tgs_user_name", AppConfigsCheck.TGS).StringValue,
            Password = configs.GetValue("tgs_password", AppConfigsCheck.TGS).StringValue,
            Install = install,
            AppVersion = GameVersion.versionString,
            Limits = new OutboxLimits
            {
                BatchEvents = (int)Math.Clamp(ReadDouble(configs, ANALYTICS_SDK, "batch_size", defaults.BatchEvents), 1, 500),
                MaxBytes = (long)Math.Clamp(ReadDouble(configs, ANALYTICS_SDK, "outbox_max_kb", defaults.MaxBytes / 1024.0), 64, 1024 * 1024) * 1024,
            },
            FlushAge = TimeSpan.FromSeconds(Math.Min(ReadDouble(configs, ANALYTICS_SDK, "flush_seconds", 5), 3600)),
        };
    }

    private static void StartCollector(EngineHost host, AppConfigs configs, string url)
    {
        AnalyticsSdk sdk = host.AnalyticsSdk();
        // A collector that already runs is kept, so calling Configure again does not start a
        // second one.
        if (sdk.Collector != null)
        {
            return;
        }

        if (sdk.Options.DataFolder == null)
        {
            Log.Info("[Collector] The SDK stand-ins keep no files here, so there is nothing to deliver");
            return;
        }

        // The device's advertising id serves as the installation's identity. On null the reason
        // has already been logged by CollectorOptions.
        if (CollectorOptions(configs, url, host.Services.Device.AdvertisingId) is { } options)
        {
            sdk.StartCollector(options);
        }
    }

    /// <summary>
    /// A key that is present but empty counts as missing.
    /// </summary>
    private static string ReadString(AppConfigs configs, string section, string key, string fallback) =>
        configs.TryGetValue(key, section, out ConfigValue value) && value.StringValue.Length > 0 ? value.StringValue : fallback;

    /// <summary>
    /// A missing key falls back silently; one that is present but unusable falls back with a
    /// warning.
    /// </summary>
    private static double ReadDouble(AppConfigs configs, string section, string key, double fallback)
    {
        if (!configs.TryGetValue(key, section, out ConfigValue value))
        {
            return fallback;
        }

        // The finite test matters to the callers: NaN passes through Math.Clamp unchanged, and
        // TimeSpan.FromSeconds throws on it.
        if (value.TryGetDouble(out double number) && double.IsFinite(number) && number >= 0)
        {
            return number;
        }

        Log.Warning($"[AppConfigs] \"{key}\" in [{section}] is not a number of zero or more; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>
    /// The cap of one day keeps a huge but finite number from overflowing TimeSpan: 100000 seconds
    /// become 86400.
    /// </summary>
    private static TimeSpan ReadSeconds(AppConfigs configs, string key, TimeSpan fallback) =>
        TimeSpan.FromSeconds(Math.Min(ReadDouble(configs, HOUSE_ADS, key, fallback.TotalSeconds), TimeSpan.FromDays(1).TotalSeconds));

    private static IReadOnlyList<string> ReadList(AppConfigs configs, string key, IReadOnlyList<string> fallback)
    {
        if (!configs.TryGetValue(key, HOUSE_ADS, out ConfigValue value))
        {
            return fallback;
        }

        // Empty items are dropped, and a list with nothing else in it gives the fallback, so an
        // empty list is returned only if the fallback is one.
        string[] items = value.ListValue.Where(item => item.Length > 0).ToArray();
        return items.Length > 0 ? items : fallback;
    }
}
