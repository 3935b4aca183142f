/*
 * Checks the services of AnalyticsSdk from outside: the JSON lines they write below a data folder,
 * the masking of secrets, the threads and timing of their callbacks, and the switch that turns
 * collection off. Tests that look at files pass a DataFolder on _root and read the files back from
 * disk; the others look only at what the services hold in memory or report. Callback tests either
 * step the fixture's frames or wait for another thread.
 */
using System.Text;
using System.Text.Json;
using Timberline.Sdk.Analytics;

namespace Timberline.Tests.Analytics;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives every test a
    /// folder of its own and no file is left from another one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "timberline-sdk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only some tests write to the folder, and Delete throws when it is missing. xUnit calls
        // Dispose after the test method has returned, by which time its fixture has been disposed.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void EveryServiceWritesReadableJsonLinesInsideTheDataFolder()
    {
        var folder = new DataFolder(_root);
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { DataFolder = folder, TrackerName = "" });
        AnalyticsSdk sdk = f.Sdk;

        // NaN has no number form in JSON, so writing it bare would make the line fail to parse
        // below. The score is a long and must come out as a plain 120.
        sdk.Analytics.LogEvent("game_over", new AnalyticsParameter("score", 120L), new AnalyticsParameter("ratio", double.NaN), new AnalyticsParameter("mode", "classic"));
        sdk.Analytics.SetUserProperty("Device", "Phone_360_780");
        sdk.Analytics.SetUserId("user-1");
        sdk.Crashes.SetUserId("user-1");
        sdk.Crashes.RecordException(new InvalidOperationException("boom"));
        sdk.Attribution.Start(new AttributionConfig("adjust-app-token", AttributionEnvironment.Sandbox, true) { LogLevel = 3 });
        var e = new AttributionEvent("tk1");
        e.AddCallbackParameter("k", "v");
        sdk.Attribution.TrackEvent(e);
        sdk.SecondAnalytics.Start("flurry-api-key", 10_000, true, true, SecondAnalyticsLogLevel.Warning);

        // Four services were used above and each must have its own file: analytics, crashes,
        // attribution and second analytics.
        string[] files = Directory.GetFiles(Path.Combine(_root, "sdk"), "*.jsonl");
        Assert.Equal(4, files.Length);
        foreach (string file in files)
        {
            // GetFullPath resolves any ".." first, so a path that only looks as if it were inside
            // the folder would be caught.
            Assert.StartsWith(_root, Path.GetFullPath(file), StringComparison.Ordinal);
            foreach (string line in File.ReadAllLines(file))
            {
                using JsonDocument doc = JsonDocument.Parse(line);
                Assert.True(doc.RootElement.TryGetProperty("op", out _));
            }
        }

        // The files are joined into one text, so the checks hold whichever file a value was
        // written to. The token and the key passed to Start must appear in none of them.
        string all = string.Concat(files.Select(File.ReadAllText));
        Assert.Contains("\"score\":120", all, StringComparison.Ordinal);
        Assert.Contains("\"user_id\":\"user-1\"", all, StringComparison.Ordinal);
        Assert.Contains("boom", all, StringComparison.Ordinal);
        Assert.DoesNotContain("adjust-app-token", all, StringComparison.Ordinal);
        Assert.DoesNotContain("flurry-api-key", all, StringComparison.Ordinal);
    }

    [Fact]
    public void KnownSecretsAreMaskedInClearAndInBase64()
    {
        var folder = new DataFolder(_root);
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { DataFolder = folder });
        f.Sdk.Redactor.AddBasicCredentials("timberline", "s3cret-pass");
        string basic = Convert.ToBase64String(Encoding.UTF8.GetBytes("timberline:s3cret-pass"));
        // This is not simply a part of the text above: there the password starts after 11 bytes,
        // which is not a multiple of 3, so its Base64 characters differ. Both forms have to be
        // masked.
        string alone = Convert.ToBase64String(Encoding.UTF8.GetBytes("s3cret-pass"));

        f.Sdk.Analytics.LogEvent("TGS_RegisterUserFailed", new AnalyticsParameter("error_message", "401 for s3cret-pass"));
        f.Sdk.Crashes.RecordException(new InvalidOperationException($"Authorization: Basic {basic} / {alone}"));

        string all = string.Concat(Directory.GetFiles(Path.Combine(_root, "sdk")).Select(File.ReadAllText));
        Assert.DoesNotContain("s3cret-pass", all, StringComparison.Ordinal);
        Assert.DoesNotContain(basic, all, StringComparison.Ordinal);
        Assert.DoesNotContain(alone, all, StringComparison.Ordinal);
        // Finding the mask shows that the text was written and masked, not just dropped, which
        // would also satisfy the checks above.
        Assert.Contains(SecretRedactor.MASK, all, StringComparison.Ordinal);
        // The reports kept in memory must be masked too, not only the lines on disk.
        Assert.DoesNotContain(f.Sdk.Crashes.Reports, r => r.Message.Contains("s3cret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, DependencyStatus.Available)]
    [InlineData(true, DependencyStatus.UnavailableOther)]
    public void TheDependencyCheckReportsOnTheMainThreadAfterItsDelay(bool fail, DependencyStatus expected)
    {
        var script = new AnalyticsSdkScript().Always(AppServices.SERVICE, "check_dependencies", fail ? SdkCallAnswer.Fail() : null);
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { Hook = script, DependencyCheckSeconds = 0.5f });
        DependencyStatus? result = null;
        // No managed thread has the id -1, so the comparison at the end cannot pass unless the
        // callback ran.
        int thread = -1;

        f.Sdk.AppServices.CheckAndFixDependencies(s =>
        {
            result = s;
            thread = Environment.CurrentManagedThreadId;
        });
        // Twenty frames must stay below the half second and forty must pass it, so the frame step
        // has to lie roughly between 12.5 and 25 ms.
        f.Frames(20);
        Assert.Null(result);
        f.Frames(20);

        Assert.Equal(expected, result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        script.AssertNoUnexpectedCalls();
    }

    [Fact]
    public void TheAttributionCallbackComesFromAnotherThread()
    {
        using var f = new AnalyticsFixture(new AnalyticsSdkOptions { TrackerName = "Organic" });
        AttributionRecord? record = null;
        int thread = -1;
        using var called = new ManualResetEventSlim();
        var config = new AttributionConfig("t", AttributionEnvironment.Sandbox, true)
        {
            AttributionChanged = r =>
            {
                record = r;
                thread = Environment.CurrentManagedThreadId;
                // Set comes last, after both values are stored, so the test reads them only once
                // they are complete.
                called.Set();
            },
        };

        Task? callback = f.Sdk.Attribution.Start(config);

        Assert.NotNull(callback);
        // The limit of ten seconds turns a callback that never comes into a failed test instead of
        // a hanging one.
        Assert.True(called.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("Organic", record?.TrackerName);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void AnOversizedFileIsMovedAsideAndNamesCannotLeaveTheFolder()
    {
        var folder = new DataFolder(_root);
        var file = new JsonLinesFile(folder, "sdk/test.jsonl", new SecretRedactor(), () => DateTime.UnixEpoch, maxBytes: 200);
        // Twenty lines are far more than 200 bytes, so the file has to be moved aside on the way.
        // The live file may pass the limit by a line, hence the looser bound of 400 below.
        for (int i = 0; i < 20; i++)
        {
            file.Write("op", w => w.WriteNumber("i", i));
        }

        Assert.True(File.Exists(file.Path + ".old"));
        Assert.True(new FileInfo(file.Path!).Length < 400);
        // A name that climbs out of the folder is refused by the constructor, before anything can
        // be written.
        Assert.Throws<ArgumentException>(() => new JsonLinesFile(folder, "../outside.jsonl", new SecretRedactor(), () => DateTime.UnixEpoch));
    }

    [Fact]
    public void CollectionOffDropsEventsAndProperties()
    {
        using var f = new AnalyticsFixture();

        f.Sdk.Analytics.SetAnalyticsCollectionEnabled(false);
        f.Sdk.Analytics.LogEvent("dropped");
        f.Sdk.Analytics.SetUserProperty("p", "v");
        // Switching collection back on must not bring back what was logged while it was off: only
        // the later event is kept.
        f.Sdk.Analytics.SetAnalyticsCollectionEnabled(true);
        f.Sdk.Analytics.LogEvent("kept");

        Assert.Equal(["kept"], f.Sdk.Analytics.Events.Select(e => e.Name));
        Assert.Empty(f.Sdk.Analytics.UserProperties);
    }
}
