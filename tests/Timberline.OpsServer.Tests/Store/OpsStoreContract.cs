/*
 * Holds the behaviour that each store engine has to show, as tests run against the OpsStore a
 * derived class returns from Create. Most tests write through the store's own methods and read
 * back figures, pages or records by day number. Events are built as JSON by the small helpers at
 * the end and pass through EventBatchReader before Ingest, so the tests also depend on the reader
 * and the shipped app configs. Event helpers place their events at minutes after 08:00 UTC on a
 * fixed day, while the feedback and daily game tests pass plain numbers as times.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Timberline.OpsServer.Api;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Tests.Store;

/// <summary>What every store must do, run on each engine by a class that says how to make one.</summary>
public abstract class OpsStoreContract : IDisposable
{
    /// <summary>
    /// Midnight UTC. The event helpers add 8 hours, so minutes 0 to 959 stay on this day and 24 *
    /// 60 is 08:00 on the next.
    /// </summary>
    private static readonly DateTime _day0 = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
    private OpsStore? _store;

    /// <summary>
    /// Made on first use, inside the test body, so a Create that skips the test does so where the
    /// skippable attributes can catch it. The creation is not synchronised, so a test that uses
    /// several threads must touch this property first.
    /// </summary>
    protected OpsStore Store => _store ??= Create();

    /// <summary>
    /// Whole days since the Unix epoch, the form in which the store takes its days: 20513 here.
    /// </summary>
    protected static long Day0 => (long)(_day0 - DateTime.UnixEpoch).TotalDays;

    /// <summary>
    /// Leaves the store alone. A derived class that has something to release overrides this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    [SkippableFact]
    public void ADeviceKeepsItsUserIdAndAnotherGetsItsOwn()
    {
        string first = Store.RegisterDevice("android:a", "TGS", 100, platform: 2);
        string again = Store.RegisterDevice("android:a", "TGS", 200, platform: 2);
        string other = Store.RegisterDevice("android:b", "TGS", 300, platform: 2);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(2, Store.UserCount());
    }

    [SkippableFact]
    public void MigratingAgainChangesNothing()
    {
        // Touches the store first, so that Migrate runs on one already in use. The empty result
        // means no step was left to apply.
        _ = Store.UserCount();

        Assert.Empty(Store.Migrate());
    }

    [SkippableFact]
    public void ARetriedBatchIsStoredOnceAndAnIdTwiceInOneBatchOnce()
    {
        // The id "a" comes twice in the batch. The first Ingest therefore reports 2 stored and 1
        // repeated, and the retry 0 and 3, so ids are checked both within a batch and against what
        // is already stored.
        EventBatch batch = Batch("i-1", ("a", GameOver(0, 100, 10)), ("b", GameOver(60, 50, 8)), ("a", GameOver(0, 100, 10)));

        IngestResult first = Store.Ingest(batch, 1);
        IngestResult again = Store.Ingest(batch, 2);

        Assert.Equal(new IngestResult(2, 1), first);
        Assert.Equal(new IngestResult(0, 3), again);
        Assert.Equal(2, Store.EventCount());
        Assert.Equal(2, Store.Game(Day0, Day0).Games);
    }

    [SkippableFact]
    public void SessionsSplitAtAHalfHourGapAndDaysCountActivePlayers()
    {
        // On the first day i-1 has events at minutes 0, 10, 29 and 90. The gaps are 10, 19 and 61
        // minutes, so there are two sessions, one of 29 minutes and one of a single event with
        // length 0.
        Store.Ingest(Batch("i-1", ("a", Launch(0)), ("b", GameOver(10, 5, 5)), ("c", Launch(29)), ("d", Launch(90)), ("e", Launch(60 * 24 + 5))), 1);
        Store.Ingest(Batch("i-2", ("f", Launch(60 * 24))), 1);

        OverviewFigures day0 = Store.Overview(Day0, Day0);
        OverviewFigures both = Store.Overview(Day0, Day0 + 1);

        Assert.Equal((1, 1, 1, 2), (day0.NewPlayers, day0.ActivePlayers, day0.Games, day0.Sessions));
        // The single-event session counts in the average: (29 * 60 + 0) / 2 = 870 seconds.
        Assert.Equal(29 * 60 / 2.0, day0.AverageSessionSeconds, 3);
        // The second day adds one session for each player, 2 + 1 + 1 = 4. Only i-2 is new that
        // day.
        Assert.Equal((2, 2, 4), (both.NewPlayers, both.ActivePlayers, both.Sessions));
        Assert.Equal([1L, 2L], both.Days.Select(d => d.ActivePlayers));
        // i-1 came back on the day after its first. i-2 started on the last day with data, so its
        // return cannot be known yet and it is left out rather than counted as lost, which would
        // give 0.5. Nobody has data seven days on, hence null and not 0.
        Assert.Equal(1.0, both.Day1Rate);
        Assert.Null(both.Day7Rate);
    }

    [SkippableFact]
    public void AGamesLengthIsItsLastDifficultSampleAndOnlyItsOwn()
    {
        // The game ending at minute 3 takes the later sample, 75.5 and not 30. The game at minute
        // 10 has no sample of its own after that end, so it has no length, but it still counts in
        // Games and in the average score, (40 + 20) / 2 = 30.
        Store.Ingest(Batch("i-1", ("d1", Difficult(1, 30)), ("d2", Difficult(2, 75.5)), ("g1", GameOver(3, 40, 12))), 1);
        Store.Ingest(Batch("i-1", ("g2", GameOver(10, 20, 3))), 1);

        GameFigures figures = Store.Game(Day0, Day0);

        Assert.Equal(2, figures.Games);
        Assert.Equal(1, figures.GamesWithLength);
        Assert.Equal(1, figures.Lengths.Single(b => b.From <= 75.5 && 75.5 < b.To).Count);
        Assert.Equal(40, figures.BestScore);
        Assert.Equal(30, figures.AverageScore);
    }

    // Batches split by "|", each an installation and its events: "D1:30" a sample at minute 1 of 30 s played,
    // "G3" a game over at minute 3, "G5*499" 499 of them at one moment (a full batch with the sample).
    public static TheoryData<string, double[]> GameLengthCases => new()
    {
        { "a D1:30 D2:75.5 G3", [75.5] },
        { "a D1:30 G2 G3", [30] },
        { "a D5:40 G5", [40] },
        { "a D1:30 G5 G5", [] },
        { "a D1:30 D2:-1 G3", [] },
        { "a D1:30 | a G3", [30] },
        { "a D1:30 G2 | a G3", [30] },
        { "a G3 | a D1:30", [] },
        { "b D1:30 | a G3", [] },
        { "a D5:40 G5*499", Enumerable.Repeat(40.0, 499).ToArray() },
        { "a D1:30 G5*499", [] },
        { "a D1:30 G5*499 | a D5:40 G5*499", Enumerable.Repeat(40.0, 499).ToArray() },
    };

    /// <summary>
    /// A game takes the installation's latest sample at or before its end, unless another game
    /// ended after that sample and no later than this one. Hence "D1:30 G5 G5" gives no length, as
    /// each game rules out the other, while "D5:40 G5*499" gives all 499 one, as none ended after
    /// the sample. A latest sample of -1 gives no length and does not fall back to the earlier 30.
    /// Samples carry over into later batches, but one that arrives after its game was stored
    /// changes nothing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(GameLengthCases))]
    public void AGamesLengthIsTheLatestSampleNoOtherGameEndedAfter(string batches, double[] lengths)
    {
        // Counts on across the batches so that every event id is unique; a repeated id would be
        // dropped as a duplicate.
        int next = 0;
        foreach (string batch in batches.Split(" | "))
        {
            string[] words = batch.Split(' ');
            var events = new List<(string, JsonObject)>();
            foreach (string word in words[1..])
            {
                // "G5*499" becomes "5" and "499", "D1:30" becomes "1" and "30", and "G3" just "3",
                // which then counts once.
                string[] parts = word[1..].Split('*', ':');
                double minutes = double.Parse(parts[0], CultureInfo.InvariantCulture);
                int times = word[0] == 'G' && parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
                for (int i = 0; i < times; i++)
                {
                    events.Add(("e" + next++, word[0] == 'D' ? Difficult(minutes, double.Parse(parts[1], CultureInfo.InvariantCulture)) : GameOver(minutes, 10, 5)));
                }
            }

            Store.Ingest(Batch(words[0], [.. events]), 1);
        }

        GameFigures figures = Store.Game(Day0, Day0);

        Assert.Equal(lengths.Length, figures.GamesWithLength);
        // The sum shows that no length falls outside the buckets. The next check recounts each
        // bucket with From included and To excluded.
        Assert.Equal(lengths.Length, figures.Lengths.Sum(b => b.Count));
        Assert.All(figures.Lengths, b => Assert.Equal(lengths.Count(s => b.From <= s && s < b.To), b.Count));
    }

    [SkippableFact]
    public void HistogramsCountEveryGameOnce()
    {
        // The last game is at minute 199, so all 200 fall on the first day. Scores run from 0 to
        // 1393 in steps of 7, and moves from 0 to 12.
        var events = Enumerable.Range(0, 200).Select(i => ("g" + i, GameOver(i, i * 7, i % 13))).ToArray();
        Store.Ingest(Batch("i-1", events), 1);

        GameFigures figures = Store.Game(Day0, Day0);

        Assert.Equal(200, figures.Scores.Sum(b => b.Count));
        Assert.Equal(200, figures.Moves.Sum(b => b.Count));
        Assert.True(figures.Scores.Count <= 20);
        // Recounts each bucket from the events sent. The "is int s" pattern only names the score
        // so that it can be compared twice.
        Assert.All(figures.Scores, b => Assert.Equal(b.Count, events.Count(e => e.Item2["params"]!["score"]!.GetValue<int>() is int s && s >= b.From && s < b.To)));
        Assert.Equal(200, figures.Streaks.Sum(s => s.Games));
        Assert.Equal(Enumerable.Range(0, 200).Max() * 7, figures.BestScore);
    }

    [SkippableFact]
    public void HistogramsSpanTheValuesTheRangeHasAndLeaveOutGamesWithoutOne()
    {
        Store.Ingest(Batch("i-1", ("d", Difficult(1, 95.25)), ("g1", GameOver(2, 500, 40))), 1);
        // g3 is a game over without parameters. It counts as a game, but has no score, moves,
        // length or streak to put in a histogram.
        Store.Ingest(Batch("i-2", ("g2", GameOver((24 * 60) + 5, 730, 20)), ("g3", EventBatchFixture.LogEvent(_day0.AddDays(1).AddHours(9), "game_over", []))), 1);

        GameFigures figures = Store.Game(Day0, Day0 + 1);
        GameFigures none = Store.Game(Day0 + 2, Day0 + 9);

        Assert.Equal((3, 1), (figures.Games, figures.GamesWithLength));
        // Buckets start at round multiples of their width, 20 for these scores and 2 for the
        // moves. The empty ones between 520 and 720 are not returned.
        Assert.Equal([new Bucket(500, 520, 1), new Bucket(720, 740, 1)], figures.Scores);
        Assert.Equal([new Bucket(20, 22, 1), new Bucket(40, 42, 1)], figures.Moves);
        Assert.Equal([new Bucket(95, 96, 1)], figures.Lengths);
        Assert.Equal([new StreakCount(2, 2)], figures.Streaks);
        // The best so far runs day by day: 500 on the first day, then 730.
        Assert.Equal([500L, 730L], figures.BestScores.Select(b => b.BestSoFar));
        // A range without games gives zero and empty lists, not an error.
        Assert.Equal(0, none.Games);
        Assert.Empty(none.BestScores);
    }

    [SkippableFact]
    public void AdvertsCountImpressionsRevenueAndFillPerFormat()
    {
        Store.Ingest(Batch(
            "i-1",
            ("a", Ad(1, "banner", "home", "HouseAds", 0.01)),
            ("b", Ad(2, "banner", "home", "HouseAds", 0.02)),
            ("c", Ad(3, "interstitial", "game_over", "Pinecone Media", 0.5)),
            ("d", AdFailed(4, "interstitial"))), 1);

        AdvertFigures figures = Store.Adverts(Day0, Day0);

        Assert.Equal(3, figures.Impressions);
        // Compared to 6 decimals because sums of doubles such as 0.01 + 0.02 + 0.5 are not exact.
        Assert.Equal(0.53, figures.RevenueUsd, 6);
        // The index also fixes the order: banner, with 2 impressions, comes before interstitial
        // with 1.
        Assert.Equal(new AdFormatFill("banner", 2, 0), figures.Formats[0]);
        // Fill is impressions over impressions plus failed requests, here 1 / (1 + 1).
        Assert.Equal(0.5, figures.Formats.Single(f => f.Format == "interstitial").Fill);
        Assert.Equal(("home", "HouseAds", 2L), (figures.Sources[0].Placement, figures.Sources[0].Network, figures.Sources[0].Impressions));
    }

    [SkippableFact]
    public void TheTutorialFunnelCountsPlayersNotEvents()
    {
        // i-1 reaches step 1 twice but counts once, so that step has 2 players who reached it, 1
        // who finished and 1 who skipped.
        Store.Ingest(Batch("i-1", ("a", Step(1, "tutorial_step", 1)), ("b", Step(2, "tutorial_step", 1)), ("c", Step(3, "tutorial_step_done", 1)), ("d", Step(4, "tutorial_step", 2))), 1);
        Store.Ingest(Batch("i-2", ("e", Step(1, "tutorial_step", 1)), ("f", Step(2, "tutorial_skip", 1))), 1);
        // Finishing the tutorial is known from this token, which the reader looks up in the
        // shipped configs, and not from a tutorial_step_done event.
        Store.Ingest(Batch("i-1", "attribution", ("g", Token(9, "tkfitu"))), 1);

        TutorialFigures figures = Store.Tutorial(Day0, Day0);

        Assert.Equal(2, figures.NewPlayers);
        Assert.Equal(1, figures.FinishedTutorial);
        Assert.Equal([new TutorialStepCount(1, 2, 1, 1), new TutorialStepCount(2, 1, 0, 0)], figures.Steps);
    }

    [SkippableFact]
    public void FeedbackIsCappedPerClientAndDayAndSearchedLiterally()
    {
        PlayerFeedback Message(string text) => new("me@example.org", text, "1.0.2", "2026-03-01T10:00:00Z", "{}");
        // One hour into the first day, in seconds, so all four messages fall on the same day and
        // adding 86,400 moves to the next.
        long now = (Day0 * 86_400) + 3600;

        // ToArray runs the four calls at once and in order. The cap of 3 keeps sure_0 to sure_2
        // and turns the last away with false.
        bool[] kept = Enumerable.Range(0, 4).Select(i => Store.AddFeedback(Message("100% sure_" + i), "10.0.0.1", now, maxPerDay: 3)).ToArray();
        bool otherClient = Store.AddFeedback(Message("Schön' OR '1'='1"), "10.0.0.2", now, 3);
        bool nextDay = Store.AddFeedback(Message("next day"), "10.0.0.1", now + 86_400, 3);

        Assert.Equal([true, true, true, false], kept);
        Assert.True(otherClient && nextDay);
        Assert.Equal(3, Store.SearchFeedback(new TableQuery("100%")).Total);
        // The search ignores case but takes "_" and "%" as plain characters. As wildcards, "0_%"
        // below would match the "100% sure_" messages instead of none.
        Assert.Equal(1, Store.SearchFeedback(new TableQuery("SURE_2")).Total);
        Assert.Equal(0, Store.SearchFeedback(new TableQuery("0_%")).Total);
        Assert.Equal(1, Store.SearchFeedback(new TableQuery("' OR '1'='1")).Total);
        // A sort that names no known column must not fail the search. The total is all messages
        // kept: 3 + 1 + 1.
        Assert.Equal(5, Store.SearchFeedback(new TableQuery(Sort: "'; DROP TABLE feedback_messages; --")).Total);
    }

    [SkippableFact]
    public void FeedbackPagesSortAndMarksRead()
    {
        for (int i = 0; i < 30; i++)
        {
            // Each message has its own client, so the cap of 5 never applies. The times rise with
            // i, and the two-digit numbers make the order of the addresses as text match their
            // order as numbers.
            Store.AddFeedback(new PlayerFeedback($"p{i:D2}@example.org", "m" + i, "1.0." + (i % 3), string.Empty, "{}"), "c" + i, 1000 + i, 5);
        }

        Page<FeedbackItem> newest = Store.SearchFeedback(new TableQuery(PageSize: 10));
        Page<FeedbackItem> third = Store.SearchFeedback(new TableQuery(PageNumber: 3, PageSize: 10));
        Page<FeedbackItem> byEmail = Store.SearchFeedback(new TableQuery(Sort: "email", Descending: false, PageSize: 5));
        Store.MarkFeedbackRead(newest.Items[0].Id, true);

        Assert.Equal((30, 3), (newest.Total, newest.PageCount));
        // Without a sort the newest comes first, so page 1 starts with m29 and page 3 ends with
        // m0.
        Assert.Equal("m29", newest.Items[0].Message);
        Assert.Equal("m0", third.Items[^1].Message);
        Assert.Equal("p00@example.org", byEmail.Items[0].Email);
        Assert.Equal(29, Store.SearchFeedback(new TableQuery(UnreadOnly: true)).Total);
    }

    [SkippableFact]
    public void RemoteValuesKeepEveryVersion()
    {
        Assert.Null(Store.LatestRemoteValues());

        RemoteValuesVersion one = Store.PublishRemoteValues("{\"a\":1}", "console", "first", 10);
        RemoteValuesVersion two = Store.PublishRemoteValues("{\"a\":2}", "file", string.Empty, 20);

        // Versions count up from 1, so the store must start with none published.
        Assert.Equal((1, 2), (one.Version, two.Version));
        Assert.Equal(two, Store.LatestRemoteValues());
        Assert.Equal(one, Store.RemoteValues(1));
        // The history lists the newest version first.
        Assert.Equal([2L, 1L], Store.RemoteValuesHistory(1, 10).Items.Select(v => v.Version));
    }

    [SkippableFact]
    public async Task PublishersAtOnceEachGetTheirOwnVersion()
    {
        // Makes the store before the tasks start; otherwise several of them could find it missing
        // and each create one.
        _ = Store.LatestRemoteValues();

        RemoteValuesVersion[] published = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => Store.PublishRemoteValues("{\"n\":" + i + "}", "console", string.Empty, i))));

        // The tasks may finish in any order, so the versions are sorted first. They must then be
        // exactly 1 to 8, with no repeat and no gap.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (long)i), published.Select(p => p.Version).Order());
    }

    [SkippableFact]
    public void LoginKeysAreKeptOnceByName()
    {
        Store.AddLoginKey("key-1", "<key id=\"1\"/>");
        // A second key under the same name is ignored without an error, and the first XML stays.
        Store.AddLoginKey("key-1", "<key id=\"other\"/>");
        Store.AddLoginKey("key-2", "<key id=\"2\"/>");

        Assert.Equal(["<key id=\"1\"/>", "<key id=\"2\"/>"], Store.LoginKeys());
    }

    [SkippableFact]
    public void TheClientKeyIsStableAndHidesTheAddress()
    {
        string key = Store.ClientKey("203.0.113.9");

        Assert.Equal(key, Store.ClientKey("203.0.113.9"));
        Assert.NotEqual(key, Store.ClientKey("203.0.113.10"));
        // 24 lowercase hex digits stand for 12 bytes, whatever the length of the address.
        Assert.Matches("^[0-9a-f]{24}$", key);
    }

    [SkippableFact]
    public void TheDailySecretIsMadeOnceAndKept()
    {
        byte[] secret = Store.DailySecret();

        Assert.Equal(32, secret.Length);
        Assert.Contains(secret, b => b != 0);
        Assert.Equal(secret, Store.DailySecret());
    }

    [SkippableFact]
    public void ADaysRuleRecordIsFixedTheFirstTimeItIsAskedFor()
    {
        // Reading a day's record does not create one, so this is null until the first fix.
        string? before = Store.DailyRuleRecord(Day0);
        string first = Store.FixDailyRuleRecord(Day0, "{\"a\":1}", 10);
        // Fixing returns the record in force, not the one passed in, so a later caller gets the
        // first record back. The next day is fixed on its own and may differ.
        string again = Store.FixDailyRuleRecord(Day0, "{\"a\":2}", 20);
        string next = Store.FixDailyRuleRecord(Day0 + 1, "{\"a\":2}", 30);

        Assert.Null(before);
        Assert.Equal(("{\"a\":1}", "{\"a\":1}", "{\"a\":2}"), (first, again, next));
        Assert.Equal("{\"a\":1}", Store.DailyRuleRecord(Day0));
    }

    [SkippableFact]
    public void AnInstallationHasOneScoredGameADayAndTheSameGameAgainIsNoSecond()
    {
        (DailyScoreOutcome first, DailyGame stored) = Store.AddDailyScore(Day0, "tgs_a", "Ann", 500, true, [1, 2, 3], 100);
        (DailyScoreOutcome again, _) = Store.AddDailyScore(Day0, "tgs_a", "Ann", 500, true, [1, 2, 3], 110);
        (DailyScoreOutcome second, DailyGame kept) = Store.AddDailyScore(Day0, "tgs_a", "Ann", 900, true, [4, 4, 4], 120);
        (DailyScoreOutcome nextDay, _) = Store.AddDailyScore(Day0 + 1, "tgs_a", "Ann", 900, true, [4, 4, 4], 130);

        // The same game sent again is Again, a different one that day is AlreadyScored, and a new
        // day is Stored once more.
        Assert.Equal([DailyScoreOutcome.Stored, DailyScoreOutcome.Again, DailyScoreOutcome.AlreadyScored, DailyScoreOutcome.Stored], [first, again, second, nextDay]);
        // The refused second game returns the game already kept, not the one offered.
        Assert.Equal(stored.Id, kept.Id);
        DailyGame read = Store.DailyGame(stored.Id)!;
        // The time is still 100, so the repeat sent at 110 did not overwrite the stored game.
        Assert.Equal((Day0, "tgs_a", "Ann", 500L, true, 100L), (read.Day, read.UserId, read.Name, read.Score, read.GameOver, read.SubmittedAt));
        Assert.Equal([1, 2, 3], read.Columns);
    }

    [SkippableFact]
    public void ADaysBoardSharesRanksOfEqualScoresAndFindsTheAskingPlayerBelowIt()
    {
        (string User, long Score)[] games = [("a", 50), ("b", 80), ("c", 80), ("d", 20), ("e", 100), ("f", 80)];
        for (int i = 0; i < games.Length; i++)
        {
            Store.AddDailyScore(Day0, games[i].User, "P " + games[i].User, games[i].Score, true, [i], 100 + i);
        }

        // With 1000 points this game would lead the board if days were mixed.
        Store.AddDailyScore(Day0 + 1, "z", "Other day", 1000, true, [0], 100);

        DailyStanding top3 = Store.DailyStanding(Day0, "d", 3);
        DailyStanding all = Store.DailyStanding(Day0, "c", 100);

        Assert.Equal(6, top3.Players);
        // The three scores of 80 share rank 2, but the limit counts entries and not ranks, so "P
        // f" is cut off although its rank is also 2.
        Assert.Equal([(1L, "P e"), (2L, "P b"), (2L, "P c")], top3.Top.Select(e => (e.Rank, e.Name)));
        // The asking player is found with the true rank, 6, even though the list stops at 3.
        Assert.Equal((6L, "P d", true), (top3.You!.Rank, top3.You.Name, top3.You.You));
        // Ranks after a tie skip ahead: three players at rank 2 make the next one 5.
        Assert.Equal([1L, 2L, 2L, 2L, 5L, 6L], all.Top.Select(e => e.Rank));
        Assert.Equal("P c", all.Top.Single(e => e.You).Name);
        Assert.Equal(all.Top[2], all.You);
        Assert.Null(Store.DailyStanding(Day0, "nobody", 3).You);
        Assert.Equal("P e", Store.DailyBestGame(Day0)!.Name);
        Assert.Null(Store.DailyBestGame(Day0 + 2));
    }

    [SkippableFact]
    public void TheDailyFiguresCountPlayersScoresAndRejectionsPerDay()
    {
        Store.AddDailyScore(Day0, "a", "A", 100, true, [0], 1);
        Store.AddDailyScore(Day0, "b", "B", 300, false, [0], 2);
        Store.AddDailyScore(Day0 + 1, "a", "A", 200, true, [0], 3);
        Store.AddDailyRejection(new DailyRejection(Day0, 10, "a", "score_differs", 999, 100, 40, null));
        Store.AddDailyRejection(new DailyRejection(Day0 + 1, 20, "x", "wrong_turn", 10, 0, 5, 3));
        Store.AddDailyRejection(new DailyRejection(Day0 + 1, 30, string.Empty, "malformed", null, null, 0, null));
        // Lies outside the range asked for below, so only three of the four rejections may be
        // counted.
        Store.AddDailyRejection(new DailyRejection(Day0 + 5, 40, "y", "malformed", null, null, 0, null));

        DailyFigures figures = Store.Daily(Day0, Day0 + 1);

        // Players are summed per day, so "a", who played on both days, counts twice: 2 + 1 = 3.
        Assert.Equal((3L, 3L), (figures.Players, figures.Rejected));
        // Each day holds its players, rejections, best and average score. The first day averages
        // (100 + 300) / 2 = 200, and the game not marked as over counts too.
        Assert.Equal([new DailyDay(Day0, 2, 1, 300, 200), new DailyDay(Day0 + 1, 1, 2, 200, 200)], figures.Days);
        Assert.Equal(3, figures.Scores.Sum(b => b.Count));
        Assert.Equal(["malformed", "score_differs", "wrong_turn"], figures.Reasons.Select(r => r.Reason).Order(StringComparer.Ordinal));
        // The latest rejections come first.
        Assert.Equal([30L, 20L, 10L], figures.Recent.Select(r => r.ReceivedAt));
        Assert.Equal(new DailyRejection(Day0 + 1, 20, "x", "wrong_turn", 10, 0, 5, 3), figures.Recent[1]);
    }

    /// <summary>
    /// Called at most once per test by Store. It must give an empty, fully migrated store, since
    /// the tests check totals such as UserCount and expect the first published version to be 1.
    /// </summary>
    protected abstract OpsStore Create();

    protected static EventBatch Batch(string install, params (string Id, JsonObject Line)[] events) => Batch(install, "analytics", events);

    protected static EventBatch Batch(string install, string sdk, params (string Id, JsonObject Line)[] events)
    {
        string json = EventBatchFixture.Batch(install, sdk, events);
        using JsonDocument document = JsonDocument.Parse(json);
        // Read returns null and sets the problem for a batch it refuses. Throwing here makes a bad
        // fixture fail with its reason instead of reaching the store.
        return EventBatchReader.Read(document.RootElement, ShippedAppConfigs.Instance.EventNamesByToken, out string problem) ?? throw new InvalidOperationException(problem);
    }

    protected static JsonObject Launch(double minutes) => EventBatchFixture.CheckDependencies(_day0.AddHours(8).AddMinutes(minutes));

    /// <summary>
    /// The streak is fixed at 2, which the expected StreakCount(2, 2) relies on.
    /// </summary>
    protected static JsonObject GameOver(double minutes, int score, int moves) => EventBatchFixture.GameOver(score, moves, 2, _day0.AddHours(8).AddMinutes(minutes));

    protected static JsonObject Difficult(double minutes, double seconds) => EventBatchFixture.Difficult(3, seconds, _day0.AddHours(8).AddMinutes(minutes));

    protected static JsonObject Ad(double minutes, string format, string placement, string network, double usd) =>
        EventBatchFixture.AdImpression(_day0.AddHours(8).AddMinutes(minutes), format, placement, network, usd);

    protected static JsonObject AdFailed(double minutes, string format) => EventBatchFixture.AdRequestFailed(_day0.AddHours(8).AddMinutes(minutes), format);

    /// <summary>
    /// The name chooses the kind of event: tutorial_step, tutorial_step_done or tutorial_skip.
    /// </summary>
    protected static JsonObject Step(double minutes, string name, int step) => EventBatchFixture.TutorialStep(_day0.AddHours(8).AddMinutes(minutes), name, step);

    /// <summary>
    /// Must go into a batch made with the "attribution" sdk, as the funnel test does.
    /// </summary>
    protected static JsonObject Token(double minutes, string token) => EventBatchFixture.TrackEvent(_day0.AddHours(8).AddMinutes(minutes), token);
}
