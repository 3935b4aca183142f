using System.Diagnostics.CodeAnalysis;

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

    /// <summary>
    /// The folder at <paramref name="root"/>, made when missing, when the game can keep its files there; otherwise
    /// why not. A file of one's own is written and removed again, so a folder that only reads (under /proc, a
    /// read-only mount) is found out now rather than at the first save.
    /// </summary>
    public static bool TryOpen(string root, [NotNullWhen(true)] out DataFolder? folder, out string problem)
    {
        folder = null;
        try
        {
            var candidate = new DataFolder(root);
            string probe = Path.Combine(candidate.Root, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }

            folder = candidate;
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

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
