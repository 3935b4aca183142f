/*
 * Good drives a client through a fetch and an activation on in-memory settings and returns the
 * text it stored. Read goes the other way: it plants the given bytes in the settings, starts a new
 * client on them and judges the outcome by the value served. The fetched and the default banner
 * differ, so the value alone tells where it came from.
 */
using System.Text;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Reliability;

/// <summary>The fetched and the active remote values, kept as JSON strings in the settings store between launches.</summary>
internal sealed class RemoteValuesCacheCase : StoredFile
{
    private const string KEY = "MAX_banner_ad_id";
    private const string FETCHED = "remote_banner";
    private const string DEFAULT = "house_banner";

    public override string Name => "remote-values cache";

    public override bool EmptyMeansNone => true;

    public override byte[] Good()
    {
        using var host = new EngineHost(EngineServices.ForTests());
        var store = (MemorySettingsStore)host.Services.Settings;
        var source = new ScriptedRemoteConfigSource().RespondOk($"{{\"{KEY}\":\"{FETCHED}\",\"game_config\":{{\"BoardSize\":9}}}}");
        var client = RemoteConfigClient.ForHost(host, source);
        bool done = false;
        client.Fetch(TimeSpan.FromHours(1), () => done = true);
        // Ten frames at most; a fetch that has not called back by then fails the assert below.
        for (int i = 0; i < 10 && !done; i++)
        {
            host.Tick(1f / 60f);
        }

        Assert.True(done && client.Activate());
        // Both entries hold the same text after activation, which is why Read can plant one
        // content under both keys.
        Assert.Equal(store.GetString(RemoteConfigClient.KEY_FETCHED), store.GetString(RemoteConfigClient.KEY_ACTIVE));
        return Encoding.UTF8.GetBytes(store.GetString(RemoteConfigClient.KEY_ACTIVE));
    }

    public override FileOutcome Read(byte[] content)
    {
        using var host = new EngineHost(EngineServices.ForTests());
        ISettingsStore store = host.Services.Settings;
        string text = Encoding.UTF8.GetString(content);
        // Stored before the client is created, so that it finds them as left by an earlier launch.
        store.SetString(RemoteConfigClient.KEY_FETCHED, text);
        store.SetString(RemoteConfigClient.KEY_ACTIVE, text);

        var client = RemoteConfigClient.ForHost(host, new ScriptedRemoteConfigSource());
        client.SetDefaults([new(KEY, DEFAULT)]);
        RemoteConfigValue value = client.GetValue(KEY);
        // An empty active entry means that the content was empty or was thrown out, and then the
        // default must show through.
        if (store.GetString(RemoteConfigClient.KEY_ACTIVE).Length == 0)
        {
            Assert.Equal(ValueSource.DefaultValue, value.Source);
            Assert.Equal(DEFAULT, value.StringValue);
            return FileOutcome.BuiltIn;
        }

        // Damage can leave readable values: if "remote_banner" arrives as "remote_bannes", the
        // result is OtherValid.
        return value.StringValue == FETCHED ? FileOutcome.Good : FileOutcome.OtherValid;
    }
}
