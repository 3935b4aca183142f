/*
 * Serves one day's challenge, takes played games for it and ranks them. Both reads resolve their
 * optional date through one helper, which yields either a refusal or the challenge. A submission
 * passes checks in a fixed order: authorization, body, date, registration, replay, then storage.
 * Once authorized, a failed check is written to the store as a rejection before the problem
 * response goes out. What reaches the scores is the replay's result, and the rank is read back
 * after the store has answered.
 */
using System.Globalization;
using System.Text.Json;
using Timberline.OpsServer.Daily;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Api;

/// <summary>
/// The daily challenge: GET /api/daily (the day's date, seed and rule record), POST /api/daily/scores (a played game,
/// replayed here, its score kept only when the replay gives the claimed score; one scored attempt per installation and
/// day) and GET /api/daily/leaderboard (the day's best 100 and the asking installation's rank).
/// </summary>
public static partial class DailyEndpoints
{
    public const string PATH = "/api/daily";
    public const string SCORES_PATH = PATH + "/scores";
    public const string LEADERBOARD_PATH = PATH + "/leaderboard";
    public const int MAX_BODY_BYTES = 256 * 1024;
    public const int LEADERBOARD_SIZE = 100;

    public static void Map(IEndpointRouteBuilder app)
    {
        // Only the submission route carries a rate limit; its policy must be registered under the
        // name used here.
        app.MapGet(PATH, Challenge);
        app.MapPost(SCORES_PATH, Submit).RequireRateLimiting(RateLimits.DAILY_SCORES);
        app.MapGet(LEADERBOARD_PATH, Leaderboard);
    }

