namespace Tessra.GameOps;

/// <summary>Calls into an outside SDK; a failure there is logged and never reaches the game.</summary>
internal static class SdkGuard
{
    public static void Run(string tag, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Warning($"{tag}{what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
