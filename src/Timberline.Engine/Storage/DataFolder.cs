namespace Timberline.Engine;

/// <summary>
/// The folder that holds the user's data: settings, saves, the local leaderboard. Names inside it come from code
/// and sometimes from outside (a configured file name), so <see cref="Combine"/> refuses anything that would leave it.
/// </summary>
public sealed class DataFolder
{
    public const string APP_FOLDER_NAME = "timberline";
    public const string OPTION = "--data-dir";

    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>~/.local/share/timberline on Linux, the local application-data folder elsewhere.</summary>
    public static string DefaultRoot()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            baseDir = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }

        return Path.Combine(baseDir, APP_FOLDER_NAME);
    }

    /// <summary>The folder named by <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), else the default one.</summary>
    public static DataFolder FromArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == OPTION && i + 1 < args.Count)
            {
                return new DataFolder(args[i + 1]);
            }

            if (args[i].StartsWith(OPTION + "=", StringComparison.Ordinal))
            {
                return new DataFolder(args[i][(OPTION.Length + 1)..]);
            }
        }

        return new DataFolder(DefaultRoot());
    }

    /// <summary>The full path of a file inside the folder; throws for a name that is empty, rooted or leads outside.</summary>
    public string Combine(string name) =>
        TryCombine(name, out string path) ? path : throw new ArgumentException($"\"{name}\" is not a name inside the data folder.", nameof(name));

    public bool TryCombine(string? name, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return false;
        }

        string full = Path.GetFullPath(Path.Combine(Root, name));
        string prefix = Root + Path.DirectorySeparatorChar;
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, comparison) || full.Length == prefix.Length)
        {
            return false;
        }

        path = full;
        return true;
    }
}