    /// <summary>
    /// The invariant culture fixes the Gregorian calendar; under a Thai culture the same format
    /// would print a Buddhist year.
    /// </summary>
    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static IResult Challenge(HttpContext context, DailyChallenges days, string? date = null)
    {
        // A null result from Day means success, which is what makes the later challenge! sound.
        if (Day(date, days, out ServedChallenge? challenge) is IResult refused)
        {
            return refused;
        }

        // The day ends at the next midnight UTC: for 2024-03-05 that is 2024-03-06T00:00Z. The
        // explicit zero offset keeps the server's own time zone out of the conversion.
        DateTimeOffset ends = new(challenge!.Date.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        // Without a date the same URL answers differently after midnight, so a cache has to
        // revalidate before reusing a response.
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Json(new
        {
            date = Text(challenge.Date),
            seed = challenge.Seed,
            game_config = challenge.RuleRecord,
            ends_at = ends.ToUnixTimeSeconds(),
            submit_until = (ends + DailyChallenges.Grace).ToUnixTimeSeconds(),
        });
    }

    private static async Task<IResult> Submit(HttpContext context, GameAuthorization authorization, OpsStore store, DailyChallenges days, TimeProvider time, ILoggerFactory logs)
    {
        if (authorization.Refusal(context) is IResult unauthorized)
        {
            return unauthorized;
        }

        // Taken before the body is read, so a slow upload or replay does not move the recorded
        // time. These are milliseconds, whereas the challenge's times go out in seconds.
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        long today = ServedChallenge.DayOf(days.Today);
        (JsonDocument? document, IResult? refusal) = await RequestBody.ReadJsonAsync(context, MAX_BODY_BYTES, gzipAllowed: true);
        if (refusal != null || document == null)
        {
            // Nothing has been parsed yet, so the rejection has an empty user, no scores and zero
            // moves, and is filed under today.
            store.AddDailyRejection(new DailyRejection(today, now, string.Empty, DailyRefusals.MALFORMED, null, null, 0, null));
            return refusal ?? Problems.BadRequest("The body is empty.");
        }

        DailySubmission? submission;
        string problem;
        using (document)
        {
            // The document is disposed right after this, so the submission must not hold on to any
            // of its JSON elements.
            submission = DailySubmission.Read(document.RootElement, out problem);
        }

        if (submission == null)
        {
            store.AddDailyRejection(new DailyRejection(today, now, string.Empty, DailyRefusals.MALFORMED, null, null, 0, null));
            return Problems.BadRequest(problem);
        }

        // Records the rejection, then builds the response. It is filed under today even when the
        // game names another day. The store gets the move's zero-based index, while the response
        // counts from 1: index 4 goes out as move 5.
        IResult Reject(string reason, string detail, long? computed = null, int? atMove = null, int status = StatusCodes.Status422UnprocessableEntity, long? rank = null)
        {
            store.AddDailyRejection(new DailyRejection(today, now, submission.User, reason, submission.Score, computed, submission.Moves.Count, atMove));
            var extensions = new Dictionary<string, object?> { ["reason"] = reason };
            if (atMove != null)
            {
                // The turn of the refused move, 1 for the first.
                extensions["move"] = atMove + 1;
            }

            if (computed != null)
            {
                extensions["score"] = computed;
            }

            if (rank != null)
            {
                extensions["rank"] = rank;
            }

            return Results.Problem(detail: detail, statusCode: status, title: "The game is not scored.", extensions: extensions);
        }

        if (!days.TakesGamesOf(submission.Date) || days.For(submission.Date) is not ServedChallenge challenge)
        {
            return Reject(DailyRefusals.WRONG_DATE, $"Games of today's challenge ({Text(days.Today)}, UTC) are scored; yesterday's for {DailyChallenges.Grace.TotalHours:0} hours after midnight.");
        }

        if (!store.IsRegistered(submission.User))
        {
            return Reject(DailyRefusals.UNKNOWN_PLAYER, "The user id was not given by this service's registration.");
        }

        DailyVerdict verdict;
        try
        {
            // Any exception except cancellation becomes a recorded rejection with status 500, so a
            // failing replay still leaves a trace in the store.
            verdict = DailyReplay.Verify(challenge.Rules, challenge.Seed, submission.Moves, submission.Score);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only the exception's type name is logged, not its message or stack.
            ReplayFailed(logs.CreateLogger(typeof(DailyEndpoints)), Text(challenge.Date), e.GetType().Name);
            return Reject(DailyRefusals.REPLAY_FAILED, "The game could not be replayed.", status: StatusCodes.Status500InternalServerError);
        }

        if (verdict.Refusal is string reason)
        {
            // A differing score concerns the whole game, so no move is named; other refusals pass
            // the index of the move that caused them.
            return Reject(reason, RefusalText(reason, verdict), verdict.Score, reason == DailyRefusals.SCORE_DIFFERS ? null : verdict.RefusedMove);
        }

        // The score stored is the replay's, and of each move only the column is kept. The answers
        // below report the score of the game the store hands back.
        long day = challenge.Day;
        (DailyScoreOutcome outcome, DailyGame stored) = store.AddDailyScore(day, submission.User, submission.Name, verdict.Score, verdict.GameOver, submission.Moves.Select(m => m.Column).ToArray(), now);
        // Read after the add, so the rank can take this game into account. The size of 0 asks for
        // no top list, since only the rank and player count are used.
        DailyStanding standing = store.DailyStanding(day, submission.User, 0);
        if (outcome == DailyScoreOutcome.AlreadyScored)
        {
            return Reject(DailyRefusals.SECOND_ATTEMPT, "This installation's scored attempt of the day is in; further games are practice.", stored.Score, status: StatusCodes.Status409Conflict, rank: standing.You?.Rank);
        }

        return Results.Json(new
        {
            verified = true,
            date = Text(challenge.Date),
            score = stored.Score,
            rank = standing.You?.Rank ?? 0,
            players = standing.Players,
            game_over = stored.GameOver,
        });
    }

    private static IResult Leaderboard(OpsStore store, DailyChallenges days, string? date = null, string? user = null)
    {
        if (Day(date, days, out ServedChallenge? challenge) is IResult refused)
        {
            return refused;
        }

        // A malformed user id is treated as no user rather than refused, so the public list is
        // still returned.
        string? asking = user != null && DailySubmission.IsUserId(user) ? user : null;
        DailyStanding standing = store.DailyStanding(challenge!.Day, asking, LEADERBOARD_SIZE);

        // Today's best game shows how to play today's board: only to those whose own attempt is in.
        DailyGame? best = challenge.Date < days.Today || standing.You != null ? store.DailyBestGame(challenge.Day) : null;
        // Turns are not stored but rebuilt from position: columns 3, 0 become column 3 at turn 1
        // and column 0 at turn 2.
        return Results.Json(new
        {
            date = Text(challenge.Date),
            players = standing.Players,
            top = standing.Top.Select(Row).ToArray(),
            you = standing.You is DailyEntry you ? Row(you) : null,
            best = best == null ? null : new
            {
                name = best.Name,
                score = best.Score,
                seed = challenge.Seed,
                game_config = challenge.RuleRecord,
                moves = best.Columns.Select((column, i) => new { column, turn = i + 1 }).ToArray(),
            },
        });
    }

    private static object Row(DailyEntry e) => new { rank = e.Rank, name = e.Name, score = e.Score, moves = e.Moves, you = e.You };

    // No date is today; a date to come is not given out; anything else is a bad request.
    private static IResult? Day(string? date, DailyChallenges days, out ServedChallenge? challenge)
    {
        challenge = null;
        DateOnly day = days.Today;
        // An empty date skips the parse and leaves day at today; a failed parse overwrites day but
        // returns at once. Only the exact form is taken, so 2024-3-5 is refused.
        if (!string.IsNullOrEmpty(date) && !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day))
        {
            return Problems.BadRequest("\"date\" must be yyyy-MM-dd.");
        }

        challenge = days.For(day);
        return challenge == null
            ? Results.Problem(detail: "That day's challenge is not out yet.", statusCode: StatusCodes.Status404NotFound, title: "No such challenge.")
            : null;
    }

    /// <summary>
    /// The game-over text uses the zero-based index unchanged because it equals the number of moves
    /// before the refused one: index 12 is the thirteenth move, so the game ended after move 12.
    /// The other move texts name the refused move itself, through Turn.
    /// </summary>
    private static string RefusalText(string reason, DailyVerdict verdict) => reason switch
    {
        DailyRefusals.SCORE_DIFFERS => $"The moves replay to {verdict.Score.ToString(CultureInfo.InvariantCulture)} points, not the score claimed.",
        DailyRefusals.MOVE_AFTER_GAME_OVER => $"The game was over after move {verdict.RefusedMove.ToString(CultureInfo.InvariantCulture)}; no move follows it.",
        DailyRefusals.WRONG_TURN => $"Move {Turn(verdict)} does not say turn {Turn(verdict)}.",
        DailyRefusals.NO_SUCH_COLUMN => $"Move {Turn(verdict)} goes into a column the board does not have.",
        DailyRefusals.FULL_COLUMN => $"Move {Turn(verdict)} goes into a column that cannot take another cell.",
        _ => "The game could not be replayed.",
    };

    private static string Turn(DailyVerdict verdict) => (verdict.RefusedMove + 1).ToString(CultureInfo.InvariantCulture);

    [LoggerMessage(Level = LogLevel.Error, Message = "The daily game of {Date} could not be replayed: {Problem}")]
    private static partial void ReplayFailed(ILogger logger, string date, string problem);
}
