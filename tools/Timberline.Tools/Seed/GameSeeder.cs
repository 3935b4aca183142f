using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tools;

/// <summary>
/// Plays the launches of a <see cref="SeedPlan"/> one after another, each player on a data folder and settings of
/// their own that carry over from launch to launch, and delivers every event through the game's collector to the
/// back end. The same options give the same players, moments, games and event ids, so a seed delivered twice is
/// stored once.
/// </summary>
public sealed class GameSeeder
{
    /// <summary>Frames a launch may take for each of its games before it counts as stuck.</summary>
    public const long FRAMES_PER_GAME = 40_000;

    private static readonly TimeSpan _deliveryTimeout = TimeSpan.FromSeconds(60);

    private readonly SeedOptions _options;

    public GameSeeder(SeedOptions options)
    {
        _options = options;
    }

    public DateTime FirstDay => _options.FirstDay?.Date ?? new SystemClock().UtcNow.Date.AddDays(-_options.Days);

    /// <summary>The installation of a player: a fixed advertising id for the seed, the day and the player.</summary>
    public static string AdvertisingId(int seed, DateTime firstDay, int player)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(FormattableString.Invariant($"timberline-seed {seed} {firstDay:yyyy-MM-dd} {player}")));
        return new Guid(hash.AsSpan(0, 16)).ToString();
    }

    /// <param name="stage">What the launches share; made here (and let go) when null.</param>
    /// <param name="progress">Hears a line after each launch.</param>
    public SeedReport Run(SeedStage? stage = null, Action<string>? progress = null)
    {
        SeedStage shared = stage ?? new SeedStage(_options);
        var report = new SeedReport();
        var log = new SoakLog(report.Play);
        Log.AddSink(log);
        try
        {
            Play(shared, report, progress);
        }
        finally
        {
            Log.RemoveSink(log);
            if (stage == null)
            {
                shared.Dispose();
            }
        }

        return report;
    }

    /// <summary>A launch of <paramref name="player"/> on their settings, as the seed makes it.</summary>
    public PlayerLaunch Launch(SeedStage stage, PlannedPlayer player, ISettingsStore settings, DateTime at, int launch, IRemoteConfigSource? remoteValues = null)
    {
        if (settings.GetString(DeviceService.KEY_ADVERTISING_ID).Length == 0)
        {
            settings.SetString(DeviceService.KEY_ADVERTISING_ID, AdvertisingId(_options.Seed, FirstDay, player.Number));
        }

        string prefix = FormattableString.Invariant($"s{_options.Seed}d{FirstDay:yyyyMMdd}p{player.Number}l{launch}");
        int seed = unchecked((_options.Seed * 1_000_003) + (player.Number * 1_009) + launch) & int.MaxValue;
        return new PlayerLaunch(stage, player, settings, at, seed, prefix, remoteValues);
    }

    private void Play(SeedStage stage, SeedReport report, Action<string>? progress)
    {
        SeedPlan plan = SeedPlan.Make(_options.Games, _options.PlayerCount, _options.Days, FirstDay, _options.Seed);
        var settings = new Dictionary<int, MemorySettingsStore>();
        var launches = new Dictionary<int, int>();
        foreach (PlannedLaunch planned in plan.Launches)
        {
            int number = planned.Player.Number;
            MemorySettingsStore store = settings.TryGetValue(number, out MemorySettingsStore? known) ? known : settings[number] = new MemorySettingsStore();
            int launch = launches[number] = launches.GetValueOrDefault(number) + 1;
            using PlayerLaunch running = Launch(stage, planned.Player, store, planned.At, launch);
            bool played = running.Play(planned.Games, FRAMES_PER_GAME * (planned.Games + 1));
            bool delivered = running.Quit(_deliveryTimeout);
            report.Launches++;
            report.Players = settings.Count;
            report.Play.Games += running.GamesOver;
            report.Play.Moves += running.Moves;
            report.Play.Frames += running.Frames;
            report.Play.Stuck += played ? 0 : 1;
            report.Delivered += running.Sdk.Collector?.Delivered ?? 0;
            report.Undelivered += delivered ? 0 : 1;
            progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{planned.At:yyyy-MM-dd HH:mm} {planned.Player.Folder}: {running.GamesOver} games, {report.Play.Games} in all, {report.Delivered} events delivered"));
        }
    }
}
