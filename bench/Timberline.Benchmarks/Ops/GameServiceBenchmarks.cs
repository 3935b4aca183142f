using BenchmarkDotNet.Attributes;
using Tessra.GameOps;
using Timberline.Sdk.GameServices;

namespace Timberline.Benchmarks.Ops;

/// <summary>
/// What the frame that takes a registration answer pays to read it, and what opening the leaderboard screen pays
/// to rank a board at the stand-in's cap.
/// </summary>
[MemoryDiagnoser]
public class GameServiceBenchmarks
{
    private const string SUCCESS = "{\"success\":true,\"result\":{\"tessra_id\":\"tgs_0123456789abcdef01234567\"}}";
    private const string REFUSAL = "{\"success\":false,\"err\":{\"err_code\":4,\"message\":\"AndroidMissingAID\"}}";

    private readonly DateTime _now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private OnlineBoard _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _board = new OnlineBoard();
        for (int i = 0; i < OnlineBoard.MAX_ENTRIES_PER_BOARD; i++)
        {
            _board.Submit("board", "local:p" + i, "p" + i, (i * 7919L) % 100_000, _now.AddMinutes(-i));
        }
    }

    [Benchmark]
    public bool ReadSuccess() => TessraGameService.TryReadResponse(SUCCESS, out _, out _);

    [Benchmark]
    public bool ReadRefusal() => TessraGameService.TryReadResponse(REFUSAL, out _, out _);

    [Benchmark]
    public int RankFullBoard() => _board.Ranked("board", LeaderboardTimeScope.AllTime, _now).Count;
}
