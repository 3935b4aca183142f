using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Timberline.OpsServer.Daily;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// What the back end does with a submitted daily game of 200 moves: the rules alone playing the moves (a fresh
/// game on the seed, then every insert: the bare work), the verification (the same with its checks of every move
/// and the score), and the submission's JSON read and verified (the whole CPU work of a request but for HTTP and
/// the store). The game is the built-in player's on the built-in record, cut at its 200th move.
/// </summary>
[MemoryDiagnoser]
public class DailyVerifyBenchmarks
{
    public const int MOVES = 200;

    private readonly GameConfigs _config = BuiltInGameConfigs.Create();
    private GameMove[] _moves = [];
    private byte[] _body = [];
    private int _seed;
    private int _score;

    [GlobalSetup]
    public void Setup()
    {
        (_seed, _moves, _score) = LongGame(_config, MOVES);
        _body = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new
        {
            date = "2026-03-01",
            user = "tgs_0123456789abcdef01234567",
            name = "Player",
            score = _score,
            moves = _moves.Select(m => new { column = m.Column, turn = m.Turn }),
        }));
    }

    /// <summary>The first seed whose game by the built-in player lasts <paramref name="moves"/> moves at least, cut there.</summary>
    public static (int Seed, GameMove[] Moves, int Score) LongGame(GameConfigs config, int moves)
    {
        for (int seed = 1; ; seed++)
        {
            var rules = new TurnRules(config, new RandomSource(seed));
            rules.NewGame();
            var played = new List<GameMove>(moves);
            while (!rules.IsOver && played.Count < moves)
            {
                int column = AutoPlayer.ChooseColumn(rules);
                played.Add(new GameMove(column, rules.CurrentTurn + 1));
                rules.InsertCell(column);
            }

            if (played.Count == moves)
            {
                return (seed, played.ToArray(), rules.Score);
            }
        }
    }

    [Benchmark(Baseline = true)]
    public int PlayTheMoves()
    {
        var rules = new TurnRules(_config, new RandomSource(_seed));
        rules.NewGame();
        foreach (GameMove move in _moves)
        {
            rules.InsertCell(move.Column);
        }

        return rules.Score;
    }

    [Benchmark]
    public int Verify() => DailyReplay.Verify(_config, _seed, _moves, _score).Score;

    [Benchmark]
    public int ReadAndVerify()
    {
        using JsonDocument document = JsonDocument.Parse(_body);
        DailySubmission submission = DailySubmission.Read(document.RootElement, out _)!;
        return DailyReplay.Verify(_config, _seed, submission.Moves, submission.Score).Score;
    }
}
