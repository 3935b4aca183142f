namespace Timberline.Tests.Design;

/// <summary>
/// Writes the art's contact sheet and the play screen put together from it, for a person to look at, when
/// TIMBERLINE_ART_SHEETS names a folder (for example /tmp); otherwise it does nothing.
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
}
