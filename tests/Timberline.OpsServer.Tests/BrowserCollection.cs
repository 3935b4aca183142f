namespace Timberline.OpsServer.Tests;

/// <summary>Browser tests take turns: each starts a headless chromium of its own.</summary>
[CollectionDefinition(NAME)]
public sealed class BrowserCollection
{
    public const string NAME = "browser";
}
