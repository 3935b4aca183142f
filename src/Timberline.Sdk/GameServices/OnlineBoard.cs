using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Timberline.Engine;

namespace Timberline.Sdk.GameServices;

/// <summary>
/// The "online" side of the leaderboards: every player's best score per board, and which players have agreed to
/// sign in. Kept in a JSON file in the data folder (or only in memory), replaced whole on every change. A file
/// that cannot be read is kept aside as "*.corrupt" and the board starts empty.
/// </summary>
public sealed class OnlineBoard
{
    public const string FILE_NAME = "sdk/leaderboards.json";
    public const string CORRUPT_SUFFIX = CorruptFile.SUFFIX;

    /// <summary>A hand-edited or hostile file cannot make the game hold more than this per board.</summary>
    public const int MAX_ENTRIES_PER_BOARD = 10_000;

    /// <summary>Room for a few boards full to their cap.</summary>
    public const int MAX_FILE_BYTES = 8 << 20;

    private const long LAST_UNIX_SECOND = 253_402_300_799;

    private readonly string? _path;
    private readonly Dictionary<string, Dictionary<string, Entry>> _boards = new(StringComparer.Ordinal);
    private readonly HashSet<string> _signedIn = new(StringComparer.Ordinal);

    /// <summary>A board in memory only.</summary>
    public OnlineBoard()
    {
    }

    /// <summary>A board kept in <see cref="FILE_NAME"/> inside the data folder.</summary>
    public OnlineBoard(DataFolder folder)
    {
        _path = folder.Combine(FILE_NAME);
        Load();
    }

    public string? FilePath => _path;

    public bool HasAgreedToSignIn(string userId) => _signedIn.Contains(userId);

    public void RememberSignIn(string userId)
    {
        if (_signedIn.Add(userId))
        {
            Save();
        }
    }

    public void ForgetSignIn(string userId)
    {
        if (_signedIn.Remove(userId))
        {
            Save();
        }
    }

    /// <summary>Keeps the higher of the player's stored best and <paramref name="score"/>; true when it rose.</summary>
    public bool Submit(string leaderboardId, string userId, string userName, long score, DateTime dateUtc)
    {
        if (!_boards.TryGetValue(leaderboardId, out Dictionary<string, Entry>? board))
        {
            board = new Dictionary<string, Entry>(StringComparer.Ordinal);
            _boards[leaderboardId] = board;
        }

        if (board.TryGetValue(userId, out Entry? entry) && entry.Score >= score)
        {
            return false;
        }

        if (entry == null && board.Count >= MAX_ENTRIES_PER_BOARD)
        {
            return false;
        }

        board[userId] = new Entry { UserId = userId, UserName = userName, Score = score, Time = ToUnix(dateUtc) };
        Save();
        return true;
    }

    /// <summary>The board in rank order (higher first, earlier first on a tie), within the time scope.</summary>
    public IReadOnlyList<LeaderboardScore> Ranked(string leaderboardId, LeaderboardTimeScope scope, DateTime nowUtc)
    {
        if (!_boards.TryGetValue(leaderboardId, out Dictionary<string, Entry>? board))
        {
            return [];
        }

        long since = scope switch
        {
            LeaderboardTimeScope.Today => ToUnix(nowUtc.Date),
            LeaderboardTimeScope.Week => ToUnix(nowUtc.AddDays(-7)),
            _ => long.MinValue,
        };
        Entry[] entries = board.Values.Where(e => e.Time >= since).OrderByDescending(e => e.Score).ThenBy(e => e.Time).ToArray();
        var ranked = new LeaderboardScore[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            Entry e = entries[i];
            ranked[i] = new LeaderboardScore(leaderboardId, e.UserId, e.UserName ?? e.UserId, e.Score, DateTime.UnixEpoch.AddSeconds(e.Time), i + 1);
        }

        return ranked;
    }

    private static long ToUnix(DateTime utc) => Math.Clamp((long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds), 0, LAST_UNIX_SECOND);

    private void Load()
    {
        if (_path == null)
        {
            return;
        }

        FileReadStatus status = BoundedFile.TryRead(_path, MAX_FILE_BYTES, out byte[] bytes, out string problem);
        if (status == FileReadStatus.Missing)
        {
            return;
        }

        // The file is outside input: whatever reading it throws, the boards start empty.
        if (status != FileReadStatus.Read || !StoredText.TryRead(() => Read(bytes), out bool _, out problem))
        {
            _boards.Clear();
            _signedIn.Clear();
            string aside = status == FileReadStatus.Failed ? "left where it is" : $"kept as {Path.GetFileName(CorruptFile.SetAside(_path) ?? _path)}";
            Log.Warning($"[GameServices] The leaderboard file cannot be read ({problem}); it is {aside} and the boards start empty.");
        }
    }

    private bool Read(byte[] bytes)
    {
        BoardFile file = JsonSerializer.Deserialize(bytes, LeaderboardFileRecords.Default.BoardFile) ?? throw new JsonException("empty file");
        foreach (string user in file.SignedIn ?? [])
        {
            if (!string.IsNullOrEmpty(user))
            {
                _signedIn.Add(user);
            }
        }

        foreach ((string id, List<Entry>? entries) in file.Boards ?? [])
        {
            var board = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (Entry entry in entries ?? [])
            {
                if (board.Count >= MAX_ENTRIES_PER_BOARD)
                {
                    break;
                }

                if (!string.IsNullOrEmpty(entry?.UserId) && (!board.TryGetValue(entry.UserId, out Entry? known) || known.Score < entry.Score))
                {
                    entry.UserName ??= entry.UserId;
                    entry.Time = Math.Clamp(entry.Time, 0, LAST_UNIX_SECOND);
                    board[entry.UserId] = entry;
                }
            }

            _boards[id] = board;
        }

        return true;
    }

    private void Save()
    {
        if (_path == null)
        {
            return;
        }

        var file = new BoardFile
        {
            SignedIn = _signedIn.Order(StringComparer.Ordinal).ToList(),
            Boards = _boards.ToDictionary(b => b.Key, b => (List<Entry>?)b.Value.Values.OrderByDescending(e => e.Score).ToList(), StringComparer.Ordinal),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(file, LeaderboardFileRecords.Default.BoardFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[GameServices] The leaderboard file cannot be written: {e.Message}");
        }
    }

    internal sealed class BoardFile
    {
        [JsonPropertyName("signed_in")]
        public List<string>? SignedIn { get; set; }

        [JsonPropertyName("boards")]
        public Dictionary<string, List<Entry>?>? Boards { get; set; }
    }

    internal sealed class Entry
    {
        [JsonPropertyName("user_id")]
        public string UserId { get; set; } = string.Empty;

        [JsonPropertyName("user_name")]
        public string? UserName { get; set; }

        [JsonPropertyName("score")]
        public long Score { get; set; }

        [JsonPropertyName("time")]
        public long Time { get; set; }
    }
}
