namespace Timberline.Tools;

/// <summary>
/// Where a virtual display's number search starts (<c>xvfb-run -a -n N</c>): a different place for every launch of
/// this process, and for every process, so that launches made at the same time do not race for the same free
/// number (xvfb-run looks for one and then takes it, which two of them can do at once).
/// </summary>
public static class DisplayNumbers
{
    private const int FIRST = 400;
    private const int PER_PROCESS = 40;
    private const int PROCESS_SLOTS = 50;

    private static int _launches;

    public static int Next()
    {
        int launch = Interlocked.Increment(ref _launches) % PER_PROCESS;
        return FIRST + (Environment.ProcessId % PROCESS_SLOTS * PER_PROCESS) + launch;
    }

    /// <summary>The arguments for xvfb-run that come before the program: a display of <paramref name="screen"/> found from a number of its own.</summary>
    public static string[] XvfbArguments(string screen) => ["-a", "-n", Next().ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {screen}"];
}
