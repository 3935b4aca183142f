/*
 * Plays random games on a headless board and checks the rules that must hold after any move.
 * `PlayAndCheck` inserts a piece, lets the collect controller settle the board, checks streaks and
 * points, then applies turn events and checks the board again. Effects and routines complete at
 * once, so no frames are needed between steps. One seeded random source feeds the generator, the
 * board and the turn events, so the seed and the other drawn values fix the whole game.
 */
using CsCheck;

namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class BoardPropertyTests
{
    /// <summary>
    /// A game uses the first `colorCount` entries, so the upper bound of that generator must not
    /// exceed the length of this array.
    /// </summary>
    private static readonly CellColor[] _palette =
        [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black];

    [Fact]
    public void EveryMoveSettlesIntoAWholeBoard()
    {
        // The ranges are, in order, colours, columns, starting rows, combo, seed and moves. One
        // thread is used, in keeping with the shared-statics collection.
        Gen.Select(Gen.Int[3, 6], Gen.Int[2, 9], Gen.Int[1, 8], Gen.Int[3, 6], Gen.Int, Gen.Int[0, 1000].Array[1, 30])
            .Sample(PlayAndCheck, iter: 250, threads: 1);
    }

    private static void PlayAndCheck(int colorCount, int columns, int rows, int combo, int seed, int[] moves)
    {
        CellColor[] colors = _palette[..colorCount];
        var random = new RandomSource(seed);
        var generator = new BoardCellGenerator(random);
        generator.InitBoardGenerator(colors, columns);
        var effects = new InstantCollectEffects();
        var display = new HeadlessBoardDisplay(effects: effects);
        var board = new Board(random, display);
        board.Create(generator.RandomInitialCells(rows), columns);
        GameConfigs configs = Resolution.Rules(combo);
        var spy = new SpyCollector();
        var streaks = new List<int>();
        var points = new List<int>();
        var controller = new CollectController();
        controller.Init(board, configs, new ImmediateRoutineRunner().Start, streaks.Add, points.Add, spy);

        for (int turn = 0; turn < moves.Length; turn++)
        {
            int move = moves[turn];
            // One number carries both choices. With 5 columns and 4 colours, move 17 gives column
            // 17 % 5 = 2 and colour 17 / 5 % 4 = 3, which is purple.
            int column = move % columns;
            // Both lists are emptied per move because the checks below compare them with the steps
            // of this move alone.
            streaks.Clear();
            points.Clear();
            board.InsertTail(column, colors[move / columns % colorCount]);
            controller.OnInsertCell(column);

            Assert.True(controller.IsFinishEffect());
            // A plain group of three or more left here would mean the cascade stopped too early;
            // the message shows the board.
            Assert.True(Groups.LargestPlainGroup(board) < 3, string.Join("/", TestBoards.Rows(board)));
            Assert.Equal(Enumerable.Range(1, spy.Steps.Count), streaks);
            for (int step = 0; step < spy.Steps.Count; step++)
            {
                List<List<int>> chains = spy.Steps[step];
                // A step scores each chain's base score times its streak. Chains of 3 and 4 in the
                // second step give 2 * BaseScore(3) + 2 * BaseScore(4).
                Assert.Equal(chains.Sum(chain => (step + 1) * controller.BaseScore(chain.Count)), points[step]);
            }

            AssertNoColouredCellTwiceInAStep(spy);
            AfterTheMove(board, generator, random, turn);
            AssertWhole(board, display);
            AssertSnapshotReloads(board, display);
        }
    }

    // A coloured cell is collected by at most one chain of a step; rainbows may serve several.
    private static void AssertNoColouredCellTwiceInAStep(SpyCollector spy)
    {
        foreach (List<int> cells in spy.ColouredCells)
        {
            Assert.Equal(cells.Count, cells.Distinct().Count());
        }
    }

    // What the turn brings between moves: a countdown, a move down with new rows, a knock-back, hidden rows dropped.
    private static void AfterTheMove(Board board, BoardCellGenerator generator, IRandomSource random, int turn)
    {
        if (!board.IsAddingColor() && turn % 3 == 0)
        {
            board.RandomCountdownCell(3, 2, CellColor.Yellow);
        }

        // The empty callback lets a countdown run out without changing its cell.
        board.DecreaseTurnAddColor((_, _) => { });
        if (turn % 4 == 1)
        {
            // Turns 1, 9 and 17 move by half a row, and turns 5, 13 and 21 by one and a quarter,
            // so the hidden part takes fractional values.
            board.MoveDown(turn % 8 == 1 ? 0.5f : 1.25f, rows =>
            {
                for (int i = 0; i < rows; i++)
                {
                    board.InsertExtraRow(generator.RandomNextRow(board));
                }
            }, 0.1f);
        }

        if (turn % 5 == 2 && random.Range(0, 2) == 0)
        {
            board.MoveUp(1f);
        }

        // Comes last because the knock-back above may have pushed more rows out of view.
        board.ClearInvisibleRows();
    }

    private static void AssertWhole(Board board, HeadlessBoardDisplay display)
    {
        TestBoards.AssertViewsMatch(board);
        int onBoard = Enumerable.Range(0, board.BOARD_SIZE).Sum(board.GetColumnCount);
        // No view may be lost or counted twice: with 30 cells on the board and 6 views in the
        // pool, exactly 36 must have been created.
        Assert.Equal(display.CreatedViews, onBoard + display.PooledViews);
        if (board.CountdownCell is { } countdown)
        {
            // The stored row and the stored cell must still agree after removals and new rows have
            // shifted the column.
            Assert.Same(board.GetCell(board.ColumnCellAddColor, countdown.Row), countdown.Cell);
            Assert.NotEqual(CellColor.RainBow, board.GetCellColor(board.ColumnCellAddColor, countdown.Row));
        }
    }

    private static void AssertSnapshotReloads(Board board, HeadlessBoardDisplay display)
    {
        string json = JsonObjectSerializer.ToJson(board.GetBoardData(), GameRecords.Default);
        var copyDisplay = new HeadlessBoardDisplay();
        var copy = new Board(new RandomSource(1), copyDisplay);

        Assert.True(copy.Load(JsonObjectSerializer.FromJson<BoardData>(json, GameRecords.Default).Value!));
        Assert.Equal(TestBoards.Rows(board), TestBoards.Rows(copy));
        Assert.Equal(board.OffsetTopRow, copy.OffsetTopRow);
        Assert.Equal(board.KnockingBackRows, copy.KnockingBackRows);
        Assert.Equal(board.TopBoard, copy.TopBoard);
        Assert.Equal(display.RootY, copyDisplay.RootY);
        Assert.Equal(board.CountdownCell?.Row, copy.CountdownCell?.Row);
        Assert.Equal(board.CountdownCell?.TurnRemain, copy.CountdownCell?.TurnRemain);
        Assert.Equal(board.ColumnCellAddColor, copy.ColumnCellAddColor);
        // Comparing the text as well catches a saved value that the checks above do not name.
        Assert.Equal(json, JsonObjectSerializer.ToJson(copy.GetBoardData(), GameRecords.Default));
    }
}
