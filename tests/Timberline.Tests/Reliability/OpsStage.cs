using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The whole ops layer on a <see cref="NetworkStage"/>: the given app_configs text, the house-ad network on manual
/// delivery, and analytics stand-ins that write their files into a real data folder, as on a player's machine.
/// Every request, remote values included, goes to the stage's hook.
/// </summary>
internal sealed class OpsStage : IDisposable
{
    private readonly TempFolder _resources = new();
    private readonly TempFolder _sandbox = new();

    public OpsStage(string name, string appConfigs, Func<HttpHookRequest, CancellationToken, HttpResponseMessage?> answer, bool waitForWire = true)
    {
        File.WriteAllText(_resources.File(AppConfigs.RESOURCE_NAME), appConfigs);
        var resources = new TextResources { OverrideFolder = _resources.Path };
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        Network = new NetworkStage(name, answer, waitForWire, resources: resources);
        Data = new DataFolder(_sandbox.File("data"));

        var delivery = new ManualAdDelivery();
        Network.BeforeFrame = dt => delivery.Advance(dt);
        Network.Host.Use(new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = delivery,
            Random = new RandomSource(5),
            InitializeDelay = TimeSpan.FromSeconds(0.3),
        }));
        Sdk = new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = Data, DependencyCheckSeconds = 0.5f });
        Network.Host.Use(Sdk);
    }

    public NetworkStage Network { get; }

    /// <summary>The player's data folder, alone inside <see cref="Sandbox"/>.</summary>
    public DataFolder Data { get; }

    /// <summary>The folder around the data folder: whatever lands here outside it has escaped.</summary>
    public string Sandbox => _sandbox.Path;

    public AnalyticsSdk Sdk { get; }

    /// <summary>The folder's files written so far, by name inside it.</summary>
    public IEnumerable<(string Name, string Text)> Files() =>
        Directory.EnumerateFiles(Data.Root, "*", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(Data.Root, f), File.ReadAllText(f)));

    public TessraApp Create() => new SceneObject(Network.Host, TessraApp.OBJECT_NAME).AddComponent<TessraApp>();

    public void Dispose()
    {
        Network.Dispose();
        _resources.Dispose();
        _sandbox.Dispose();
    }
}
