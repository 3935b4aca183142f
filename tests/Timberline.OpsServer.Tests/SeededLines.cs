/*
 * Loads the JSON lines of every player folder once, in the constructor, and keeps each with its
 * folder name as the installation and its time in Unix milliseconds. Figures then recounts
 * everything from that list with plain LINQ, so its results can be held against figures reached
 * another way. Days are whole UTC days since the Unix epoch, and installations are told apart by
 * folder name alone. The private helpers pick events by name and count distinct installations.
 */
using System.Globalization;
using System.Text.Json;
using Tessra.GameOps;
using Timberline.Tools;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// The lines the seeded players' SDK stand-ins wrote into their own data folders, one folder an installation, and
/// the console's figures counted from them here, as the console defines them, without the store.
/// </summary>
public sealed class SeededLines
{
    /// <summary>
    /// A new session starts only when the gap is strictly longer than this, so two lines exactly 30
    /// minutes apart share one.
    /// </summary>
    private const long SESSION_GAP_MS = 30 * 60 * 1000;

    private readonly List<(string Install, long TimeMs, JsonElement Line)> _lines = [];

    public SeededLines(string root)
    {
        foreach (string player in Directory.GetDirectories(root, "player-*"))
        {
            string sdk = Path.Combine(player, "sdk");
            // The pattern "*.jsonl" does not match names ending in ".jsonl.old", so those need
            // their own search.
            foreach (string file in Directory.GetFiles(sdk, "*.jsonl").Concat(Directory.GetFiles(sdk, "*.jsonl.old")))
            {
                foreach (string text in File.ReadAllLines(file))
                {
                    // Clone detaches the element from its JsonDocument, so it stays readable for
                    // as long as the list holds it.
                    JsonElement line = JsonDocument.Parse(text).RootElement.Clone();
                    long time = DateTimeOffset.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
                    _lines.Add((Path.GetFileName(player), time, line));
                }
            }
        }
    }

    public int Count => _lines.Count;

    /// <summary>Every line's text, as stored.</summary>
    public IEnumerable<string> Texts => _lines.Select(l => l.Line.GetRawText());

