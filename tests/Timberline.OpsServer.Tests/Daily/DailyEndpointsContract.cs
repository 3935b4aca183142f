/*
 * Runs the daily challenge's HTTP endpoints through one set of tests that each store's subclass
 * inherits, supplying only Start and any clean-up. A typical test registers a player, reads the
 * day's seed and rule record, plays a game locally with DailyGames.Play, submits the moves and
 * compares the answer, the leaderboard or the store's figures with the local result. The shared
 * back end starts on first use and runs on a fake clock, so a test crosses midnight by moving
 * _time. Get and Ok fail the test on anything but 200; Submit returns the raw response for tests
 * that expect a refusal.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Timberline.OpsServer.Daily;
using Timberline.OpsServer.RemoteValues;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Tests.Daily;

/// <summary>The daily challenge from a plain HTTP client, as the game sees it, on each store.</summary>
public abstract class DailyEndpointsContract : IDisposable
{
    /// <summary>
    /// The clock's starting point. Today and the dates written out in the tests (2026-02-28,
    /// 2026-03-02) are chosen around it, so they have to change together.
    /// </summary>
    protected static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly HttpClient _http = new();
    private readonly FakeTimeProvider _time = new(Noon);
    private TestBackEnd? _started;

    /// <summary>
    /// Started once and then kept, so that all requests of a test reach the same store. The raised
    /// limits keep loops such as the 300 garbage submissions from being answered with 429.
    /// </summary>
    private TestBackEnd BackEnd => _started ??= Start(o => o with { RequestBurst = 100_000, DailySubmissionBurst = 1000 }, _time);

    private static string Today => "2026-03-01";

    /// <summary>
    /// Stops the back end, if one was started. The PostgreSQL subclass calls this before it drops
    /// its schemas, so no schema goes while a server still uses it.
    /// </summary>
    public virtual void Dispose()
    {
        _http.Dispose();
        _started?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Returns a running back end that the caller disposes. Its store must hold no earlier players
    /// or games, since the tests expect ranks and counts that start from nothing.
    /// </summary>
    protected abstract TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure, TimeProvider time);

    [SkippableFact]
    public async Task AGamePlayedOnTheServedChallengeIsVerifiedAtTheGamesOwnScore()
    {
        string user = await Register("aid-1");
        (GameConfigs rules, int seed) = await Challenge();
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed);

        JsonElement answer = await Ok(await Submit(DailyGames.Body(Today, user, played.Score, moves, "Ann")));
        JsonElement board = await Get("api/daily/leaderboard?user=" + user);

        Assert.True(answer.GetProperty("verified").GetBoolean());
        Assert.Equal(played.Score, answer.GetProperty("score").GetInt32());
        // The store was empty, so the first verified game ranks 1 of 1.
        Assert.Equal((1, 1), (answer.GetProperty("rank").GetInt32(), answer.GetProperty("players").GetInt32()));
        Assert.True(answer.GetProperty("game_over").GetBoolean());
        Assert.Equal(played.Score, board.GetProperty("top")[0].GetProperty("score").GetInt32());
        Assert.Equal("Ann", board.GetProperty("you").GetProperty("name").GetString());
    }

    public static TheoryData<string, string, HttpStatusCode> Refusals => new()
    {
        { "a score claimed higher", DailyRefusals.SCORE_DIFFERS, HttpStatusCode.UnprocessableEntity },
        { "a column changed", DailyRefusals.SCORE_DIFFERS + "|" + DailyRefusals.MOVE_AFTER_GAME_OVER, HttpStatusCode.UnprocessableEntity },
        { "a move after the end", DailyRefusals.MOVE_AFTER_GAME_OVER, HttpStatusCode.UnprocessableEntity },
        { "a move on the wrong turn", DailyRefusals.WRONG_TURN, HttpStatusCode.UnprocessableEntity },
        { "a column past the board", DailyRefusals.NO_SUCH_COLUMN, HttpStatusCode.UnprocessableEntity },
        { "yesterday's game", DailyRefusals.WRONG_DATE, HttpStatusCode.UnprocessableEntity },
        { "tomorrow's game", DailyRefusals.WRONG_DATE, HttpStatusCode.UnprocessableEntity },
        { "a user id never given out", DailyRefusals.UNKNOWN_PLAYER, HttpStatusCode.UnprocessableEntity },
        { "no moves", DailyRefusals.MALFORMED, HttpStatusCode.BadRequest },
        { "a date that is no date", DailyRefusals.MALFORMED, HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// Each row gives the change to make, the refusal reason expected in the day's figures, with
    /// alternatives split by "|", and the status. The change text has to match a case label
    /// exactly: one that matches none falls to the default and is tested as the impossible date.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task ASubmissionTheGameCouldNotHaveMadeIsRefusedAndCounted(string change, string reason, HttpStatusCode status)
    {
        string user = await Register("aid-1");
        (GameConfigs rules, int seed) = await Challenge();
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed);
        int score = played.Score;
        string date = Today;
        switch (change)
        {
            case "a score claimed higher": score += 10; break;
            // The claimed score stays that of the game really played, so the replay of the changed
            // moves contradicts it.
            case "a column changed": moves = ChangeAColumn(rules, seed, moves, score); break;
            // Count + 1 is the correct next turn, which leaves the ended game as the only fault.
            case "a move after the end": moves.Add(new GameMove(0, moves.Count + 1)); break;
            // Turns count from 1, so the move at index 3 should carry turn 4; 3 repeats the turn
            // before it.
            case "a move on the wrong turn": moves[3] = moves[3] with { Turn = 3 }; break;
            // Columns count from 0, so BoardSize itself is the first one past the board.
            case "a column past the board": moves[2] = moves[2] with { Column = rules.BoardSize }; break;
            case "yesterday's game": date = "2026-02-28"; break;
            case "tomorrow's game": date = "2026-03-02"; break;
            case "a user id never given out": user = "tgs_" + new string('0', 24); break;
            case "no moves": moves.Clear(); break;
            // February has no 30th: the text looks like a date but names none, so it is malformed
            // (400) and not merely the wrong day (422).
            default: date = "2026-02-30"; break;
        }

        using HttpResponseMessage response = await Submit(DailyGames.Body(date, user, score, moves));
        using JsonDocument problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        DailyFigures figures = BackEnd.Store.Daily(ServedChallenge.DayOf(new DateOnly(2026, 3, 1)), ServedChallenge.DayOf(new DateOnly(2026, 3, 1)));

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // Another game than the one played either scores otherwise or ends before its last move.
        string counted = Assert.Single(figures.Reasons).Reason;
        Assert.Contains(counted, reason.Split('|'));
        // For a 400 only the counted reason is compared, not one in the answer's body.
        if (status != HttpStatusCode.BadRequest)
        {
            Assert.Equal(counted, problem.RootElement.GetProperty("reason").GetString());
        }

        // One submission raises one counter by one, and a refused player does not count among the
        // day's players.
        Assert.Equal(1, figures.Reasons[0].Count);
        Assert.Equal(0, figures.Players);
    }

    [SkippableTheory]
    [InlineData(0, true)]
    [InlineData(119, true)]
    [InlineData(121, false)]
    public async Task YesterdaysGameIsTakenForTwoHoursAfterMidnight(int minutesAfterMidnight, bool taken)
    {
        string user = await Register("aid-1");
        (GameConfigs rules, int seed) = await Challenge();
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed);
        // Noon plus 12 hours is the midnight that ends the played day. With 119 minutes the clock
        // reads 01:59 on 2 March and the game is taken; with 121 it reads 02:01 and is refused.
        // Today is a fixed text, so the body still names 1 March.
        _time.SetUtcNow(Noon.AddHours(12).AddMinutes(minutesAfterMidnight));

        using HttpResponseMessage response = await Submit(DailyGames.Body(Today, user, played.Score, moves));

        Assert.Equal(taken ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, response.StatusCode);
    }

    [SkippableFact]
    public async Task ASecondGameOfTheDayIsNotScoredButTheSameGameAgainGetsTheSameAnswer()
    {
        string user = await Register("aid-1");
        (GameConfigs rules, int seed) = await Challenge();
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed);
        (List<GameMove> shorter, TurnRules partial) = DailyGames.Play(rules, seed, maxMoves: 10);
        // Kept in a variable so that the retry sends exactly the same text as the first
        // submission.
        string body = DailyGames.Body(Today, user, played.Score, moves);

        JsonElement first = await Ok(await Submit(body));
        JsonElement retried = await Ok(await Submit(body));
        using HttpResponseMessage second = await Submit(DailyGames.Body(Today, user, partial.Score, shorter));
        using JsonDocument refused = JsonDocument.Parse(await second.Content.ReadAsStringAsync());

        // Comparing the raw JSON covers the whole answer, rank and player count included. A client
        // that lost the first answer can therefore send its game again.
        Assert.Equal(first.GetRawText(), retried.GetRawText());
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.Equal(DailyRefusals.SECOND_ATTEMPT, refused.RootElement.GetProperty("reason").GetString());
        // The conflict reports the standing of the game already scored, not of the one just
        // refused.
        Assert.Equal(played.Score, refused.RootElement.GetProperty("score").GetInt32());
        Assert.Equal(1, refused.RootElement.GetProperty("rank").GetInt32());
        Assert.Equal(played.Score, BackEnd.Store.DailyStanding(ServedChallenge.DayOf(new DateOnly(2026, 3, 1)), user, 10).You!.Score);
    }

    [SkippableFact]
    public async Task TheBoardRanksTheDaysGamesAndShowsTodaysBestGameOnlyToThoseWhoPlayed()
    {
        (GameConfigs rules, int seed) = await Challenge();
        var users = new List<(string Id, int Score)>();
        for (int i = 0; i < 3; i++)
        {
            string user = await Register("aid-" + i);
            (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed, maxMoves: 10 + (i * 15));
            // The caps come to 10, 25 and 40 moves on the same seed. Scores are collected, not
            // assumed to differ or to rise, and the expectations below are worked out from them.
            await Ok(await Submit(DailyGames.Body(Today, user, played.Score, moves, "P" + i)));
            users.Add((user, played.Score));
        }

        // This player registers but submits nothing, and so sees the scores but neither a place of
        // their own nor the best game, which would give away a good line of play on today's seed.
        string watcher = await Register("aid-watcher");
        JsonElement before = await Get("api/daily/leaderboard?user=" + watcher);
        JsonElement own = await Get("api/daily/leaderboard?user=" + users[0].Id);
        // It is now noon on 2 March, past the two hours in which a game for 1 March is still
        // taken, so the best game can be shown to the watcher too.
        _time.Advance(TimeSpan.FromDays(1));
        JsonElement nextDay = await Get("api/daily/leaderboard?date=" + Today + "&user=" + watcher);

        int[] scores = users.Select(u => u.Score).OrderDescending().ToArray();
        Assert.Equal(scores, before.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()));
        Assert.Equal(JsonValueKind.Null, before.GetProperty("you").ValueKind);
        Assert.Equal(JsonValueKind.Null, before.GetProperty("best").ValueKind);
        // Equal scores share a rank and list the first to reach them first.
        Assert.Equal(1 + users.Count(u => u.Score > users[0].Score), own.GetProperty("you").GetProperty("rank").GetInt32());
        // The number of higher scores is also the index of the first entry with this score. With
        // two higher scores the rank is 3 and the index 2. On a tie users[0] still comes first in
        // its group, having submitted first.
        Assert.True(own.GetProperty("top")[users.Count(u => u.Score > users[0].Score)].GetProperty("you").GetBoolean());
        JsonElement best = own.GetProperty("best");
        Assert.Equal(scores[0], best.GetProperty("score").GetInt32());
        Assert.Equal(seed, best.GetProperty("seed").GetInt32());
        List<GameMove> bestMoves = best.GetProperty("moves").EnumerateArray().Select(m => new GameMove(m.GetProperty("column").GetInt32(), m.GetProperty("turn").GetInt32())).ToList();
        // The served record, seed and moves must be enough to play the best game again and arrive
        // at its listed score.
        Assert.Equal(scores[0], MoveReplay.Replay(GameConfigsReader.Read(best.GetProperty("game_config").GetString()), seed, bestMoves).Score);
        Assert.Equal(scores[0], nextDay.GetProperty("best").GetProperty("score").GetInt32());
        // A submission names its player by this id, so the board does not carry it, even in the
        // answer to that player.
        Assert.DoesNotContain(users[0].Id, own.GetRawText(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task NoChallengeOfADayToComeIsGivenOut()
    {
        JsonElement today = await Get("api/daily");
        JsonElement past = await Get("api/daily?date=2026-02-01");
        using HttpResponseMessage tomorrow = await _http.GetAsync(BackEnd.BaseUrl + "api/daily?date=2026-03-02");
        using HttpResponseMessage tomorrowsBoard = await _http.GetAsync(BackEnd.BaseUrl + "api/daily/leaderboard?date=2026-03-02");
        using HttpResponseMessage noDate = await _http.GetAsync(BackEnd.BaseUrl + "api/daily?date=tomorrow");

        Assert.Equal(Today, today.GetProperty("date").GetString());
        // The day ends at the next midnight in UTC, given in Unix seconds.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), today.GetProperty("ends_at").GetInt64());
        Assert.NotEqual(today.GetProperty("seed").GetInt32(), past.GetProperty("seed").GetInt32());
        // A day to come is not found, for the challenge and the board alike, while text that is no
        // date is a bad request.
        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.BadRequest), (tomorrow.StatusCode, tomorrowsBoard.StatusCode, noDate.StatusCode));
        Assert.Equal(BuiltInGameConfigs.ToJson(), today.GetProperty("game_config").GetString());
    }

    [SkippableFact]
    public async Task TheDaysRuleRecordIsItsRemoteValueAsItStoodWhenTheDayBegan()
    {
        var remote = (RemoteValuesService)BackEnd.Services.GetService(typeof(RemoteValuesService))!;
        // Replace leaves the text as it is when it finds no match, so the built-in record must
        // hold exactly "RowLimit":12; otherwise the limits expected below would not appear.
        string Record(int rowLimit) => BuiltInGameConfigs.ToJson().Replace("\"RowLimit\":12", $"\"RowLimit\":{rowLimit}", StringComparison.Ordinal);
        // The record is itself JSON but is stored as a string value, so it is escaped once more
        // inside the document.
        string Document(string record) => JsonSerializer.Serialize(new Dictionary<string, string> { [RemoteValuesCheck.DAILY_RULE_RECORD_KEY] = record });

        Assert.NotNull(remote.Publish(Document(Record(11)), "test", string.Empty, out _));
        // A limit of 0 is refused: Publish returns null and explains itself in problem. The record
        // with 11 published before it stays in force, as the next request shows.
        Assert.Null(remote.Publish(Document(Record(0)), "test", string.Empty, out string problem));
        JsonElement first = await Get("api/daily");
        // This record is valid and is published after the day's challenge has been served. The
        // same day must keep 11, and only the next day may take 10, or players of one day would
        // play by different rules.
        remote.Publish(Document(Record(10)), "test", string.Empty, out _);
        JsonElement later = await Get("api/daily");
        _time.Advance(TimeSpan.FromDays(1));
        JsonElement nextDay = await Get("api/daily");

        Assert.Contains(RemoteValuesCheck.DAILY_RULE_RECORD_KEY, problem, StringComparison.Ordinal);
        Assert.Equal(11, GameConfigsReader.Read(first.GetProperty("game_config").GetString()).RowLimit);
        Assert.Equal(11, GameConfigsReader.Read(later.GetProperty("game_config").GetString()).RowLimit);
        Assert.Equal(10, GameConfigsReader.Read(nextDay.GetProperty("game_config").GetString()).RowLimit);
    }

    [SkippableFact]
    public async Task ADailyRecordInTheHandEditedFileIsTheDays()
    {
        string record = BuiltInGameConfigs.ToJson().Replace("\"RowLimit\":12", "\"RowLimit\":9", StringComparison.Ordinal);
        // Reading BackEnd.Options starts the server, so the file is written while it already runs,
        // but before the day's challenge is first asked for.
        File.WriteAllText(BackEnd.Options.RemoteValuesPath, JsonSerializer.Serialize(new Dictionary<string, string> { [RemoteValuesCheck.DAILY_RULE_RECORD_KEY] = record }));

        JsonElement today = await Get("api/daily");

        Assert.Equal(9, GameConfigsReader.Read(today.GetProperty("game_config").GetString()).RowLimit);
    }

    [SkippableFact]
    public async Task SubmissionsNeedTheGamesCredentialsAndAreRateLimitedOnTheirOwn()
    {
        using TestBackEnd strict = Start(o => o with { DailySubmissionBurst = 3, DailySubmissionsPerMinute = 1 }, _time);
        using HttpResponseMessage anonymous = await _http.SendAsync(strict.Post("api/daily/scores", "{}", authorized: false));
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
        {
            using HttpResponseMessage response = await _http.SendAsync(strict.Post("api/daily/scores", "{}"));
            statuses.Add(response.StatusCode);
        }

        using HttpResponseMessage challenge = await _http.GetAsync(strict.BaseUrl + "api/daily");

        // The bucket comes before the credentials: the anonymous request took one of the three.
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        // Of the burst of three, the anonymous request used one. Two of the six empty bodies then
        // get as far as being read and are malformed, and the other four are turned away.
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.BadRequest));
        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // Reading the challenge still works once the submission limit is used up.
        Assert.Equal(HttpStatusCode.OK, challenge.StatusCode);
    }

    /// <summary>A valid submission broken at random: fields dropped, retyped, stretched, moves mangled, bytes flipped.</summary>
    [SkippableFact]
    public async Task GarbageNeverGetsAServerErrorNorAScore()
    {
        string user = await Register("aid-1");
        (GameConfigs rules, int seed) = await Challenge();
        (List<GameMove> moves, TurnRules played) = DailyGames.Play(rules, seed);
        // The claimed score is one too high on purpose. A mangling that leaves the game itself
        // intact is then still refused, where a true score could be accepted and break the check
        // for a 4xx.
        string valid = DailyGames.Body(Today, user, played.Score + 1, moves);
        // The fixed seed gives the same 300 bodies on each run, so the number in a failure message
        // leads back to the same body.
        var random = new Random(16);
        var statuses = new HashSet<HttpStatusCode>();
        for (int i = 0; i < 300; i++)
        {
            using HttpResponseMessage response = await Submit(Garbage.Mangle(valid, random));
            statuses.Add(response.StatusCode);
            Assert.True((int)response.StatusCode is >= 400 and < 500, $"garbage {i} got {response.StatusCode}");
        }

        JsonElement board = await Get("api/daily/leaderboard");

        // Both statuses must occur: the 422s show that some bodies were well formed enough to be
        // judged as games, and not all rejected as malformed.
        Assert.Superset(new HashSet<HttpStatusCode> { HttpStatusCode.BadRequest, HttpStatusCode.UnprocessableEntity }, statuses);
        Assert.Equal(0, board.GetProperty("players").GetInt32());
        Assert.DoesNotContain("Exception", BackEnd.Log.Text, StringComparison.Ordinal);
    }

    // Another game can happen to score the same: the first move whose change does not keep the score.
    private static List<GameMove> ChangeAColumn(GameConfigs rules, int seed, List<GameMove> moves, int score)
    {
        // Tries one move at a time, from the first. There is no upper bound: if no change were
        // refused, the index would run past the list and the exception would fail the test.
        for (int i = 0; ; i++)
        {
            // A fresh copy each round, so that the result differs from the played game in one move
            // only.
            List<GameMove> changed = [.. moves];
            // Moves the piece four columns on and wraps round, which keeps it on the board: with 9
            // columns, 7 becomes (7 + 4) % 9 = 2.
            changed[i] = changed[i] with { Column = (changed[i].Column + 4) % rules.BoardSize };
            if (DailyReplay.Verify(rules, seed, changed, score).Refusal != null)
            {
                return changed;
            }
        }
    }

    private async Task<(GameConfigs Rules, int Seed)> Challenge()
    {
        JsonElement day = await Get("api/daily");
        return (GameConfigsReader.Read(day.GetProperty("game_config").GetString()), day.GetProperty("seed").GetInt32());
    }

    /// <summary>
    /// Different advertising ids give the tests different players. The id goes into the JSON
    /// unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private async Task<string> Register(string advertisingId)
    {
        JsonElement answer = await Ok(await _http.SendAsync(BackEnd.Post("api/users", $"{{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"{advertisingId}\"}}")));
        return answer.GetProperty("result").GetProperty("tessra_id").GetString()!;
    }

    private Task<HttpResponseMessage> Submit(string body) => _http.SendAsync(BackEnd.Post("api/daily/scores", body));

    private async Task<JsonElement> Get(string path) => await Ok(await _http.GetAsync(BackEnd.BaseUrl + path));

    /// <summary>
    /// Takes over the response and disposes it. The body is read before the status is checked, so
    /// that a failure message shows what the server said.
    /// </summary>
    private static async Task<JsonElement> Ok(HttpResponseMessage response)
    {
        using (response)
        {
            string text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{response.StatusCode}: {text}");
            using JsonDocument document = JsonDocument.Parse(text);
            // The element points into the document, which is disposed on return; the clone stays
            // readable.
            return document.RootElement.Clone();
        }
    }
}
