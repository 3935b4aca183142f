namespace Timberline.Tools;

/// <summary>
/// <c>art-sheets --out DIR</c>: for a person to look at and listen to: the art's contact sheet, the play screen put
/// together from it at 540 × 960 and 1080 × 1920, and every sound as a WAV file.
/// </summary>
internal static class ArtSheetsCommand
{
    public const string NAME = "art-sheets";

    public const string USAGE = "Usage: Timberline.Tools art-sheets --out DIR";

    public static int Run(string[] args)
    {
        if (args is not ["--out", { Length: > 0 } folder])
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        foreach (string file in Write(folder))
        {
            Console.WriteLine(file);
        }

        return 0;
    }

    /// <summary>Writes the pictures and the sounds into the folder; the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        GameArt art = GameArt.Paint();
        Png(Path.Combine(folder, "timberline-art.png"), ArtSheets.ContactSheet(art));
        Png(Path.Combine(folder, "timberline-play-960.png"), ArtSheets.PlayScreen(art, 960));
        Png(Path.Combine(folder, "timberline-play-1920.png"), ArtSheets.PlayScreen(art, 1920));
        foreach (AudioClip clip in GameSounds.Build().Clips.Values)
        {
            string path = Path.Combine(folder, $"timberline-{clip.Name}.wav");
            WavWriter.Write(path, clip);
            written.Add(path);
        }

        return written;

        void Png(string path, RgbaImage image)
        {
            PngWriter.Write(path, image);
            written.Add(path);
        }
    }
}
