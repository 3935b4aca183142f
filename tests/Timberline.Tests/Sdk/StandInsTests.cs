using Timberline.Sdk;

namespace Timberline.Tests.Sdk;

/// <summary>The host's stand-ins are made once, on first use, and asked for again from frames without allocating.</summary>
[Collection(TestCollections.ALONE)]
public sealed class StandInsTests
{
    private static readonly Dictionary<string, Func<EngineHost, IHostedStandIn>> _lookups = new()
    {
        ["house ads"] = static h => h.HouseAds(),
        ["analytics"] = static h => h.AnalyticsSdk(),
        ["game services"] = static h => h.GameServices(),
        ["remote config"] = static h => h.RemoteConfig(),
        ["haptics"] = static h => h.Haptics(),
    };

    public static TheoryData<string> Lookups => [.. _lookups.Keys];

    [Theory]
    [MemberData(nameof(Lookups))]
    public void ALookupMakesItsStandInOnceAndThenAllocatesNothing(string name)
    {
        using var host = new EngineHost(EngineServices.ForTests());
        Func<EngineHost, IHostedStandIn> lookup = _lookups[name];
        IHostedStandIn made = lookup(host);
        Assert.Same(made, lookup(host));

        int others = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Mismatches are only counted here and asserted afterwards, which keeps any allocation
            // by an assertion out of the measurement.
            others += ReferenceEquals(made, lookup(host)) ? 0 : 1;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, others);
    }
}
