using System.Collections.Concurrent;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Flow;

/// <summary>
/// Delivery never touches the frame: while a slow back end holds a batch, or a back end that is down refuses
/// every one, the game plays on frame after frame, its events going into the outbox; and with delivery under way a
/// waiting screen's frames still allocate nothing on the frame thread.
/// </summary>
[Collection(TestCollections.ALONE)]
public sealed class DeliveryFrameTests : IDisposable
{
    private const string ACTIVE_LOG_DIFFICULT = "{\"active_log_difficult\":true}";
    private static readonly TimeSpan _hostage = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("slow")]
    [InlineData("down")]
    public void ABackEndThatIsSlowOrDownNeverHoldsAFrame(string backEnd)
    {
        using var release = new ManualResetEventSlim();
        int held = 0;
        var threads = new ConcurrentBag<int>();
        EventCollector? collector = null;
        using var stage = new AppStage(AppStage.ReturningPlayer(), remoteValues: ACTIVE_LOG_DIFFICULT, beforeStart: s => collector = Deliver(s, request =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            if (backEnd == "down")
            {
                return null;
            }

            Interlocked.Increment(ref held);
            release.Wait(_hostage);
            Interlocked.Decrement(ref held);
            return HttpHook.Respond(200, "{}");
        }));

        // Frames that ran while the back end held a batch: a frame that waited for delivery would run none.
        int framesWhileHeld = 0;
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        for (int shot = 0; shot < 6 && !stage.Controller!.IsOver; shot++)
        {
            stage.WaitForShot();
            stage.Shoot(4);
            stage.Frames(20);
            framesWhileHeld += Volatile.Read(ref held) > 0 ? 20 : 0;
        }

        release.Set();
        Assert.NotEmpty(threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.False(collector!.Outbox.IsEmpty);
        Assert.Contains(stage.Host.AnalyticsSdk().Analytics.Events, e => e.Name == GameFlow.EVENT_DIFFICULT);
        if (backEnd == "slow")
        {
            Assert.True(framesWhileHeld >= 100, $"only {framesWhileHeld} frames ran while the back end held a batch");
        }
        else
        {
            Assert.True(collector.FailuresInARow > 0);
        }
    }

    [Fact]
    public void AWaitingScreenAllocatesNothingOnTheFrameThreadWhileDeliveryIsUnderWay()
    {
        int answered = 0;
        EventCollector? collector = null;
        using var stage = new AppStage(AppStage.ReturningPlayer(), beforeStart: s => collector = Deliver(s, request =>
        {
            // Slow enough for delivery to go on through the frames measured.
            Thread.Sleep(5);
            Interlocked.Increment(ref answered);
            return HttpHook.Respond(200, "{}");
        }));
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        stage.Frames(900);

        // A backlog, logged between frames, that the worker sends while the menu waits.
        AnalyticsService analytics = stage.Host.AnalyticsSdk().Analytics;
        for (int i = 0; i < 3000; i++)
        {
            analytics.LogEvent("backlog", new AnalyticsParameter("n", (long)i));
        }

        collector!.Flush();
        int before = Volatile.Read(ref answered);
        var frames = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            stage.Game.RunFrame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (bytes > 0)
            {
                frames.Add($"frame {i}: {bytes} B");
            }
        }

        Assert.Equal([], frames);
        Assert.True(Volatile.Read(ref answered) > before, "nothing was delivered while the frames were measured");
    }

    // The stand-ins of the stage write into a data folder and deliver through a back end of the test's own.
    private EventCollector Deliver(AppStage stage, Func<HttpHookRequest, HttpResponseMessage?> answer)
    {
        AnalyticsSdk sdk = stage.Host.Use(new AnalyticsSdk(new AnalyticsSdkOptions
        {
            DataFolder = new DataFolder(_folder.Path),
            DependencyCheckSeconds = 0.3f,
            TrackerName = string.Empty,
            Transport = new HttpTransport(new HttpHook(answer)),
        }));
        return sdk.StartCollector(new CollectorOptions
        {
            Url = "http://127.0.0.1:5280/api/events",
            UserName = "timberline",
            Password = "frame-test-password",
            Install = "frame-test",
            AppVersion = "1.0.2",
            Limits = new OutboxLimits { BatchEvents = 5 },
            FirstRetry = TimeSpan.FromMilliseconds(10),
            LongestRetry = TimeSpan.FromMilliseconds(50),
        })!;
    }
}
