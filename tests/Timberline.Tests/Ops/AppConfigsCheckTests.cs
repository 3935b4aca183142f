/*
 * Checks AppConfigsCheck and the collector's options against two kinds of configuration: the text
 * embedded in the AppConfigs assembly, which ShippedConfigs loads, and small faulty texts written
 * in the tests. The shipped text has to pass, while a faulty one has to be refused with log
 * messages that name the problem. Log capture begins before the call whose messages a test reads.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

public class AppConfigsCheckTests
{
    /// <summary>
    /// Registers the assembly that defines AppConfigs, so the tests read the embedded text and not
    /// a copy of it. A parse error fails the calling test here, before its own checks run.
    /// </summary>
    private static AppConfigs ShippedConfigs()
    {
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(AppConfigs).Assembly);
        var configs = new AppConfigs();
        Assert.True(configs.Load(resources.LoadBytes(AppConfigs.RESOURCE_NAME)!));
        return configs;
    }

    [Fact]
    public void TheShippedTextHasEveryKeyWithItsReading()
    {
        AppConfigs configs = ShippedConfigs();

        foreach ((string section, string key, ConfigReading reading) in AppConfigsCheck.RequiredKeys.Concat(AppConfigsCheck.ConditionalKeys))
        {
            Assert.Null(AppConfigsCheck.Problem(configs, key, section, reading));
        }

        // Names and tokens are two separate lists, so an entry added to one has to be added to the
        // other as well.
        Assert.Equal(
            configs.GetValue("event_names", "Adjust").ListValue.Length,
            configs.GetValue("android_event_tokens", "Adjust").ListValue.Length);
    }

    [Fact]
    public void TheShippedAddressesStayOnLoopback()
    {
        AppConfigs configs = ShippedConfigs();

        foreach ((string key, string section) in new[] { ("tgs_root_api", "TGS"), ("api_endpoint", "Feedback"), ("collector_url", SdkStandIns.ANALYTICS_SDK) })
        {
            var uri = new Uri(configs.GetValue(key, section).StringValue);
            Assert.True(uri.IsLoopback, key);
        }
    }

    [Fact]
    public void ASectionWithAMissingKeyOrAWrongTypeIsInvalidAndNamesTheKeyButNotTheValue()
    {
        var configs = new AppConfigs();
        configs.Load(new StringReader("[TGS]\nfirebase_project_id=p\ntgs_root_api=http://127.0.0.1:1\ntgs_api_users=u\n"
            + "tgs_user_name=n\ntgs_password=hunter2\nmax_retry_count=three\n[General]\nenable_fps_counter=false"));
        using LogCapture log = Log.Capture();

        Assert.False(AppConfigsCheck.IsSectionValid(configs, "TGS"));
        Assert.True(AppConfigsCheck.IsSectionValid(configs, "General"));
        // The text has no [Ad] heading: a wholly absent section counts as invalid too.
        Assert.False(AppConfigsCheck.IsSectionValid(configs, "Ad"));

        Assert.True(log.Contains("\"max_retry_count\" in section [TGS] is not a valid Long"));
        Assert.True(log.Contains("Missing key \"time_to_next_register\" in section [TGS]"));
        // Messages may quote the key but neither the unreadable value nor the password that stands
        // in the same section.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("three", StringComparison.Ordinal)
            || e.Message.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCollectorSignsInAsRegistrationAndTakesItsOwnSectionsLimits()
    {
        AppConfigs configs = ShippedConfigs();
        Timberline.Sdk.Analytics.CollectorOptions options = SdkStandIns.CollectorOptions(configs, "http://127.0.0.1:5280/api/events", "install-1")!;
        // The credentials come from [TGS], so they are compared with that section's values and not
        // with literals.
        Assert.Equal(configs.GetValue("tgs_user_name", "TGS").StringValue, options.UserName);
        Assert.Equal(configs.GetValue("tgs_password", "TGS").StringValue, options.Password);
        Assert.Equal(200, options.Limits.BatchEvents);
        Assert.Equal(TimeSpan.FromSeconds(5), options.FlushAge);
        Assert.Equal(16L * 1024 * 1024, options.Limits.MaxBytes);
        Assert.Equal("install-1", options.Install);

        var broken = new AppConfigs();
        // Loading succeeds because the syntax is sound; the refusal comes from CollectorOptions,
        // which returns null and logs an error instead of throwing.
        Assert.True(broken.Load(System.Text.Encoding.UTF8.GetBytes("[TGS]\ntgs_root_api=http://127.0.0.1:5280\n[AnalyticsSdk]\ncollector_url=http://127.0.0.1:5280/api/events\nbatch_size=9000\n")));
        using LogCapture log = Log.Capture();
        Assert.Null(SdkStandIns.CollectorOptions(broken, "http://127.0.0.1:5280/api/events", "install-1"));
        Assert.Contains(log.Errors, e => e.Message.Contains("Events are not delivered", StringComparison.Ordinal));
    }
}
