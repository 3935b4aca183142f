/*
 * Simulates players with a seeded random generator and keeps two results side by side: the event
 * lines for a back end and the totals a report on them should show. The constructor calls Play for
 * each player; Play walks the days and lets Tutorial and Game emit events through Add while they
 * update the tallies. Batches turns the events into request bodies, and Expected gathers the
 * tallies for comparison. The order of draws from the shared generator is part of the result: an
 * added or moved draw changes the data that follows it.
 */
using System.Text.Json.Nodes;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// A few hundred games' worth of events from simulated players over two weeks, in the lines the SDK stand-ins
/// write (launches, the tutorial, games with per-turn samples, adverts), and the console's figures counted here
/// from the simulation itself, not from the store.
/// </summary>
public sealed class PlayedDays
{
    public const int DAYS = 14;
    public static readonly string[] Placements = ["game_over", "app_launch", "home", "banner_bottom"];
    public static readonly string[] Networks = ["HouseAds", "Birchwood Exchange", "Pinecone Media"];

    private readonly Random _random;
    private readonly List<(string Install, string Id, string Sdk, JsonObject Line, DateTime Time)> _events = [];
    /// <summary>
    /// Counts across installations, so an event id is unique in the whole set and not just within
    /// its batch.
    /// </summary>
    private int _nextId;

