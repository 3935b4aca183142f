/*
 * Gives every listed key the same bad value in one remote document and launches the whole
 * application twice on one settings store. The first launch fetches the document and stores its
 * rule record, and the second starts from that stored record and plays a few shots. The order
 * matters: the first stage is disposed before the second opens, so only the store carries state
 * between them. One log capture spans both launches and is checked at the end.
 */
using System.Text.Json.Nodes;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Flow;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Remote values of the wrong type or out of range, for every key the game and its ops layer read, through the
/// whole application: the launch that fetches them and the next one that uses the stored rule record both reach the
/// menu and play, with nothing thrown.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HostileRemoteValuesTests
{
    private static readonly string[] _keys =
    [
        "active_log_difficult", "ad_init_id", "MAX_ad_init_id", "active_watch_ad_minimize", "active_watch_ad_init",
        "time_minimize_watch_ad", "game_config", "MAX_show_mediation_debugger", "banner_ad_id", "interstitial_ad_id",
        "MAX_banner_ad_id", "MAX_interstitial_ad_id", "padding_banner_x_value", "padding_banner_y_value",
        "use_adaptive_banner", "performance_monitor",
    ];

    /// <summary>
    /// The second column is JSON text, not a plain value. The last row is a JSON string that itself
    /// holds JSON, so under "game_config" it reads as a rule record with a BoardSize of 1000000.
    /// </summary>
    public static TheoryData<string, string> Documents => new()
    {
        { "objects", "{\"a\":[1,{\"b\":null}]}" },
        { "arrays", "[1,2,3]" },
        { "huge numbers", "1e308" },
        { "past a long", "99999999999999999999999" },
        { "negative", "-1" },
        { "the lowest long", "-9223372036854775808" },
        { "NaN", "\"NaN\"" },
        { "empty text", "\"\"" },
        { "a long text", "\"" + new string('x', 50_000) + "\"" },
        { "control characters", "\"\\u0000\\u001b[2J\\r\\n\"" },
        { "booleans", "true" },
        { "a million columns", "\"{\\\"BoardSize\\\":1000000}\"" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void TheGameStartsAndPlaysOnHostileRemoteValues(string name, string value)
    {
        var document = new JsonObject();
        foreach (string key in _keys)
        {
            // Parsed anew for each key, because a JsonNode can have only one parent and adding the
            // same node twice throws.
            document[key] = JsonNode.Parse(value);
        }

        MemorySettingsStore store = AppStage.ReturningPlayer();
        using LogCapture log = Log.Capture();
        using (var fetching = new AppStage(store, remoteValues: document.ToJsonString()))
        {
            fetching.RunUntilState(GameFlow.GameState.MainMenu);
            fetching.RunSeconds(3);
            Assert.True(RemoteValuesPayload.TryParse(document.ToJsonString(), out Dictionary<string, string> sent, out _));
            // Proves that the bad record really reached the store; without this the second launch
            // would test nothing.
            Assert.Equal(sent["game_config"], store.GetString(GameFlow.KEY_GAME_CONFIG));
        }

        using (var next = new AppStage(store, remoteValues: document.ToJsonString()))
        {
            next.RunUntilState(GameFlow.GameState.MainMenu);
            next.RunUntilInteractable();
            // Whatever was stored, the record in use must pass the reader's own check before play
            // begins.
            Assert.Null(GameConfigsReader.FindProblem(next.Flow.GameConfigs));
            next.Click(next.Flow.MainMenu!.PlayButton!);
            next.RunUntilState(GameFlow.GameState.Play);
            // At most four shots, and fewer when the game ends or there is no controller.
            for (int i = 0; i < 4 && next.Controller is { IsOver: false }; i++)
            {
                next.Shoot(AutoPlayer.ChooseColumn(next.Controller));
            }
        }

        LogEntry[] faults = [.. log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal))];
        Assert.True(faults.Length == 0, $"{name}: {string.Join(" | ", faults.Select(f => f.Message))}");
    }
}
