/// <summary>
/// The version shown to players, sent with feedback and reported to analytics: the one source of all of them (a
/// test ties <see cref="versionString"/> to the build's own version).
/// </summary>
public static class GameVersion
{
#pragma warning disable IDE1006 // the shared library's field names, which the feedback and debug texts read
    public static readonly string versionString = "1.0.2";

    public static readonly int buildNumber = 33;
#pragma warning restore IDE1006

    /// <summary>How screens and feedback write it: "1.0.2 (33)".</summary>
    public static string Text => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", versionString, buildNumber);
}
