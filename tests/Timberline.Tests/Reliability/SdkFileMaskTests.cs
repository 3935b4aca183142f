/*
 * Registers a secret with the SDK's redactor, sends it in several forms through analytics, crash
 * reports and attribution, and scans every file written for what is left of it. The redactor has
 * to know the credentials before the first call that writes. The scan goes through the JSON lines
 * with a scanner built from the secret and its Basic header.
 */
using System.Text;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The last line of defence: a credential handed by mistake to an analytics stand-in is masked in its file, also
/// when JSON writes it escaped and when it travels as the token of a Basic authorization header.
/// </summary>
public sealed class SdkFileMaskTests
{
    private const string USER = "timberline";

    /// <summary>
    /// Beyond one plain secret, these hold quotes, backslashes, tabs, angle brackets and non-ASCII
    /// letters, which a JSON writer may put down as escapes, so a plain text search would miss
    /// them.
    /// </summary>
    public static TheoryData<string> Secrets => new()
    {
        "local-password-placeholder",
        "p+ss/w\u00f6rd\"\\1",
        "max<key>&+/=",
        "caf\u00e9-\u6728-key",
        "tab\there'quote`",
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void AMisplacedSecretIsMaskedInEveryFileInEveryForm(string secret)
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        using var host = new EngineHost(EngineServices.ForTests());
        var sdk = new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = data, TrackerName = string.Empty });
        sdk.Redactor.AddBasicCredentials(USER, secret);
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(secret));
        string header = "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(USER + ":" + secret));
        string[] carried = [secret, base64, header, $"{{\"password\":\"{secret}\"}}"];

        foreach (string text in carried)
        {
            // The text goes in as a value and also as a parameter name, so masking values alone is
            // not enough.
            sdk.Analytics.LogEvent("probe", new AnalyticsParameter("detail", text), new AnalyticsParameter(text, 1L));
            sdk.Analytics.SetUserProperty("note", text);
            sdk.Analytics.SetUserId(text);
            sdk.Crashes.RecordException(new InvalidOperationException(text));
        }

        sdk.Attribution.Start(new AttributionConfig("app-token", AttributionEnvironment.Sandbox, allowSuppressLogLevel: true));
        var tracked = new AttributionEvent("tkprobe");
        foreach (string text in carried)
        {
            tracked.AddCallbackParameter("detail", text);
        }

        sdk.Attribution.TrackEvent(tracked);

        var scanner = new SecretScanner(secret, header);
        string[] leaks = [.. Directory.EnumerateFiles(data.Root, "*", SearchOption.AllDirectories)
            .SelectMany(f => scanner.FindInJsonLines(File.ReadAllText(f)).Select(found => $"{Path.GetFileName(f)}: {found}"))];
        Assert.True(leaks.Length == 0, string.Join("\n", leaks.Distinct()));
        // Without this count, a run that wrote no files would pass the leak check.
        Assert.Equal(3, Directory.EnumerateFiles(data.Root, "*.jsonl", SearchOption.AllDirectories).Count());
    }
}
