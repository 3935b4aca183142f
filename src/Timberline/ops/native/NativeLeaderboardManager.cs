/*
 * Keeps a best score per leaderboard in the settings store and brings it into line with the
 * platform's boards through coroutines. Authenticate and ShowLeaderboard both lead, once a user is
 * signed in, to SyncHighScores, which runs one coroutine per board and waits for them all. The
 * outcome lands in a flag that ShowLeaderboard reads to decide on another attempt.
 * ReportPlayerScore is the path for a finished game, and the sync reuses it to send a better local
 * score. The stored user id decides whether local and online scores are merged or the online one
 * is taken.
 */
using System.Collections;
using System.Globalization;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.GameServices;

namespace Tessra.Common.Native;

/// <summary>
/// The player's best score per leaderboard, kept on the device and on the platform's boards. After a sign-in the
/// two are reconciled: the higher wins here, and the online board is brought up when it is behind. When another
/// player signs in on this device, their online scores replace the local ones.
/// </summary>
public sealed class NativeLeaderboardManager
{
    public const string KEY_BESTSCORE = "BEST_SCORE";
    public const string KEY_LOCAL_SOCIAL_USER = "SOCIAL_USER";
    public const string LOG_TAG = "[LeaderboardManager] ";
    public const float REPORT_DELAY_SECONDS = 1f;

    private readonly List<IHighScoreListener> _highscoreListeners = [];
    private readonly List<string> _leaderboardIds;
    private readonly bool _isGPGSDebug;
    private readonly IMainAppService _appService;
    private readonly ISettingsStore _settings;
    /// <summary>
    /// Written when a whole sync ends, true if at least one board failed to load; ShowLeaderboard
    /// reads it.
    /// </summary>
    private bool _shouldSyncHighScore;

    public NativeLeaderboardManager(IEnumerable<string> leaderboardIds, IMainAppService appService, bool debug)
    {
        // Copied, so later changes to the caller's collection have no effect; null gives an empty
        // list, and a sync then succeeds at once.
        _leaderboardIds = leaderboardIds?.ToList() ?? [];
        _appService = appService;
        _isGPGSDebug = debug;
        _settings = appService.Host.Services.Settings;
    }

    public IReadOnlyList<string> LeaderboardIds => _leaderboardIds;

    /// <summary>The platform user the stored best scores belong to; empty when none.</summary>
    public string LocalUser
    {
        get => _settings.GetString(KEY_LOCAL_SOCIAL_USER, string.Empty);
        set
        {
            _settings.SetString(KEY_LOCAL_SOCIAL_USER, value ?? string.Empty);
            _settings.Flush();
        }
    }

    /// <summary>The last sync failed; opening the leaderboard while signed in tries again.</summary>
    public bool ShouldSyncHighScore => _shouldSyncHighScore;

    private GameServicesClient Client => _appService.Host.GameServices();

