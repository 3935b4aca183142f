using System.Security.Cryptography;
using Timberline.OpsServer.Daily;

namespace Timberline.OpsServer.Tests.Daily;

/// <summary>The day's seed comes from the server's secret: stable for the server, unknowable to anyone else before its day.</summary>
public sealed class DailySeedsTests
{
    private static readonly DateOnly _day = new(2026, 3, 1);

    [Fact]
    public void OneSecretGivesOneSeedADayAndEveryDayItsOwn()
    {
        byte[] secret = DailySeeds.NewSecret();

        int[] year = Enumerable.Range(0, 366).Select(i => DailySeeds.Seed(secret, _day.AddDays(i))).ToArray();

        Assert.Equal(year[0], DailySeeds.Seed(secret.ToArray(), _day));
        Assert.All(year, seed => Assert.True(seed >= 0));
        Assert.Equal(year.Length, year.Distinct().Count());
        Assert.NotEqual(year[0], DailySeeds.Seed(DailySeeds.NewSecret(), _day));
    }

    /// <summary>
    /// If tomorrow's seed followed from today's (by any rule whatever, knowing the dates), two servers whose seeds
    /// agree today would agree tomorrow and agreed yesterday. Among enough secrets some pairs agree on one day's
    /// seed; their seeds of the days around it differ, so no such rule exists: the secret is needed.
    /// </summary>
    [Fact]
    public void TwoDaysSeedsDoNotFollowFromEachOtherWithoutTheSecret()
    {
        var firstWith = new Dictionary<int, byte[]>();
        var agreeing = new List<(byte[] A, byte[] B)>();
        for (int i = 0; agreeing.Count < 3 && i < 1_000_000; i++)
        {
            byte[] secret = SHA256.HashData(BitConverter.GetBytes(i));
            int seed = DailySeeds.Seed(secret, _day);
            if (!firstWith.TryAdd(seed, secret))
            {
                agreeing.Add((firstWith[seed], secret));
            }
        }

        Assert.NotEmpty(agreeing);
        foreach ((byte[] a, byte[] b) in agreeing)
        {
            Assert.Equal(DailySeeds.Seed(a, _day), DailySeeds.Seed(b, _day));
            Assert.NotEqual(DailySeeds.Seed(a, _day.AddDays(1)), DailySeeds.Seed(b, _day.AddDays(1)));
            Assert.NotEqual(DailySeeds.Seed(a, _day.AddDays(-1)), DailySeeds.Seed(b, _day.AddDays(-1)));
        }
    }
}
