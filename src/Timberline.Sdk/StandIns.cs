using Timberline.Engine;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.GameServices;
using Timberline.Sdk.Haptics;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Sdk;

/// <summary>
/// The stand-ins of the outside SDKs, one of each kind per host, kept in its services. Give one with
/// <see cref="Use"/> before the game asks for it to configure it (the desktop gives the data folder, tests a hook or
/// a seeded network); otherwise a default one is made on first use. They go when the host ends.
/// </summary>
public static class StandIns
{
    /// <summary>The ad network; by default it loads after random delays and calls back on thread-pool threads.</summary>
    public static HouseAdNetwork HouseAds(this EngineHost host) => Get(host, static _ => new HouseAdNetwork());

    /// <summary>The analytics stand-ins; by default they write no files.</summary>
    public static AnalyticsSdk AnalyticsSdk(this EngineHost host) => Get(host, static _ => new AnalyticsSdk());

    /// <summary>The game-services client; by default it keeps its boards in memory.</summary>
    public static GameServicesClient GameServices(this EngineHost host) => Get(host, static _ => new GameServicesClient());

    /// <summary>The remote-configuration client; by default it fetches from the local back end.</summary>
    public static RemoteConfigClient RemoteConfig(this EngineHost host) =>
        Get(host, static h => RemoteConfigClient.ForHost(h, new HttpRemoteConfigSource(RemoteConfigClient.DefaultUrl)));

    public static HapticFeedback Haptics(this EngineHost host) => Get(host, static _ => new HapticFeedback());

    /// <summary>Gives the host its stand-in of this kind; one it had is let go.</summary>
    public static T Use<T>(this EngineHost host, T standIn)
        where T : class, IHostedStandIn
    {
        standIn.Attach(host);
        host.Services.Set(standIn);
        return standIn;
    }

    /// <summary>Whether the host was given, or has made, its stand-in of this kind.</summary>
    public static bool HasStandIn<T>(this EngineHost host)
        where T : class, IHostedStandIn => host.Services.Find<T>() != null;

    // Static lambdas with the host passed through: the lookup of a stand-in already made allocates nothing.
    private static T Get<T>(EngineHost host, Func<EngineHost, T> create)
        where T : class, IHostedStandIn =>
        host.Services.GetOrAdd((host, create), static s =>
        {
            T made = s.create(s.host);
            made.Attach(s.host);
            return made;
        });
}
