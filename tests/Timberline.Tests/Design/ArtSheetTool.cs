namespace Timberline.Tests.Design;

/// <summary>
/// For a person to look at and listen to: writes the art's contact sheet and the play screen put together from
/// it when TIMBERLINE_ART_SHEETS names a folder, and every sound as a WAV file when TIMBERLINE_SOUND_WAVS does
/// (for example /tmp); otherwise it does nothing.
/// </summary>
public sealed class ArtSheetTool
{
    [Fact]
    public void WritesTheSheetsWhenAskedTo()
    {
        string? folder = Environment.GetEnvironmentVariable("TIMBERLINE_ART_SHEETS");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        GameArt art = GameArt.Paint();
        PngWriter.Write(Path.Combine(folder, "timberline-art.png"), ArtSheets.ContactSheet(art));
        PngWriter.Write(Path.Combine(folder, "timberline-play-960.png"), ArtSheets.PlayScreen(art, 960));
        PngWriter.Write(Path.Combine(folder, "timberline-play-1920.png"), ArtSheets.PlayScreen(art, 1920));
    }

    [Fact]
    public void WritesTheSoundsWhenAskedTo()
    {
        string? folder = Environment.GetEnvironmentVariable("TIMBERLINE_SOUND_WAVS");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        foreach (AudioClip clip in GameSounds.Build().Clips.Values)
        {
            WavWriter.Write(Path.Combine(folder, $"timberline-{clip.Name}.wav"), clip);
        }
    }
}
