/// <summary>The version shown to players and sent with feedback.</summary>
public static class GameVersion
{
#pragma warning disable IDE1006 // the shared library's field names, which the feedback and debug texts read
    public static readonly string versionString = "1.0.2";

    public static readonly int buildNumber = 33;
#pragma warning restore IDE1006
}
