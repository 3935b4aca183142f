namespace Timberline.Tools;

/// <summary>
/// Who plays when, from the seed alone: players who install on days spread over the period, some who come back
/// most days and some who hardly do, one or two launches on a day they play with a few games each, and about a
/// third who skip the tutorial at some step. The launches are cut or stretched so that they hold exactly the
/// games asked for.
/// </summary>
public sealed class SeedPlan
{
    private SeedPlan(List<PlannedPlayer> players, List<PlannedLaunch> launches)
    {
        Players = players;
        Launches = launches;
    }

    public IReadOnlyList<PlannedPlayer> Players { get; }

    /// <summary>In the order of their moments.</summary>
    public IReadOnlyList<PlannedLaunch> Launches { get; }

    public static SeedPlan Make(int games, int players, int days, DateTime firstDay, int seed)
    {
        var random = new RandomSource(seed);
        var planned = new List<PlannedPlayer>();
        var launches = new List<PlannedLaunch>();
        for (int p = 0; p < players; p++)
        {
            var player = new PlannedPlayer(p, random.Range(0f, 1f) < 0.3f ? random.Range(1, 10) : 0);
            planned.Add(player);
            int installDay = random.Range(0, days);
            float comesBack = random.Range(0f, 1f) < 0.5f ? 0.6f : 0.2f;
            for (int day = installDay; day < days; day++)
            {
                if (day > installDay && random.Range(0f, 1f) > comesBack)
                {
                    continue;
                }

                int count = random.Range(1, 3);
                for (int l = 0; l < count; l++)
                {
                    // Launches of one day start hours apart: each is a session of its own.
                    DateTime at = firstDay.AddDays(day).AddHours(8 + (l * 6) + random.Range(0, 4)).AddMinutes(random.Range(0, 60));
                    launches.Add(new PlannedLaunch(player, at, random.Range(1, 5)));
                }
            }
        }

        launches.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Player.Number.CompareTo(b.Player.Number));
        return new SeedPlan(planned, FitTo(launches, games));
    }

    // Launches in order until the games are all played: the last one is cut short, and when there are too few
    // launches each plays more games.
    private static List<PlannedLaunch> FitTo(List<PlannedLaunch> launches, int games)
    {
        int planned = launches.Sum(l => l.Games);
        int stretch = planned >= games ? 1 : (games + planned - 1) / Math.Max(1, planned);
        var kept = new List<PlannedLaunch>();
        int left = games;
        foreach (PlannedLaunch launch in launches)
        {
            if (left <= 0)
            {
                break;
            }

            int count = Math.Min(left, launch.Games * stretch);
            kept.Add(launch with { Games = count });
            left -= count;
        }

        return kept;
    }
}
