namespace Timberline.Engine;

/// <summary>
/// Sets aside a stored file the game will not read, as "name.corrupt", for a person to look at later. An older
/// one is not overwritten: it moves on to "name.corrupt.1" and so on, and only the oldest beyond
/// <see cref="KEPT"/> is removed, with a line in the log.
/// </summary>
public static class CorruptFile
{
    public const string SUFFIX = ".corrupt";
    public const int KEPT = 3;

    /// <summary>The name the file now has, or null (with a warning) when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        string aside = path + SUFFIX;
        try
        {
            string oldest = Older(aside, KEPT - 1);
            if (Exists(oldest))
            {
                Log.Warning($"[Storage] Removed the oldest kept file {oldest} to make room for a newer one");
                File.Delete(oldest);
            }

            for (int i = KEPT - 2; i >= 0; i--)
            {
                string from = Older(aside, i);
                if (Exists(from))
                {
                    File.Move(from, Older(aside, i + 1));
                }
            }

            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Storage] Could not set {path} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Every file set aside for <paramref name="path"/>, the newest first.</summary>
    public static IEnumerable<string> Kept(string path) =>
        Enumerable.Range(0, KEPT).Select(i => Older(path + SUFFIX, i)).Where(Exists);

    private static string Older(string aside, int age) => age == 0 ? aside : $"{aside}.{age}";

    // A link, a FIFO or a dangling link counts as there too: it is what was set aside.
    private static bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;
}
