namespace Timberline.Sdk.GameServices;

/// <summary>A query of one leaderboard: set the id, the time scope and a user filter, then load its scores.</summary>
public sealed class LeaderboardQuery
{
    private readonly GameServicesClient _client;
    private string[] _userFilter = [];

    internal LeaderboardQuery(GameServicesClient client)
    {
        _client = client;
    }

    public string Id { get; set; } = string.Empty;

    public LeaderboardTimeScope TimeScope { get; set; } = LeaderboardTimeScope.AllTime;

    public IReadOnlyList<string> UserFilter => _userFilter;

    public bool IsLoading { get; private set; }

    /// <summary>The loaded scores (only the filtered users' when a filter is set), in rank order.</summary>
    public IReadOnlyList<LeaderboardScore> Scores { get; private set; } = [];

    /// <summary>The signed-in player's score in the loaded board; null when they have none.</summary>
    public LeaderboardScore? LocalUserScore { get; private set; }

    public void SetUserFilter(IEnumerable<string> userIds) => _userFilter = userIds.Where(u => !string.IsNullOrEmpty(u)).ToArray();

    public void LoadScores(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsLoading)
        {
            throw new UnexpectedGameServicesCallException($"Leaderboard {Id} is already loading.");
        }

        IsLoading = true;
        _client.Load(this, ok =>
        {
            IsLoading = false;
            callback(ok);
        });
    }

    internal void Fill(IReadOnlyList<LeaderboardScore> ranked, string localUserId)
    {
        Scores = _userFilter.Length == 0 ? ranked : ranked.Where(s => _userFilter.Contains(s.UserId, StringComparer.Ordinal)).ToArray();
        LocalUserScore = ranked.FirstOrDefault(s => s.UserId == localUserId);
    }
}
