/*
 * Checks remote values over real HTTP: once with a running back end whose document is written to
 * disk, once with an address that gives no answer. The client's source does its work in real time
 * while the host moves only when ticked, so RunUntil alternates frames with short sleeps. The
 * manager or client reports completion through a flag that ends the loop.
 */
using Tessra.GameOps;
using Timberline.OpsServer;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Ops;

/// <summary>The fetch loop against the real local back end and the document its operator edits.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class RemoteValuesBackEndTests : IDisposable
{
    private readonly OpsBackEnd _backEnd = new();
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose()
    {
        _host.Dispose();
        _backEnd.Dispose();
    }

    [Fact]
    public void TheOperatorsDocumentReachesTheGameAtTheNextCheck()
    {
        // The document mixes a string, a number and a nested object. The object reaches the client
        // as its JSON text, which is why the last assertion compares it with spaces removed.
        File.WriteAllText(_backEnd.Options.RemoteValuesPath, """{ "MAX_banner_ad_id": "operator-banner", "padding_banner_y_value": 16, "game_config": { "BoardSize": 9 } }""");
        var client = RemoteConfigClient.ForHost(_host, new HttpRemoteConfigSource(_backEnd.BaseUrl + OpsServerApp.REMOTE_VALUES_PATH.TrimStart('/')));
        var app = new TestAppService(_host);
        var manager = new RemoteConfigsManager(3600, 60, app, client);
        manager.Initialize();
        manager.Run();

        RunUntil(() => manager.IsFirstFetchCompleted);

        Assert.True(manager.IsFirstFetchSuccessful);
        // This one apply is the defaults from Initialize; the fetched document waits for the check
        // below.
        Assert.Equal(1, app.ApplyCount);
        manager.CheckApplyLastFetchedConfigs();
        Assert.Equal(2, app.ApplyCount);
        Assert.Equal("operator-banner", client.GetValue("MAX_banner_ad_id").StringValue);
        Assert.Equal(16, client.GetValue("padding_banner_y_value").LongValue);
        Assert.Equal("""{"BoardSize":9}""", client.GetValue("game_config").StringValue.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void NoBackEndLeavesTheDefaults()
    {
        // The 5 second timeout lies well inside the 30 seconds of RunUntil, so the client's own
        // failure ends the wait.
        var client = RemoteConfigClient.ForHost(_host, new HttpRemoteConfigSource("http://127.0.0.1:1/api/remote-values", timeoutSeconds: 5));
        client.SetDefaults([new("MAX_banner_ad_id", string.Empty)]);
        bool done = false;
        client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(() => done);

        Assert.Equal(LastFetchStatus.Failure, client.LastFetchStatus);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("MAX_banner_ad_id").Source);
    }

    // The back end answers over real sockets: frames go on until it has, within a generous bound of real time.
    private void RunUntil(Func<bool> condition)
    {
        // Running out of time simply ends the loop; the assertions after the call are what turn
        // that into a failed test.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            _host.Tick(0.016f);
            Thread.Sleep(1);
        }
    }
}
