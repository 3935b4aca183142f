using System.Text.Json;
using Timberline.Engine;
using Timberline.OpsServer.Daily;

namespace Timberline.OpsServer.Tests.Daily;

/// <summary>Daily games played headless by the game's built-in player, and the bodies that submit them.</summary>
public static class DailyGames
{
    /// <summary>
    /// A game on the seed and record, to its end, <paramref name="maxMoves"/>, or until <paramref name="choose"/> gives
    /// no column (−1); the moves and the rules as they ended.
    /// </summary>
    public static (List<GameMove> Moves, TurnRules Rules) Play(GameConfigs config, int seed, int maxMoves = DailySubmission.MAX_MOVES, Func<TurnRules, int>? choose = null)
    {
        var rules = new TurnRules(config, new RandomSource(seed));
        rules.NewGame();
        var moves = new List<GameMove>();
        while (!rules.IsOver && moves.Count < maxMoves)
        {
            int column = (choose ?? AutoPlayer.ChooseColumn)(rules);
            if (column < 0)
            {
                break;
            }

            moves.Add(new GameMove(column, rules.CurrentTurn + 1));
            Assert.True(rules.InsertCell(column), $"move {moves.Count} into column {column} was refused");
        }

        return (moves, rules);
    }

    public static string Body(string date, string user, int score, IEnumerable<GameMove> moves, string name = "Tester") =>
        JsonSerializer.Serialize(new { date, user, name, score, moves = moves.Select(m => new { column = m.Column, turn = m.Turn }) });
}
