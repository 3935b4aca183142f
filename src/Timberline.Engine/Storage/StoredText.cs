namespace Timberline.Engine;

/// <summary>
/// Reads a value back from text the game stored earlier: the settings store, a cache, a file in the data folder.
/// Such text is outside input (a damaged disk, another version, a person with an editor), so nothing it holds may
/// throw past here: whatever a reader throws, not only the parser's own exception, becomes a failure the caller
/// turns into one warning and its defaults.
/// </summary>
public static class StoredText
{
    /// <summary>Exception messages may quote the text; a long one is cut to this many characters.</summary>
    public const int MAX_MESSAGE_CHARS = 160;

    /// <summary>Runs <paramref name="read"/>; false with a short description of the failure when it throws.</summary>
    public static bool TryRead<T>(Func<T> read, out T? value, out string error)
    {
        try
        {
            value = read();
            error = string.Empty;
            return true;
        }
        catch (Exception e)
        {
            value = default;
            error = Describe(e);
            return false;
        }
    }

    /// <summary>Runs <paramref name="read"/>; when it throws, logs <paramref name="warning"/> with why and gives the fallback.</summary>
    public static T Read<T>(Func<T> read, T fallback, string warning)
    {
        if (TryRead(read, out T? value, out string error))
        {
            return value!;
        }

        Log.Warning($"{warning}: {error}");
        return fallback;
    }

    public static string Describe(Exception e)
    {
        string message = e.Message.Length > MAX_MESSAGE_CHARS ? e.Message[..MAX_MESSAGE_CHARS] + "..." : e.Message;
        return $"{e.GetType().Name}: {message}";
    }
}