    public PlayedDays(int seed, int players)
    {
        _random = new Random(seed);
        for (int p = 0; p < players; p++)
        {
            Play("install-" + p.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public DateTime FirstDay { get; } = new(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Inclusive: days are numbered from 0, so the last of 14 is FirstDay plus 13.
    /// </summary>
    public DateTime LastDay => FirstDay.AddDays(DAYS - 1);

    public List<int> Scores { get; } = [];

    /// <summary>
    /// Add keeps the first time it is given for an installation. That is the earliest one because
    /// Play moves forward through the days and adds a session's launch event before its others.
    /// </summary>
    public Dictionary<string, DateTime> FirstSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A set, so many events of one installation on one day count once.
    /// </summary>
    public HashSet<(string Install, int Day)> ActiveDays { get; } = [];

    /// <summary>
    /// An end is the time at which the last game returned, 5 seconds after that game's advert
    /// event, not the time of the last event itself.
    /// </summary>
    public List<(DateTime Start, DateTime End)> Sessions { get; } = [];

    public Dictionary<string, (int Impressions, int Failures)> Formats { get; } = new(StringComparer.Ordinal);

    public double RevenueUsd { get; private set; }

    /// <summary>
    /// Holds installations, while StepDone and StepSkipped hold plain counts; the two agree because
    /// an installation goes through the tutorial only once.
    /// </summary>
    public Dictionary<int, HashSet<string>> StepReached { get; } = [];

    public HashSet<string> FinishedTutorial { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, int> StepDone { get; } = [];

    public Dictionary<int, int> StepSkipped { get; } = [];

    public int EventCount => _events.Count;

    /// <summary>The events as batches of the wire format, one installation per batch, at most <paramref name="size"/> events each.</summary>
    public IEnumerable<string> Batches(int size) =>
        _events.GroupBy(e => e.Install).SelectMany(g => g.Chunk(size).Select(chunk => new JsonObject
        {
            ["install"] = g.Key,
            ["app_version"] = "1.0.2",
            ["platform"] = "linux",
            ["events"] = new JsonArray(chunk.Select(e => (JsonNode)new JsonObject { ["id"] = e.Id, ["sdk"] = e.Sdk, ["line"] = e.Line.DeepClone() }).ToArray()),
        }.ToJsonString()));

    /// <summary>What the pages must show over the whole period.</summary>
    public ExpectedFigures Expected() => new()
    {
        FirstDay = FirstDay,
        LastDay = LastDay,
        NewPlayers = FirstSeen.Count,
        ActivePlayers = FirstSeen.Count,
        Games = Scores.Count,
        Sessions = Sessions.Count,
        Day1 = Retention(1),
        Day7 = Retention(7),
        BestScore = Scores.Max(),
        AverageScore = Scores.Average(),
        FinishedTutorial = FinishedTutorial.Count,
        Steps = StepReached.ToDictionary(s => s.Key, s => (s.Value.Count, (int?)StepDone.GetValueOrDefault(s.Key), (int?)StepSkipped.GetValueOrDefault(s.Key))),
        Impressions = Formats.Values.Sum(f => f.Impressions),
        RevenueUsd = RevenueUsd,
        Formats = Formats,
        Installs = FirstSeen.Count,
    };

    /// <summary>
    /// Drops the time of day, so 10:59 on the first day is still day 0. Nothing is clamped: a time
    /// before FirstDay gives a number of 0 or less.
    /// </summary>
    public int DayNumber(DateTime time) => (int)(time.Date - FirstDay).TotalDays;

    /// <summary>
    /// Share of players active exactly this many days after their first, not on that day or later.
    /// Only players whose target day lies within the period count: for 7, those first seen on days
    /// 0 to 6. If 1 of 4 such players came back the result is 0.25; with no such player it is null,
    /// not zero.
    /// </summary>
    public double? Retention(int after)
    {
        List<string> cohort = FirstSeen.Where(f => DayNumber(f.Value) + after <= DAYS - 1).Select(f => f.Key).ToList();
        return cohort.Count == 0 ? null : (double)cohort.Count(i => ActiveDays.Contains((i, DayNumber(FirstSeen[i]) + after))) / cohort.Count;
    }

    private void Play(string install)
    {
        // The upper bound is exclusive, so first days run from 0 to 11 and each player has at
        // least two later days on which to return.
        int firstDay = _random.Next(0, DAYS - 2);
        bool loyal = _random.NextDouble() < 0.5;
        for (int day = firstDay; day < DAYS; day++)
        {
            // On later days a loyal player returns with a chance of 0.6, another with 0.15. The
            // first day is always played, and no number is drawn for it.
            if (day > firstDay && _random.NextDouble() > (loyal ? 0.6 : 0.15))
            {
                continue;
            }

            int sessions = 1 + _random.Next(2);
            for (int s = 0; s < sessions; s++)
            {
                // Sessions of one day start hours apart, far beyond the 30-minute gap.
                DateTime t = FirstDay.AddDays(day).AddHours(8 + (s * 6) + _random.Next(3)).AddMinutes(_random.Next(60));
                // Kept apart because t moves on with the tutorial and the games.
                DateTime start = t;
                Add(install, "app_services", t, new JsonObject { ["op"] = "check_dependencies", ["result"] = "Available" });
                // Only the very first session of an installation contains the tutorial.
                if (day == firstDay && s == 0)
                {
                    t = Tutorial(install, t);
                }

                int games = _random.Next(1, 5);
                for (int g = 0; g < games; g++)
                {
                    t = Game(install, t);
                }

                Sessions.Add((start, t));
            }
        }
    }

    private DateTime Tutorial(string install, DateTime t)
    {
        // Three players in ten skip, at a step from 1 to 6. Zero means no skip, as steps start at
        // 1 and never match it.
        int skipAt = _random.NextDouble() < 0.3 ? _random.Next(1, 7) : 0;
        for (int step = 1; step <= 6; step++)
        {
            t = t.AddSeconds(8);
            Add(install, "analytics", t, Log("tutorial_step", new JsonObject { ["step_id"] = step }));
            StepReached.TryAdd(step, new HashSet<string>(StringComparer.Ordinal));
            StepReached[step].Add(install);
            // Skipping at step 3 leaves steps 1 to 3 reached, 1 and 2 done and 3 skipped. The
            // early return keeps the player out of FinishedTutorial.
            if (step == skipAt)
            {
                Add(install, "analytics", t.AddSeconds(2), Log("tutorial_skip", new JsonObject { ["step_id"] = step }));
                StepSkipped[step] = StepSkipped.GetValueOrDefault(step) + 1;
                return t.AddSeconds(2);
            }

            Add(install, "analytics", t.AddSeconds(5), Log("tutorial_step_done", new JsonObject { ["step_id"] = step }));
            StepDone[step] = StepDone.GetValueOrDefault(step) + 1;
        }

        // Step 6 was reported done 5 seconds after t, so 6 seconds puts the finish behind it. The
        // finish goes out as an attribution event, unlike the steps, which are analytics events.
        t = t.AddSeconds(6);
        Add(install, "attribution", t, new JsonObject { ["op"] = "track_event", ["token"] = "tkfitu", ["callback_params"] = new JsonObject() });
        FinishedTutorial.Add(install);
        return t;
    }

    private DateTime Game(string install, DateTime t)
    {
        int moves = _random.Next(8, 60);
        // Samples every fifth move, starting with the first. A game of 8 moves has samples at
        // moves 1 and 6, 3 and 18 seconds in, and ends at 24 seconds, so samples precede the
        // game_over event.
        for (int m = 1; m < moves; m += 5)
        {
            Add(install, "analytics", t.AddSeconds(m * 3), Log("Difficult", new JsonObject { ["Moves"] = m, ["Rows"] = 5.5, ["Times"] = m * 3.0, ["Preset"] = "default" }));
        }

        t = t.AddSeconds(moves * 3);
        // Multiples of 10 from 0 to 390; a score of zero still counts as a game and enters the
        // average.
        int score = _random.Next(0, 40) * 10;
        Scores.Add(score);
        Add(install, "analytics", t, Log("game_over", new JsonObject
        {
            ["score"] = score,
            ["move"] = moves,
            ["streak"] = 1 + _random.Next(4),
            ["board_fill"] = 50,
            ["colors"] = 4,
            ["hole_fill"] = 0,
            ["preset"] = "default",
        }));
        t = t.AddSeconds(2);
        string format = _random.NextDouble() < 0.5 ? "interstitial" : "banner";
        // Each game is followed by one advert event: a failure in about one case in five, else an
        // impression.
        if (_random.NextDouble() < 0.2)
        {
            Add(install, "analytics", t, Log("bi_ad_request_failed", new JsonObject
            {
                ["ad_platform"] = "max",
                ["ad_format"] = format,
                ["ad_platform_unit_id"] = "house_" + format,
                ["error_message"] = "No fill",
            }));
            Count(format, failure: true);
        }
        else
        {
            // Rounded before use, so the event and RevenueUsd take the same number and their sums
            // can be compared.
            double usd = Math.Round(_random.NextDouble() * 0.02, 4);
            Add(install, "analytics", t, Log("bi_ad_impression", new JsonObject
            {
                ["ad_platform"] = "max",
                ["ad_format"] = format,
                ["ad_platform_unit_id"] = "house_" + format,
                ["ad_source"] = Networks[_random.Next(Networks.Length)],
                ["ad_number"] = 1,
                ["ad_placement"] = Placements[_random.Next(Placements.Length)],
                ["est_value_usd"] = usd,
                ["cum_value_usd"] = usd,
            }));
            Count(format, failure: false);
            RevenueUsd += usd;
        }

        return t.AddSeconds(5);
    }

    /// <summary>
    /// An unknown format starts from (0, 0), the default of the tuple: a first failure stores (0,
    /// 1), and an impression after it (1, 1).
    /// </summary>
    private void Count(string format, bool failure)
    {
        (int impressions, int failures) = Formats.GetValueOrDefault(format);
        Formats[format] = failure ? (impressions, failures + 1) : (impressions + 1, failures);
    }

    private static JsonObject Log(string name, JsonObject parameters) => new() { ["op"] = "log_event", ["name"] = name, ["params"] = parameters };

    private void Add(string install, string sdk, DateTime time, JsonObject body)
    {
        // The Z is plain text in the format and converts nothing, so the time passed in must
        // already be UTC, as times derived from FirstDay are.
        var line = new JsonObject { ["time"] = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) };
        foreach ((string key, JsonNode? value) in body)
        {
            // A JsonNode can have only one parent; assigning the node itself while it still
            // belongs to body would throw.
            line[key] = value?.DeepClone();
        }

        _events.Add((install, "ev-" + _nextId++.ToString(System.Globalization.CultureInfo.InvariantCulture), sdk, line, time));
        FirstSeen.TryAdd(install, time);
        ActiveDays.Add((install, DayNumber(time)));
    }
}
