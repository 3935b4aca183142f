namespace Timberline.Sdk.Analytics;

/// <summary>What every analytics stand-in shares: its name for the hook, its JSON-lines file, the fail-on-demand gate.</summary>
public abstract class SdkStandIn
{
    private readonly IAnalyticsSdkHook? _hook;

    /// <param name="kind">The name the back end knows these lines by.</param>
    protected SdkStandIn(AnalyticsSdk sdk, string service, string fileName, string kind)
    {
        Service = service;
        _hook = sdk.Options.Hook;
        File = new JsonLinesFile(sdk.Options.DataFolder, "sdk/" + fileName, sdk.Redactor, sdk.UtcNow, sdk.Options.MaxFileBytes, line => sdk.Collector?.Append(kind, line));
    }

    public string Service { get; }

    public JsonLinesFile File { get; }

    /// <summary>Asks the hook about the call; throws <see cref="SdkFailureException"/> when it says fail.</summary>
    protected void Gate(string operation)
    {
        if (Ask(operation) is { Fails: true } answer)
        {
            throw new SdkFailureException($"{Service}.{operation}: {answer.Message}");
        }
    }

    /// <summary>The hook's answer, for operations that report failure instead of throwing.</summary>
    protected SdkCallAnswer Ask(string operation) => _hook?.Answer(new SdkCall(Service, operation)) ?? SdkCallAnswer.Proceed;
}