    /// <summary>
    /// Board "abc" is stored under "BEST_SCORE_abc"; changing the format would leave scores already
    /// on devices unread.
    /// </summary>
    public static string BestScoreKey(string leaderboardId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", KEY_BESTSCORE, leaderboardId);

    public int GetLocalHighScore(string leaderboardId) => _settings.GetInt(BestScoreKey(leaderboardId), 0);

    /// <summary>
    /// Overwrites without comparing, so a caller that wants to keep the best must check first.
    /// </summary>
    public void SetLocalHighScore(string leaderboardId, int highscore)
    {
        _settings.SetInt(BestScoreKey(leaderboardId), highscore);
        _settings.Flush();
    }

    public void RegisterHighScoreListener(IHighScoreListener listener)
    {
        // A listener is held once however often it registers, so a single removal is enough.
        if (listener != null && !_highscoreListeners.Contains(listener))
        {
            _highscoreListeners.Add(listener);
        }
    }

    public void RemoveHighScoreListener(IHighScoreListener listener) => _highscoreListeners.Remove(listener);

    /// <summary>Signs the player in; <paramref name="objectCallbackName"/> is not used on this platform.</summary>
    public void Authenticate(string objectCallbackName, bool silent)
    {
        GameServicesClient client = Client;
        client.Initialize();
        if (_isGPGSDebug)
        {
            client.DebugLogEnabled = true;
        }

        client.Activate();
        if (client.IsAuthenticated)
        {
            SyncHighScores(client.UserId);
            return;
        }

        // A silent call may still prompt once. Only UiSignInRequired leads on to the second
        // sign-in below; other failures end here without a sync.
        client.Authenticate(silent ? SignInInteractivity.CanPromptOnce : SignInInteractivity.CanPromptAlways, status =>
        {
            if (status == SignInStatus.Success)
            {
                SyncHighScores(client.UserId);
            }
            else if (status == SignInStatus.UiSignInRequired)
            {
                client.Authenticate((success, message) =>
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, LOG_TAG + "Social authenticated result: {0}, message: {1}", success ? "True" : "False", message));
                    if (success)
                    {
                        SyncHighScores(client.UserId);
                    }
                });
            }
        });
    }

    /// <summary>Shows the platform's leaderboard screen, or starts a sign-in when nobody is signed in.</summary>
    public void ShowLeaderboard(string leaderboardId)
    {
        GameServicesClient client = Client;
        if (!client.IsAuthenticated)
        {
            if (!client.IsInitialized)
            {
                client.Initialize();
                client.Activate();
            }

            client.Authenticate((success, error) =>
            {
                Log.Info(LOG_TAG + "Social authenticated result: " + (success ? "True" : "False") + ", error: " + error);
                if (success)
                {
                    SyncHighScores(client.UserId);
                }
            });
            return;
        }

        client.ShowLeaderboardUI(leaderboardId);
        // Only a failed earlier sync is repeated here; after a good one, opening the screen costs
        // no extra queries.
        if (_shouldSyncHighScore)
        {
            SyncHighScores(client.UserId);
        }
    }

    /// <summary>Keeps a new best locally and sends the score online when signed in (even when it is no best).</summary>
    public void ReportPlayerScore(int score, string leaderboardId)
    {
        // A board with nothing stored reads as 0, so a first score of 0 or less is not saved,
        // though it is still sent online.
        if (GetLocalHighScore(leaderboardId) < score)
        {
            SetLocalHighScore(leaderboardId, score);
        }

        GameServicesClient client = Client;
        if (client.IsAuthenticated)
        {
            client.ReportScore(score, leaderboardId, success => Log.Info(LOG_TAG + "ReportUserScore success: " + (success ? "True" : "False")));
        }
    }

    public void SyncHighScores(string userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        _appService.StartRoutine(SyncLeaderboards(userId, success => _shouldSyncHighScore = !success));
    }

    private IEnumerator SyncLeaderboards(string userId, Action<bool> report)
    {
        // Counted before the loop starts, because each board's callback lowers it. Each path
        // through SyncHighScore must call its report exactly once: a missed call would keep the
        // wait below running forever.
        int count = _leaderboardIds.Count;
        bool result = true;
        foreach (string id in _leaderboardIds)
        {
            _appService.StartRoutine(SyncHighScore(userId, id, success =>
            {
                count--;
                // One failed board makes the whole sync count as failed, even if the others
                // loaded.
                result &= success;
            }));
        }

        while (count > 0)
        {
            yield return null;
        }

        report(result);
    }

    private IEnumerator SyncHighScore(string userId, string leaderboardId, Action<bool> report)
    {
        GameServicesClient client = Client;
        LeaderboardQuery query = client.CreateLeaderboard();
        query.Id = leaderboardId;
        query.TimeScope = LeaderboardTimeScope.AllTime;
        query.SetUserFilter([client.UserId]);
        // Null means no answer yet, which keeps the wait apart from a load that answered false.
        bool? loaded = null;
        query.LoadScores(success => loaded = success);
        while (loaded == null)
        {
            yield return null;
        }

        if (loaded == false)
        {
            // Leaves the stored score and user untouched, so a later attempt starts from the same
            // state.
            report(false);
            yield break;
        }

        // A player with no score on this board counts as 0.
        int remote = unchecked((int)(query.LocalUserScore?.Value ?? 0));
        string localUser = LocalUser;
        if (localUser.Length == 0 || localUser == userId)
        {
            if (localUser.Length == 0)
            {
                LocalUser = userId;
            }

            int local = GetLocalHighScore(leaderboardId);
            // With remote 300 and local 200, 300 is stored and listeners are told. With remote 120
            // and local 200, the store stays and 200 is sent online. Equal scores do neither.
            int best = Math.Max(remote, local);
            if (local < best)
            {
                SetLocalHighScore(leaderboardId, best);
                NotifyListeners(leaderboardId, best);
            }

            if (remote < best)
            {
                _appService.StartRoutine(ReportLater(best, leaderboardId));
            }
        }
        else
        {
            LocalUser = userId;
            // No comparison here: remote 50 over local 200 leaves 50, and nothing is sent online.
            SetLocalHighScore(leaderboardId, remote);
            NotifyListeners(leaderboardId, remote);
        }

        report(true);
    }

    /// <summary>
    /// By now the best is already stored, so ReportPlayerScore normally just sends it. It checks
    /// the sign-in again, so a player who signed out during the delay sends nothing.
    /// </summary>
    private IEnumerator ReportLater(int score, string leaderboardId)
    {
        yield return new WaitForSeconds(REPORT_DELAY_SECONDS);
        ReportPlayerScore(score, leaderboardId);
    }

    /// <summary>
    /// Called after the score is stored, so a listener that reads GetLocalHighScore gets the value
    /// it is handed.
    /// </summary>
    private void NotifyListeners(string leaderboardId, int score)
    {
        // A listener may remove itself while being told.
        foreach (IHighScoreListener listener in _highscoreListeners.ToArray())
        {
            listener.RefreshLeaderboardScore(leaderboardId, score);
        }
    }
}
