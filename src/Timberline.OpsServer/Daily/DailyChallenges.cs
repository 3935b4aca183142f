using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Timberline.Engine;
using Timberline.OpsServer.RemoteValues;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Daily;

/// <summary>
/// The challenge of each day: its seed from the store's secret, its rule record from the remote value
/// "daily_game_config" (the built-in record when there is none or the game would refuse it), fixed for the day the
/// first time the day is asked for. Days after today are never given out.
/// </summary>
public sealed class DailyChallenges
{
    /// <summary>A game started before midnight (UTC) may still be submitted this long after it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromHours(2);

    private const int MAX_CACHED_DAYS = 16;

    private readonly OpsStore _store;
    private readonly RemoteValuesService _remoteValues;
    private readonly TimeProvider _time;
    private readonly ConcurrentDictionary<DateOnly, ServedChallenge> _days = new();

    public DailyChallenges(OpsStore store, RemoteValuesService remoteValues, TimeProvider time)
    {
        _store = store;
        _remoteValues = remoteValues;
        _time = time;

        // Made at first start, so that the first day's seed does not wait for it.
        _ = store.DailySecret();
    }

    public DateOnly Today => DateOnly.FromDateTime(_time.GetUtcNow().UtcDateTime);

    /// <summary>The challenge of <paramref name="date"/>; null for a day that has not come yet.</summary>
    public ServedChallenge? For(DateOnly date)
    {
        if (date > Today)
        {
            return null;
        }

        if (_days.TryGetValue(date, out ServedChallenge? known))
        {
            return known;
        }

        if (_days.Count >= MAX_CACHED_DAYS)
        {
            _days.Clear();
        }

        // What is published is read outside the store's write: reading it may publish a hand-edited file.
        long day = ServedChallenge.DayOf(date);
        string record = _store.DailyRuleRecord(day) ?? _store.FixDailyRuleRecord(day, PublishedRecord(), _time.GetUtcNow().ToUnixTimeSeconds());
        GameConfigs rules = Playable(record) ?? BuiltInGameConfigs.Create();
        return _days.GetOrAdd(date, new ServedChallenge(date, DailySeeds.Seed(_store.DailySecret(), date), record, rules));
    }

    /// <summary>Whether a game of <paramref name="date"/>'s challenge is taken now: today's, or yesterday's within the grace.</summary>
    public bool TakesGamesOf(DateOnly date)
    {
        DateTimeOffset now = _time.GetUtcNow();
        DateOnly today = DateOnly.FromDateTime(now.UtcDateTime);
        return date == today || (date == today.AddDays(-1) && now.UtcDateTime - today.ToDateTime(TimeOnly.MinValue) < Grace);
    }

    private static GameConfigs? Playable(string record)
    {
        if (RemoteValuesCheck.RuleRecordProblem(record) != null)
        {
            return null;
        }

        return JsonObjectSerializer.FromJson<GameConfigs>(record, GameRecords.Default).Value;
    }

    // The operator's daily record as published, when the game would play it; the built-in one otherwise.
    private string PublishedRecord()
    {
        RemoteValuesVersion? version = _remoteValues.Current(out _);
        if (version != null && JsonNode.Parse(version.Document) is JsonObject values
            && values.TryGetPropertyValue(RemoteValuesCheck.DAILY_RULE_RECORD_KEY, out JsonNode? value))
        {
            string record = RemoteValuesCheck.RuleRecordText(value);
            if (RemoteValuesCheck.RuleRecordProblem(record) == null)
            {
                return record;
            }
        }

        return BuiltInGameConfigs.ToJson();
    }
}
