using System.Globalization;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.RemoteConfig;

namespace Tessra.GameOps;

/// <summary>
/// Sets up the house-ad network and the remote-values client from their own sections of app_configs, before the
/// ad manager and the remote-configuration manager are created. Every key is optional: a missing or unreadable
/// one keeps its default (with a warning for unreadable ones). A stand-in that a test has already put in place
/// for the running host is left alone.
/// </summary>
public static class SdkStandIns
{
    public const string HOUSE_ADS = "HouseAds";
    public const string REMOTE_VALUES = "RemoteValues";

    public static void Configure(EngineHost host, AppConfigs configs)
    {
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

    public static HouseAdNetworkOptions AdNetworkOptions(AppConfigs configs, DeviceService device)
    {
        var defaults = new HouseAdNetworkOptions();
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

    private static string ReadString(AppConfigs configs, string section, string key, string fallback) =>
        configs.TryGetValue(key, section, out ConfigValue value) && value.StringValue.Length > 0 ? value.StringValue : fallback;

    private static double ReadDouble(AppConfigs configs, string section, string key, double fallback)
    {
        if (!configs.TryGetValue(key, section, out ConfigValue value))
        {
            return fallback;
        }

        if (value.TryGetDouble(out double number) && double.IsFinite(number) && number >= 0)
        {
            return number;
        }

        Log.Warning($"[AppConfigs] \"{key}\" in [{section}] is not a number of zero or more; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static TimeSpan ReadSeconds(AppConfigs configs, string key, TimeSpan fallback) =>
        TimeSpan.FromSeconds(Math.Min(ReadDouble(configs, HOUSE_ADS, key, fallback.TotalSeconds), TimeSpan.FromDays(1).TotalSeconds));

    private static IReadOnlyList<string> ReadList(AppConfigs configs, string key, IReadOnlyList<string> fallback)
    {
        if (!configs.TryGetValue(key, HOUSE_ADS, out ConfigValue value))
        {
            return fallback;
        }

        string[] items = value.ListValue.Where(item => item.Length > 0).ToArray();
        return items.Length > 0 ? items : fallback;
    }
}
