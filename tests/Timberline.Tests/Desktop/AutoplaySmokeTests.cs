using System.Text.RegularExpressions;
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

/// <summary>The real program in a real window played by the built-in player: moves made, and a picture of the game.</summary>
public sealed partial class AutoplaySmokeTests : IDisposable
{
    private const int FRAMES = 1800;
    private const int MIN_MOVES = 20;

    // A portrait window: the game area fills it.
    private static readonly PixelRect _remembered = new(40, 30, 450, 800);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [WindowFact]
    public void TheBuiltInPlayerMakesTwentyMovesAndThePictureShowsTheBoardThePiecesAndTheScore()
    {
        var data = new DataFolder(Path.Combine(_root, "data"));
        WindowPlacement.FromRect(_remembered).Save(data);

        // A player who has been through the tutorial: the first launch's tutorial would take the frames.
        using (var settings = new FileSettingsStore(data.Combine(FileSettingsStore.DEFAULT_FILE_NAME)))
        {
            settings.SetInt(GameFlow.KEY_FINISHED_TUTORIAL, 1);
            settings.Flush();
        }
        string shot = Path.Combine(_root, "autoplay.png");

        // The log reports the moves; a release build (the player's native one) keeps it only when asked.
        (int exitCode, string output) = DesktopRun.Run("--autoplay", "--seed", "7", "--log", "--screenshot", shot, "--frames", $"{FRAMES}", "--data-dir", data.Root);
        DesktopRun.WriteMarker();

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Match moves = MovesLine().Match(output);
        Assert.True(moves.Success, $"no report of the moves:\n{output}");
        Assert.True(int.Parse(moves.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= MIN_MOVES, moves.Value);

        PngImage picture = PngImage.Load(shot);
        Assert.True(picture.DistinctColors() > 256, $"the picture is nearly blank ({picture.DistinctColors()} colours)");

        // The board: coloured wooden cells hang in the upper three quarters (a handful at least, however well it plays).
        float board = ShareOfCellColours(picture, 0.25f, 0.92f);
        Assert.True(board > 0.03f, $"too few cells on the board ({board:P1} of it)");

        // The hand: the current and the next piece sit in the bottom band.
        float hand = ShareOfCellColours(picture, 0f, 0.12f);
        Assert.True(hand > 0.005f, $"no piece in the hand ({hand:P1} of the band)");

        // The score: the light plaque in the middle of the beam at the top.
        (byte r, byte g, byte b, _) = picture[(int)(picture.Width * 0.36f), (int)(picture.Height * 0.045f)];
        Assert.True(r > 170 && g > 130 && b < g && r > b + 40, $"no score plaque at the top ({r}, {g}, {b})");
    }

    // The share of pixels in a band of the picture (shares of its height from the bottom) that show a cell's colour.
    private static float ShareOfCellColours(PngImage picture, float fromBottom, float toBottom)
    {
        int top = (int)(picture.Height * (1f - toBottom));
        int bottom = (int)(picture.Height * (1f - fromBottom));
        int hits = 0;
        int total = 0;
        for (int y = top; y < bottom; y += 2)
        {
            for (int x = 0; x < picture.Width; x += 2)
            {
                if (IsCellColour(picture[x, y]))
                {
                    hits++;
                }

                total++;
            }
        }

        return total == 0 ? 0f : hits / (float)total;
    }

    // Strong red, green or blue; the wood of the beam, the slots and the plaque (orange and brown) is not.
    private static bool IsCellColour((byte R, byte G, byte B, byte A) p)
    {
        int max = Math.Max(p.R, Math.Max(p.G, p.B));
        int min = Math.Min(p.R, Math.Min(p.G, p.B));
        if (max < 120 || max - min < 90)
        {
            return false;
        }

        return p.R == max ? p.G < 110 && p.B < 110 : true;
    }

    [WindowFact]
    public void ANormalRunSaysNothingButRealWarnings()
    {
        var data = new DataFolder(Path.Combine(_root, "quiet"));
        (int exitCode, string output) = DesktopRun.Run("--frames", "90", "--data-dir", data.Root);
        DesktopRun.WriteMarker();

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, line => Assert.StartsWith("Warning: ", line));
        Assert.DoesNotContain("ALSA", output);
        Assert.DoesNotContain("Firebase", output);
    }

    [GeneratedRegex(@"built-in player made (\d+) moves")]
    private static partial Regex MovesLine();
}
