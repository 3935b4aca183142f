using System.Text;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Ops;

public sealed class SdkStandInsTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheOwnSectionsSetUpTheStandIns()
    {
        AppConfigs configs = Parse("""
            [HouseAds]
            fill_rate=0.25
            min_load_delay=1
            max_load_delay=3.5
            failure_messages=No fill;;Timed out
            network_names=
            [RemoteValues]
            url=file:///tmp/remote-values.json
            """);
        SdkStandIns.Configure(_host, configs);

        HouseAdNetworkOptions options = _host.HouseAds().Options;
        Assert.Equal(0.25, options.FillRate);
        Assert.Equal(TimeSpan.FromSeconds(1), options.MinLoadDelay);
        Assert.Equal(TimeSpan.FromSeconds(3.5), options.MaxLoadDelay);
        // An entry ends at ";;", so messages may contain spaces and the text above yields two.
        Assert.Equal(["No fill", "Timed out"], options.FailureMessages);
        // An empty value counts as not given and leaves the built-in list.
        Assert.Equal(new HouseAdNetworkOptions().NetworkNames, options.NetworkNames);
        Assert.Equal(_host.Services.Device.AdvertisingId, options.DeviceAdvertisingId);
        Assert.Equal(360f, options.ScreenWidthDp());
        var source = Assert.IsType<FileRemoteConfigSource>(_host.RemoteConfig().Source);
        Assert.Equal("/tmp/remote-values.json", source.Path);
    }

    [Fact]
    public void MissingSectionsAndBadValuesKeepTheDefaults()
    {
        using LogCapture log = Log.Capture();
        // "plenty" is no number and -4 is no valid delay, so each logs one warning and keeps its
        // default. The absent [RemoteValues] section adds no warning, which keeps the count at 2.
        SdkStandIns.Configure(_host, Parse("[HouseAds]\nfill_rate=plenty\nmax_load_delay=-4\n"));

        Assert.Equal(0.9, _host.HouseAds().Options.FillRate);
        Assert.Equal(TimeSpan.FromSeconds(2), _host.HouseAds().Options.MaxLoadDelay);
        Assert.Equal(2, log.Warnings.Count());
        var source = Assert.IsType<HttpRemoteConfigSource>(_host.RemoteConfig().Source);
        Assert.Equal(RemoteConfigClient.DefaultUrl, source.Url);
    }

    [Fact]
    public void StandInsPutInPlaceByATestAreKept()
    {
        var network = new HouseAdNetwork(new HouseAdNetworkOptions { Delivery = new ManualAdDelivery() });
        var client = RemoteConfigClient.ForHost(_host, new ScriptedRemoteConfigSource());
        _host.Use(network);
        _host.Use(client);

        SdkStandIns.Configure(_host, Parse("[HouseAds]\nfill_rate=0.1\n"));

        Assert.Same(network, _host.HouseAds());
        Assert.Same(client, _host.RemoteConfig());
    }

    [Fact]
    public void ANewHostGetsFreshStandIns()
    {
        HouseAdNetwork first = _host.HouseAds();
        // Dispose of this class ends the same host again, so ending a host twice has to be
        // harmless.
        _host.Dispose();
        using var next = new EngineHost(EngineServices.ForTests());

        Assert.NotSame(first, _host.HouseAds());
        // Asking for the network created only the network; nothing has asked for a client yet.
        Assert.False(_host.HasStandIn<RemoteConfigClient>());
    }

    [Fact]
    public void TheShippedConfigurationCarriesTheSections()
    {
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(AppConfigs).Assembly);
        var configs = new AppConfigs();
        Assert.True(configs.Load(resources.LoadBytes(AppConfigs.RESOURCE_NAME)!));
        Assert.True(configs.TryGetValue("fill_rate", SdkStandIns.HOUSE_ADS, out _));
        Assert.True(configs.TryGetValue("url", SdkStandIns.REMOTE_VALUES, out _));
    }

    private static AppConfigs Parse(string text)
    {
        // Load reports bad text by its result, so asserting it here makes a mistyped test text
        // fail at once and not as a puzzling option value later.
        var configs = new AppConfigs();
        Assert.True(configs.Load(Encoding.UTF8.GetBytes(text)));
        return configs;
    }
}
