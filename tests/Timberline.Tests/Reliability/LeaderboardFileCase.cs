/*
 * Makes a good leaderboard file and judges what OnlineBoard makes of any given bytes in its place.
 * Good writes the file through the board itself, and Read puts content into a fresh folder, opens
 * a board on it and sorts the result into built-in, good or other valid. Both use the same fixed
 * time, so the result does not depend on the day of the run.
 */
using Timberline.Sdk.GameServices;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>sdk/leaderboards.json: the file that plays the online leaderboard.</summary>
internal sealed class LeaderboardFileCase : StoredFile
{
    private const string BOARD = "timberline_high_score";
    private static readonly DateTime _now = new(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    public override string Name => OnlineBoard.FILE_NAME;

    public override byte[] Good()
    {
        using var folder = new TempFolder();
        var board = new OnlineBoard(new DataFolder(folder.Path));
        board.RememberSignIn("local");
        board.Submit(BOARD, "local", "Ada", 48_210, _now.AddDays(-2));
        board.Submit(BOARD, "bot-1", "Birch", 12_000, _now.AddDays(-1));
        board.Submit(BOARD, "bot-2", "Cedar", 910, _now);
        return File.ReadAllBytes(board.FilePath!);
    }

    public override FileOutcome Read(byte[] content)
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        string path = data.Combine(OnlineBoard.FILE_NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);

        var board = new OnlineBoard(data);
        IReadOnlyList<LeaderboardScore> ranked = board.Ranked(BOARD, LeaderboardTimeScope.AllTime, _now);
        // No scores and no remembered sign-in together mean that nothing was taken from the
        // content.
        if (ranked.Count == 0 && !board.HasAgreedToSignIn("local"))
        {
            Assert.True(File.Exists(path + OnlineBoard.CORRUPT_SUFFIX) || content.Length == 0 || !File.Exists(path), "An unreadable board was not kept aside.");
            return FileOutcome.BuiltIn;
        }

        // The board must still play: a new score goes in and ranks stay in order.
        Assert.True(ranked.Count <= OnlineBoard.MAX_ENTRIES_PER_BOARD);
        // The largest possible long tests the ordering at its limit; ranks must still run 1, 2, 3
        // without gaps or ties.
        board.Submit(BOARD, "local", "Ada", long.MaxValue, _now);
        IReadOnlyList<LeaderboardScore> after = board.Ranked(BOARD, LeaderboardTimeScope.AllTime, _now);
        Assert.Equal(Enumerable.Range(1, after.Count), after.Select(s => s.Rank));

        // Uses the ranking taken before the extra score went in, highest first as Good submitted
        // it: 48210, 12000, 910.
        bool same = board.HasAgreedToSignIn("local")
            && ranked.Select(s => (s.UserId, s.UserName, s.Value)).SequenceEqual([("local", "Ada", 48_210L), ("bot-1", "Birch", 12_000L), ("bot-2", "Cedar", 910L)]);
        return same ? FileOutcome.Good : FileOutcome.OtherValid;
    }
}
