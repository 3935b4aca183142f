using Timberline.Engine;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Timberline.StoreChild;

/// <summary>
/// Logs analytics events without end through the SDK stand-ins of a data folder, delivering them to a back end,
/// and says on standard output once a first batch has been delivered. The collector's kill test kills it then, at
/// a random moment of delivery. The game's password comes in the environment, never on the command line.
/// </summary>
public static class EventsChild
{
    public const string MODE = "events";
    public const string PASSWORD_VARIABLE = "TIMBERLINE_CHILD_PASSWORD";
    public const string DELIVERING = "delivering";

    /// <summary>Arguments: the data folder, the events address, the user name, the run's number.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 4)
        {
            return 2;
        }

        using var host = new EngineHost(EngineServices.ForTests());
        AnalyticsSdk sdk = host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(args[0]), MaxFileBytes = 1L << 30, RecordLimit = 1 }));
        EventCollector collector = sdk.StartCollector(Options(args[1], args[2], Environment.GetEnvironmentVariable(PASSWORD_VARIABLE) ?? string.Empty))
            ?? throw new InvalidOperationException("no collector");
        bool told = false;
        for (long n = 0; ; n++)
        {
            sdk.Analytics.LogEvent("drill", new AnalyticsParameter("run", args[3]), new AnalyticsParameter("n", n));
            if (!told && collector.Delivered > 0)
            {
                told = true;
                Console.Out.WriteLine(DELIVERING);
                Console.Out.Flush();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Small batches sent soon and retried soon, so that a kill often falls in the middle of one.</summary>
    public static CollectorOptions Options(string url, string user, string password) => new()
    {
        Url = url,
        UserName = user,
        Password = password,
        Install = "kill-drill",
        AppVersion = "1.0.2",
        Limits = new OutboxLimits { BatchEvents = 50 },
        FlushAge = TimeSpan.FromMilliseconds(20),
        FirstRetry = TimeSpan.FromMilliseconds(50),
        LongestRetry = TimeSpan.FromMilliseconds(500),
    };
}
