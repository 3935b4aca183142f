using CsCheck;
using Tessra.GameOps;
using Timberline.Fuzz;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Engine.Storage;
using Timberline.Tests.Flow;

namespace Timberline.Tests.Reliability;

/// <summary>
/// A settings file whose checksum is right but whose values are hostile (written by another version, edited, or
/// the cache of a hostile server): every launch still reaches a screen the player can use.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HostileStoredValuesLaunchTests
{
    // A raw lone surrogate would not survive the trip through the test runner, so the table writes it as LONE.
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { RemoteConfigClient.KEY_ACTIVE, "{\"id\":\"a\",\"time\":1767268800,\"values\":{\"MAX_banner_ad_id\":\"\\ud800\"}}" },
        { RemoteConfigClient.KEY_FETCHED, "{\"id\":\"a\",\"time\":1767268800,\"values\":{\"MAX_banner_ad_id\":\"\\ud800\"}}" },
        { RemoteConfigClient.KEY_ACTIVE, "{\"id\":\"a\",\"time\":1767268800,\"values\":{\"game_config\":\"LONE\"}}" },
        { RemoteConfigClient.KEY_ACTIVE, "{\"id\":\"\\udc00\",\"time\":1767268800,\"values\":{}}" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void ALoneSurrogateInTheCachedRemoteValuesIsDroppedWithAWarning(string key, string cached)
    {
        using var folder = new TempFolder();
        string path = folder.File(FileSettingsStore.DEFAULT_FILE_NAME);
        using (var writer = new FileSettingsStore(path))
        {
            writer.SetInt(GameFlow.KEY_FINISHED_TUTORIAL, 1);
            writer.SetString(key, cached.Replace("LONE", "\ud800", StringComparison.Ordinal));
            writer.FlushAndWait();
        }

        using LogCapture log = Log.Capture();
        using var store = new FileSettingsStore(path);
        Assert.False(store.RecoveredFromCorruptFile);
        using var stage = new AppStage(store);
        stage.RunUntilState(GameFlow.GameState.MainMenu);

        Assert.DoesNotContain("\\ud800", store.GetString(key), StringComparison.Ordinal);
        Assert.DoesNotContain("\ud800", store.GetString(key), StringComparison.Ordinal);
        Assert.Single(log.Warnings, w => w.Message.StartsWith($"[RemoteValues] Stored values under {key} do not read", StringComparison.Ordinal));
        RulePlay.AssertNoFault(log, key);
    }

    [Theory]
    [InlineData("-62135596800", -10)]
    [InlineData("253402300799", 14)]
    public void AnInstallDateAtAnEndOfTheCalendarDoesNotStopALaunch(string firstOpen, int offsetHours)
    {
        var store = new MemorySettingsStore();
        store.SetString(AnalyticsManager.KEY_FIRST_OPEN_DATE, firstOpen);
        using LogCapture log = Log.Capture();
        using var stage = new AppStage(store, beforeStart: s => s.Clock.LocalOffset = TimeSpan.FromHours(offsetHours));
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunSeconds(2);
        RulePlay.AssertNoFault(log, firstOpen);
    }

    [Fact]
    public void NoStoredValueStopsALaunch()
    {
        // Any time zone: a stored date at the edge of the calendar must not fall off it when made local.
        Gen.Select(StoredValues.Store(), Gen.Int[-12 * 60, 14 * 60]).Sample((values, offsetMinutes) =>
        {
            var store = new HostileStore(values);
            using LogCapture log = Log.Capture();
            using var stage = new AppStage(store, beforeStart: s => s.Clock.LocalOffset = TimeSpan.FromMinutes(offsetMinutes));
            stage.RunUntil(() => stage.Flow.CurrentState is GameFlow.GameState.MainMenu or GameFlow.GameState.Play, 60, "The launch never reached the menu or a game.");
            stage.RunSeconds(2);
            RulePlay.AssertNoFault(log, "launch");
        }, iter: 150, threads: 1, print: t => $"UTC{t.Item2:+0;-0} min: " + string.Join("; ", t.Item1.Select(v => $"{v.Key}={HostileStore.Show(v.Value)}")));
    }

    /// <summary>A store that starts with the given values, as a file that held them would.</summary>
    private sealed class HostileStore : MemorySettingsStore
    {
        public HostileStore(Dictionary<string, SettingsValue> values) => Load(values);

        public static string Show(SettingsValue value) => value.Kind switch
        {
            SettingsValueKind.Int => value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            SettingsValueKind.Float => value.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => System.Text.Json.JsonSerializer.Serialize(value.String!.Length > 300 ? value.String[..300] + "..." : value.String),
        };
    }
}
