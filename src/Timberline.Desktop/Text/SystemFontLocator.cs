namespace Timberline.Desktop;

/// <summary>Finds a TrueType font installed on the machine: DejaVu Sans on Linux, the usual system font elsewhere.</summary>
internal static class SystemFontLocator
{
    private static readonly string[] _linuxFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype"];

    private static readonly string[] _regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>The path of the font file, or null: the caller then uses the built-in font.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FirstExisting([Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")]);
        }

        return FirstExisting(_regular) ?? SearchLinuxFolders("DejaVuSans.ttf");
    }

    private static string? FirstExisting(IEnumerable<string> paths) => paths.FirstOrDefault(File.Exists);

    private static string? SearchLinuxFolders(string fileName)
    {
        foreach (string folder in _linuxFolders)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    string? found = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories).FirstOrDefault();
                    if (found != null)
                    {
                        return found;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable corner of the font folders just means no font from there.
            }
        }

        return null;
    }
}
