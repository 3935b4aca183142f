using System.Text.RegularExpressions;

namespace Timberline.Tests.Desktop;

/// <summary>
/// Frame-exact runs of the real program in a real window: the same seed and the same presses give the same picture,
/// and a recorded session played back comes to the same game. The two cases are classes of their own, so that
/// their windows run side by side.
/// </summary>
public abstract partial class ReplayWindowTests : IDisposable
{
    private const int FRAMES = 1200;

    private static readonly string[] _presses =
    [
        "--press", "Space@240", "--press", "Space@400", "--press", "Space@560", "--press", "Right@640", "--press", "Space@700",
        "--press", "Left@800", "--press", "Space@840", "--press", "Space@1000", "--press", "Space@1200",
    ];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>Presses that play a new player's tutorial a little: each shot goes where the step allows.</summary>
    protected static string[] Presses => _presses;

    protected string Root => _root;

    /// <summary>One run on a fresh data folder: its picture's bytes and the program's last word on the game.</summary>
    protected (byte[] Picture, string Game) Run(string name, string[] args)
    {
        string shot = Path.Combine(_root, name + ".png");
        (int exitCode, string output) = DesktopRun.Run([.. args, "--frames", $"{FRAMES}", "--screenshot", shot, "--data-dir", Path.Combine(_root, name), "--log"]);
        DesktopRun.WriteMarker();
        Assert.True(exitCode == 0 && File.Exists(shot), $"the program ended with {exitCode}:\n{output}");
        Match game = GameLine().Match(output);
        Assert.True(game.Success, $"no word on the game:\n{output}");
        return (File.ReadAllBytes(shot), game.Value);
    }

    [GeneratedRegex(@"The game stood at \d+ points after \d+ moves")]
    protected static partial Regex GameLine();

    protected static void AssertSamePicture(byte[] first, byte[] second, string game) =>
        Assert.True(first.AsSpan().SequenceEqual(second), $"the pictures of frame {FRAMES} differ ({game})");
}

public sealed class SameSeedWindowTests : ReplayWindowTests
{
    [WindowFact]
    public void TwoRunsWithTheSameSeedAndPressesShowTheSamePicture()
    {
        (byte[] first, string firstGame) = Run("first", ["--seed", "11", "--autoplay", .. Presses]);
        (byte[] second, string secondGame) = Run("second", ["--seed", "11", "--autoplay", .. Presses]);

        Assert.Equal(firstGame, secondGame);
        AssertSamePicture(first, second, firstGame);
    }
}

public sealed class RecordedSessionWindowTests : ReplayWindowTests
{
    [WindowFact]
    public void ARecordedSessionReplaysToTheSameScoreAndPicture()
    {
        string recording = Path.Combine(Root, "session.rec");
        Directory.CreateDirectory(Root);
        (byte[] played, string playedGame) = Run("played", ["--seed", "4", "--record", recording, .. Presses]);
        (byte[] replayed, string replayedGame) = Run("replayed", ["--replay", recording]);

        Assert.Matches(GameLine(), playedGame);
        Assert.Equal(playedGame, replayedGame);
        AssertSamePicture(played, replayed, playedGame);
    }
}
