/*
 * Sends path-shaped texts through the remote values, the user id answer, leaderboard names,
 * events, user properties and exceptions, then searches the disk for traces. The stage keeps the
 * data folder inside a sandbox, so a write that climbs out of it can be seen. Asserts that the
 * texts arrived unchanged come before the searches, since a search that finds nothing proves
 * little if the input was dropped on the way.
 */
using System.Text.Json.Nodes;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.GameServices;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Whatever comes from outside (remote values, the game service's answer, the names on the leaderboard) may look
/// like a path; nothing the game writes ever lands outside its data folder because of it.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class PathEscapeTests
{
    [Fact]
    public void OutsideTextShapedLikePathsWritesNothingOutsideTheDataFolder()
    {
        // Unique to the run, so leftovers of an earlier run cannot match.
        string mark = "escape-" + Guid.NewGuid().ToString("N");
        string absolute = Path.Combine(Path.GetTempPath(), mark);
        // Joined to the data folder, "sdk/../../mark" ends up in the sandbox; "../../mark" does so
        // from a folder one level further down.
        string[] paths = [$"../../{mark}", $"..\\..\\{mark}", absolute, $"sdk/../../{mark}", $"{mark}\0.txt", $"file://{absolute}"];
        string[] keys = ["MAX_banner_ad_id", "MAX_interstitial_ad_id", "banner_ad_id", "interstitial_ad_id", "game_config", "MAX_show_mediation_debugger", "padding_banner_x_value"];
        var document = new JsonObject();
        for (int i = 0; i < keys.Length; i++)
        {
            // Seven keys share six texts, so the index wraps and the last key gets paths[0] again.
            // The first key also has paths[0], which an assert below relies on.
            document[keys[i]] = paths[i % paths.Length];
        }

        using var stage = new OpsStage("paths", TessraAppFixture.ShippedConfigs(), (request, _) => request.Url switch
        {
            string url when url.EndsWith("/api/users", StringComparison.Ordinal) =>
                HttpHook.Respond(200, new JsonObject { ["success"] = true, ["result"] = new JsonObject { ["tessra_id"] = paths[0] } }.ToJsonString()),
            string url when url.EndsWith("/api/remote-values", StringComparison.Ordinal) => HttpHook.Respond(200, document.ToJsonString()),
            _ => HttpHook.Respond(200, "{}"),
        });
        stage.Network.Host.Use(new GameServicesClient(new GameServicesOptions { DataFolder = stage.Data, LocalUserName = paths[0] }));

        TessraApp app = stage.Create();
        stage.Network.RunSeconds(10);
        foreach (string path in paths)
        {
            stage.Network.Host.GameServices().Board.Submit(path, path, path, 10, stage.Network.Clock.UtcNow);
            app.AnalyticsManager.TrackEventWithParameters(path, new OrderedDictionary<string, object?> { [path] = path }, true);
            stage.Sdk.Analytics.SetUserProperty(path, path);
            stage.Sdk.Crashes.RecordException(new IOException(path));
        }

        stage.Network.RunSeconds(2);

        stage.Network.AssertNoFault("paths");
        Assert.Equal(paths[0], stage.Network.Settings.GetString(TessraGameService.KEY_USER_ID));
        Assert.Equal(paths[0], app.RemoteConfigsManager.Client.GetValue(keys[0]).StringValue);
        Assert.NotEmpty(Directory.EnumerateFiles(stage.Data.Root, "*.jsonl", SearchOption.AllDirectories));
        // The separator is part of the prefix so that a sibling such as "data-x" is not taken for
        // the inside of "data".
        string[] outside = [.. Directory.EnumerateFileSystemEntries(stage.Sandbox, "*", SearchOption.AllDirectories)
            .Where(p => p != stage.Data.Root && !p.StartsWith(stage.Data.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))];
        Assert.Empty(outside);
        // Inside the data folder the mark may stand in a file's text, but not in the name of a
        // file or folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(stage.Data.Root, "*" + mark + "*", SearchOption.AllDirectories));
        Assert.False(File.Exists(absolute) || Directory.Exists(absolute));
        // A relative name would resolve against the working directory; the NUL form, cut off at
        // the NUL, would be the bare mark.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, mark)));
    }
}
