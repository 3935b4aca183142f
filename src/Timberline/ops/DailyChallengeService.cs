using System.Collections;
using System.Globalization;
using System.Text;

namespace Tessra.GameOps;

/// <summary>
/// The daily challenge's calls to the back end: the day's challenge (GET), a played game to be replayed and scored
/// (POST .../scores, with the game service's Basic credentials) and a day's board (GET .../leaderboard). Each call is
/// a routine on the app service that ends in one callback; nothing is thrown, every failure is a result. The
/// credentials go only over https or to this machine.
/// </summary>
public sealed class DailyChallengeService
{
    public const string LOG_TAG = "[DailyChallenge] ";

    /// <summary>The section of app_configs with its address ("url"); the credentials are the game service's.</summary>
    public const string SECTION = "Daily";
    public const float TIMEOUT_SECONDS = 20f;

    // Answers are small; a day's board of a hundred rows and a best game of a few thousand moves fit well inside.
    private const int MAX_ANSWER_BYTES = 512 * 1024;

    private readonly string _authorization;
    private readonly IMainAppService _appService;

    public DailyChallengeService(string url, string userName, string password, IMainAppService appService)
    {
        Url = (url ?? string.Empty).TrimEnd('/');
        _authorization = "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes((userName ?? string.Empty) + ":" + (password ?? string.Empty)));
        _appService = appService;
        IsSetUp = Url.Length > 0 && TessraGameService.MayCarryCredentials(Url, out _);
    }

    /// <summary>The challenge's address; the scores and the board are under it.</summary>
    public string Url { get; }

    /// <summary>An address the credentials may go to is configured.</summary>
    public bool IsSetUp { get; }

    public void FetchChallenge(Action<DailyCall<DailyChallengeRecord>> done) =>
        Start(HttpRequest.Get(Url), done, authorized: false);

    public void Submit(DailyScoreRequest game, Action<DailyCall<DailyScoreAnswer>> done) =>
        Start(HttpRequest.Post(Url + "/scores", JsonObjectSerializer.ToJson(game, GameRecords.Default)), done, authorized: true);

    public void FetchBoard(string date, string userId, Action<DailyCall<DailyBoardRecord>> done) =>
        Start(
            HttpRequest.Get(string.Create(CultureInfo.InvariantCulture, $"{Url}/leaderboard?date={Uri.EscapeDataString(date)}&user={Uri.EscapeDataString(userId)}")),
            done,
            authorized: false);

    private void Start<T>(HttpRequest request, Action<DailyCall<T>> done, bool authorized)
        where T : class
    {
        if (!IsSetUp)
        {
            request.Dispose();
            done(new DailyCall<T>(DailyCallResult.NotSetUp, null));
            return;
        }

        if (!_appService.Host.Services.Device.IsInternetReachable)
        {
            request.Dispose();
            done(new DailyCall<T>(DailyCallResult.Offline, null));
            return;
        }

        if (authorized)
        {
            request.SetHeader("Authorization", _authorization);
        }

        request.TimeoutSeconds = TIMEOUT_SECONDS;
        request.MaxResponseBytes = MAX_ANSWER_BYTES;
        _appService.StartRoutine(Exchange(request, done));
    }

    private IEnumerator Exchange<T>(HttpRequest request, Action<DailyCall<T>> done)
        where T : class
    {
        using (request)
        {
            request.Send(_appService.Host.Services.Http);
            yield return request.Wait();
            done(Outcome<T>(request));
        }
    }

    private static DailyCall<T> Outcome<T>(HttpRequest request)
        where T : class
    {
        int status = request.StatusCode;
        if (request.IsNetworkError || status == 0 || status == 429 || status >= 500)
        {
            Log.Warning(LOG_TAG + "No answer from the back end: " + (status == 0 ? "network error" : "status " + status.ToString(CultureInfo.InvariantCulture)));
            return new DailyCall<T>(DailyCallResult.Unreachable, null);
        }

        bool read = JsonObjectSerializer.TryFromJson(request.Text, GameRecords.Default, out T answer, out _);
        if (status is >= 200 and < 300)
        {
            if (!read)
            {
                Log.Warning(LOG_TAG + "The back end's answer is unreadable");
            }

            return read ? new DailyCall<T>(DailyCallResult.Answered, answer) : new DailyCall<T>(DailyCallResult.Unreadable, null);
        }

        return new DailyCall<T>(DailyCallResult.Refused, read ? answer : null);
    }
}
