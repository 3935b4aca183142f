using Timberline.Tools;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// A real back end on SQLite that a few hundred automatic games have been seeded into, through the seed command's
/// own code: simulated players, the real game headless, its collector delivering over loopback. The players'
/// data folders stay, so a test counts their lines itself.
/// </summary>
public sealed class SeededBackEnd : IDisposable
{
    public const int GAMES = 200;
    public const int DAYS = 14;
    public static readonly DateTime FirstDay = new(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc);

    public SeededBackEnd()
    {
        BackEnd = new TestBackEnd(o => o with { RequestBurst = 10_000 });
        Root = Path.Combine(BackEnd.DataDir, "seed");
        Options = new SeedOptions
        {
            Games = GAMES,
            Days = DAYS,
            Seed = 5,
            FirstDay = FirstDay,
            BaseUrl = BackEnd.BaseUrl,
            UserName = TestBackEnd.USER_NAME,
            Password = TestBackEnd.PASSWORD,
            DataRoot = Root,
        };
        Seeder = new GameSeeder(Options);
        Stage = new SeedStage(Options);
        Report = Seeder.Run(Stage);
    }

    public TestBackEnd BackEnd { get; }

    public string Root { get; }

    public SeedOptions Options { get; }

    public GameSeeder Seeder { get; }

    public SeedStage Stage { get; }

    public SeedReport Report { get; }

    public DateTime LastDay => FirstDay.AddDays(DAYS - 1);

    public void Dispose()
    {
        Stage.Dispose();
        BackEnd.Dispose();
    }
}
