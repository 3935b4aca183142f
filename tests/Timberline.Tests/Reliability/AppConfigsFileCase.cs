using System.Text;
using Tessra.GameOps;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Reliability;

/// <summary>
/// app_configs when a file in the resource folder overrides the shipped text: the ops layer starts on it and the
/// game must still start, with the services whose sections broke switched off.
/// </summary>
internal sealed class AppConfigsFileCase : StoredFile
{
    public override string Name => AppConfigs.RESOURCE_NAME;

    public override byte[] Good() => Encoding.UTF8.GetBytes(TessraAppFixture.ShippedConfigs());

    public override FileOutcome Read(byte[] content)
    {
        using var fixture = new TessraAppFixture(appConfigs: string.Empty);
        File.WriteAllBytes(Path.Combine(fixture.Host.Services.Resources.OverrideFolder!, AppConfigs.RESOURCE_NAME), content);
        TessraApp app = fixture.Create();
        fixture.RunSeconds(3);

        // Whatever the text, the parts the game itself leans on are there.
        Assert.NotNull(app.AnalyticsManager);
        Assert.NotNull(app.RemoteConfigsManager);
        Assert.True(app.RemoteConfigsManager.IsInitialized, "Remote values never reached their defaults.");
        Assert.NotNull(app.AdManager);

        bool allOn = app.AdsEnabled && app.TessraGameService != null && app.FeedbackManager != null && app.IsAdjustReady;
        if (!allOn)
        {
            return FileOutcome.BuiltIn;
        }

        return SameAs(app.AppConfigs, Shipped()) ? FileOutcome.Good : FileOutcome.OtherValid;
    }

    private static AppConfigs Shipped()
    {
        var configs = new AppConfigs();
        Assert.True(configs.Load(Encoding.UTF8.GetBytes(TessraAppFixture.ShippedConfigs())));
        return configs;
    }

    private static bool SameAs(AppConfigs read, AppConfigs shipped) =>
        read.Sections.Order().SequenceEqual(shipped.Sections.Order())
        && AppConfigsCheck.RequiredKeys.Concat(AppConfigsCheck.ConditionalKeys).All(k =>
            read.TryGetValue(k.Key, k.Section, out ConfigValue a) == shipped.TryGetValue(k.Key, k.Section, out ConfigValue b)
            && a.StringValue == b.StringValue);
}
