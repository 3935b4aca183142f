using System.IO.Compression;
using System.Text.Json;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Sdk.Analytics;

/// <summary>
/// Analytics stand-ins writing into a temporary data folder and delivering to an in-process back end of the test's
/// own (an <see cref="HttpHook"/>), with retries due on a manual clock so that a test moves them on by hand. The
/// collector's worker logs into the capture that was open when the stage was made.
/// </summary>
internal sealed class CollectorStage : IDisposable
{
    public const string URL = "http://127.0.0.1:5280/api/events";
    public const string USER = "timberline";
    public const string PASSWORD = "collector-test-password";

    private readonly TempFolder _folder = new();

    public CollectorStage(Func<HttpHookRequest, HttpResponseMessage?> answer, OutboxLimits? limits = null, string? folder = null)
    {
        Hook = new HttpHook(answer);
        Host = new EngineHost(EngineServices.ForTests(seed: 1));
        Root = folder ?? _folder.Path;
        Sdk = Host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(Root), Clock = EventClock }));
        Collector = Sdk.StartCollector(Options(limits))!;
    }

    public HttpHook Hook { get; }

    public EngineHost Host { get; }

    public string Root { get; }

    public AnalyticsSdk Sdk { get; }

    public EventCollector Collector { get; }

    /// <summary>When retries fall due.</summary>
    public ManualClock RetryClock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>The time stamps of the lines.</summary>
    public ManualClock EventClock { get; } = new(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));

    public static HttpResponseMessage Stored(HttpHookRequest request)
    {
        int events = Batch(request).GetProperty("events").GetArrayLength();
        return HttpHook.Respond(200, $"{{\"stored\":{events},\"duplicates\":0}}");
    }

    /// <summary>The batch a request carried, decompressed.</summary>
    public static JsonElement Batch(HttpHookRequest request)
    {
        using var gzip = new GZipStream(new MemoryStream(request.BodyBytes), CompressionMode.Decompress);
        using JsonDocument document = JsonDocument.Parse(gzip);
        return document.RootElement.Clone();
    }

    public static List<string> Ids(HttpHookRequest request) =>
        Batch(request).GetProperty("events").EnumerateArray().Select(e => e.GetProperty("id").GetString()!).ToList();

    public CollectorOptions Options(OutboxLimits? limits = null) => new()
    {
        Url = URL,
        UserName = USER,
        Password = PASSWORD,
        Install = "install-1",
        AppVersion = "1.0.2",
        Platform = "linux",
        Limits = limits ?? new OutboxLimits { BatchEvents = 5 },
        FlushAge = TimeSpan.FromHours(1),
        RequestTimeoutSeconds = 1f,
        Transport = new HttpTransport(Hook),
        Clock = RetryClock,
        Random = new RandomSource(3),
    };

    public void Log(int count, string name = "e")
    {
        for (int i = 0; i < count; i++)
        {
            Sdk.Analytics.LogEvent(name, new AnalyticsParameter("n", (long)i));
        }
    }

    /// <summary>Waits (in real time, bounded) until the hook has seen <paramref name="count"/> requests.</summary>
    public void WaitForRequests(int count)
    {
        Assert.True(SpinWait.SpinUntil(() => Hook.Requests.Count >= count, TimeSpan.FromSeconds(20)), $"{Hook.Requests.Count} requests came, not {count}");
    }

    /// <summary>Waits until the collector has settled on the answer to its last request.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), what);
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