    /// <summary>
    /// Both days are inclusive. The DateTimes should be of UTC kind, since DateTimeOffset reads an
    /// unspecified kind as local time and could shift the day. At least one line and one game_over
    /// must exist, because Max throws on an empty sequence.
    /// </summary>
    public ExpectedFigures Figures(DateTime firstDay, DateTime lastDay)
    {
        long Day(long ms) => ms / 86_400_000;
        // The times are sorted, which both the first-day lookup and the session gaps below rely
        // on.
        var byInstall = _lines.GroupBy(l => l.Install).ToDictionary(g => g.Key, g => g.Select(l => l.TimeMs).Order().ToList(), StringComparer.Ordinal);
        var activeDays = byInstall.SelectMany(i => i.Value.Select(t => (i.Key, Day(t)))).ToHashSet();
        long lastDayWithData = activeDays.Max(d => d.Item2);
        long from = Day(new DateTimeOffset(firstDay).ToUnixTimeMilliseconds());
        long to = Day(new DateTimeOffset(lastDay).ToUnixTimeMilliseconds());
        // Taken over all lines, not just the range, so a player first seen before firstDay is not
        // counted as new.
        var firstDays = byInstall.ToDictionary(i => i.Key, i => Day(i.Value[0]), StringComparer.Ordinal);

        // Share of new players active exactly the given number of days after their first. Players
        // whose return day lies past the last day with data are left out: with data up to day 10
        // and after = 7, a first day of 3 counts and 4 does not. Null when nobody qualifies.
        double? Retention(int after)
        {
            List<string> cohort = firstDays.Where(f => f.Value >= from && f.Value <= to && f.Value + after <= lastDayWithData).Select(f => f.Key).ToList();
            return cohort.Count == 0 ? null : (double)cohort.Count(i => activeDays.Contains((i, firstDays[i] + after))) / cohort.Count;
        }

        // A session belongs to the day it starts. Times of 0, 29 and 90 minutes give two, as only
        // the 61-minute gap splits them.
        int sessions = byInstall.Values.Sum(times => times.Where((t, i) => i == 0 || t - times[i - 1] > SESSION_GAP_MS).Count(t => Day(t) >= from && Day(t) <= to));
        List<long> scores = Events("game_over").Select(e => e.Params.GetProperty("score").GetInt64()).ToList();
        string finishToken = FinishTutorialToken();
        var steps = new SortedDictionary<int, (int Reached, int? Finished, int? Skipped)>();
        foreach (int step in Events("tutorial_step").Select(e => Step(e.Params)).Distinct())
        {
            steps[step] = (Players("tutorial_step", step), Players("tutorial_step_done", step), Players("tutorial_skip", step));
        }

        var formats = new Dictionary<string, (int Impressions, int Failures)>(StringComparer.Ordinal);
        // Formats come from both event kinds, so one that only ever failed still gets an entry
        // with 0 impressions.
        foreach (string format in Events("bi_ad_impression").Concat(Events("bi_ad_request_failed")).Select(e => e.Params.GetProperty("ad_format").GetString()!).Distinct())
        {
            formats[format] = (
                Events("bi_ad_impression").Count(e => e.Params.GetProperty("ad_format").GetString() == format),
                Events("bi_ad_request_failed").Count(e => e.Params.GetProperty("ad_format").GetString() == format));
        }

        return new ExpectedFigures
        {
            FirstDay = firstDay,
            LastDay = lastDay,
            NewPlayers = firstDays.Values.Count(d => d >= from && d <= to),
            ActivePlayers = activeDays.Where(d => d.Item2 >= from && d.Item2 <= to).Select(d => d.Key).Distinct().Count(),
            Games = scores.Count,
            Sessions = sessions,
            Day1 = Retention(1),
            Day7 = Retention(7),
            BestScore = (int)scores.Max(),
            AverageScore = scores.Average(),
            FinishedTutorial = _lines.Where(l => Op(l.Line) == "track_event" && l.Line.GetProperty("token").GetString() == finishToken).Select(l => l.Install).Distinct().Count(),
            Steps = steps,
            Impressions = formats.Values.Sum(f => f.Impressions),
            RevenueUsd = Events("bi_ad_impression").Sum(e => e.Params.TryGetProperty("est_value_usd", out JsonElement usd) ? usd.GetDouble() : 0),
            Formats = formats,
            Installs = firstDays.Values.Count(d => d >= from && d <= to),
        };
    }

    private static string Op(JsonElement line) => line.GetProperty("op").GetString()!;

    private static int Step(JsonElement parameters) => parameters.GetProperty("step_id").GetInt32();

    // The attribution milestone is sent by its token; the game's app_configs pairs them.
    private static string FinishTutorialToken()
    {
        var configs = new AppConfigs();
        configs.Load(System.Text.Encoding.UTF8.GetBytes(SeedAppConfigs.Shipped()));
        string[] names = configs.GetValue("event_names", AppConfigsCheck.ADJUST).StringValue.Split(';');
        string[] tokens = configs.GetValue("android_event_tokens", AppConfigsCheck.ADJUST).StringValue.Split(';');
        // Names and tokens are matched by position in two semicolon-separated lists. A missing
        // name gives index -1 and throws here.
        return tokens[Array.IndexOf(names, "finish_tutorial")];
    }

    /// <summary>
    /// The op is tested first because other kinds of line may have no "name", and GetProperty
    /// throws on a missing property.
    /// </summary>
    private IEnumerable<(string Install, JsonElement Params)> Events(string name) => _lines
        .Where(l => Op(l.Line) == "log_event" && l.Line.GetProperty("name").GetString() == name)
        .Select(l => (l.Install, l.Line.GetProperty("params")));

    private int Players(string name, int step) => Events(name).Where(e => Step(e.Params) == step).Select(e => e.Install).Distinct().Count();
}
