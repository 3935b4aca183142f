using Microsoft.Playwright;

namespace Timberline.OpsServer.Tests;

/// <summary>Debian's chromium, headless, driven by Playwright; nothing when the machine has none (the test then skips).</summary>
public sealed class HeadlessBrowser : IAsyncDisposable
{
    private IPlaywright? _playwright;

    /// <summary>Null until <see cref="StartAsync"/>, and when there is no chromium.</summary>
    public IBrowser? Browser { get; private set; }

    public async Task StartAsync()
    {
        if (SystemChromium.Path == null)
        {
            return;
        }

        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = SystemChromium.Path,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu"],
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (Browser != null)
        {
            await Browser.DisposeAsync();
        }

        _playwright?.Dispose();
    }
}
