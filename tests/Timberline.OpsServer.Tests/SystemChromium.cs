namespace Timberline.OpsServer.Tests;

/// <summary>
/// Debian's chromium, found on PATH. Playwright drives it and never downloads a browser of its own. Without it a
/// browser test is skipped, unless CI is set: then it fails, so that a missing install cannot pass unseen.
/// </summary>
public static class SystemChromium
{
    private static readonly string[] _names = ["chromium", "chromium-browser", "google-chrome"];

    public static string? Path => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .SelectMany(dir => _names.Select(name => System.IO.Path.Combine(dir, name)))
        .FirstOrDefault(File.Exists);

    /// <summary>The browser's path; skips the test when there is none and CI is not set.</summary>
    public static string Require()
    {
        string? path = Path;
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        Skip.If(path == null && !ci, "chromium is not installed (Debian: apt-get install -y chromium); CI=true makes this a failure");
        return path ?? throw new InvalidOperationException("chromium is not on PATH, and CI is set: .ci/run installs it");
    }
}
