using Timberline.OpsServer.Console;
using Timberline.OpsServer.Daily;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Pages;

/// <summary>One verified daily game replayed with the rules: the board as dealt, then after every move, a page of boards at a time.</summary>
public sealed class DailyGameModel(OpsStore store, DailyChallenges days) : ConsolePageModel(store)
{
    public const int BOARDS_PER_PAGE = 100;

    public DailyGame? Game { get; private set; }

    public ServedChallenge? DayChallenge { get; private set; }

    public ReplayVerdict Verdict { get; private set; }

    public List<BoardPicture> Boards { get; } = [];

    public int PageCount { get; private set; } = 1;

    public void OnGet(string id)
    {
        Game = id.Length <= 32 ? Store.DailyGame(id) : null;
        DayChallenge = Game == null ? null : days.For(ServedChallenge.DateOf(Game.Day));
        if (Game == null || DayChallenge == null)
        {
            Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // The board as dealt is "move 0"; a page shows the boards from its first move on.
        int boards = Game.Columns.Count + 1;
        PageCount = Math.Max(1, (boards + BOARDS_PER_PAGE - 1) / BOARDS_PER_PAGE);
        PageNumber = Math.Clamp(PageNumber, 1, PageCount);
        int first = (PageNumber - 1) * BOARDS_PER_PAGE;
        int rowLimit = DayChallenge.Rules.RowLimit;
        var moves = Game.Columns.Select((column, i) => new GameMove(column, i + 1)).ToArray();
        Verdict = MoveReplay.Replay(DayChallenge.Rules, DayChallenge.Seed, moves, (move, shot, rules) =>
        {
            int board = move + 1;
            if (board >= first && board < first + BOARDS_PER_PAGE)
            {
                int column = move < 0 ? -1 : moves[move].Column;
                Boards.Add(new BoardPicture(board, column, shot, rules.Score, rules.IsOver, BoardPicture.Draw(rules.Board, rowLimit, column)));
            }
        });
    }
}
