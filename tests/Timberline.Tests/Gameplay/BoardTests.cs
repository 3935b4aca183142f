/*
 * Covers the board model on small hand-drawn boards: reading places, moving down and up, the
 * countdown cell, dropping hidden rows, snapshots and layout. Most tests build a board with
 * `TestBoards.FromRows`, make one change and compare cells, offsets and the display root with
 * worked numbers. Places are given as column, then row, and row 0 is the top. Three quantities run
 * through the movement tests: `OffsetTopRow` is how many rows are hidden above the view,
 * `KnockingBackRows` is a balance that moves down lower and knock-backs raise, and `RootY` is the
 * height of the display root.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class BoardTests
{
    /// <summary>
    /// Cell size and gap of the headless display, so neighbouring rows and columns lie 110 apart.
    /// The expected distances below depend on both matching it.
    /// </summary>
    private const float CELL = 100f;
    private const float GAP = 10f;

    /// <summary>
    /// Column 1 holds one cell, so (1,1) is inside the drawn area yet below the tail: it reads as
    /// None instead of throwing.
    /// </summary>
    [Fact]
    public void PlaceBelowTheTailIsEmptyAndNotValid()
    {
        Board board = TestBoards.FromRows("RG", "R.");

        Assert.Equal(CellColor.None, board.GetCellColor(1, 1));
        Assert.False(board.IsValidPosition(1, 1));
        Assert.True(board.IsValidPosition(0, 1));
        Assert.False(board.IsValidPosition(-1, 0));
        Assert.False(board.IsValidPosition(2, 0));
        Assert.False(board.IsValidPosition(0, -1));
    }

    /// <summary>
    /// The column has indexes 0 to 2, and reading 3 or 10 gives the tail. A caller that needs to
    /// know whether a place is filled must compare with the count, as the colour alone will not
    /// tell.
    /// </summary>
    [Fact]
    public void ColumnReadPastItsEndGivesTheTail()
    {
        var column = new Column(0);
        column.InsertTail(CellColor.Red);
        column.InsertTail(CellColor.Green);
        column.InsertHead(CellColor.Blue);

        Assert.Equal([CellColor.Blue, CellColor.Red, CellColor.Green], column.GetListColor());
        Assert.Equal(CellColor.Green, column.GetCell(3));
        Assert.Equal(CellColor.Green, column.GetCell(10));
    }

    /// <summary>
    /// Each case lists the moves, the rows asked for by each move, and the hidden part left. For
    /// 0.5, 0.5, 1.25: the first move asks for 1 row and leaves 0.5 hidden, the second uses that up
    /// and asks for 0, and the third asks for 2 and leaves 2 - 1.25 = 0.75.
    /// </summary>
    public static TheoryData<float[], int[], float> MoveDownCases => new()
    {
        { [0.5f], [1], 0.5f },
        { [0.5f, 0.5f], [1, 0], 0f },
        { [0.5f, 1.25f], [1, 1], 0.25f },
        { [0.5f, 0.5f, 1.25f], [1, 0, 2], 0.75f },
        { [1f], [1], 0f },
    };

    [Theory]
    [MemberData(nameof(MoveDownCases))]
    public void MoveDownBringsInWholeRowsAsTheHiddenPartRunsOut(float[] moves, int[] rowsAsked, float offset)
    {
        var display = new HeadlessBoardDisplay();
        Board board = TestBoards.FromRows(display, "RGB", "GBR");
        var asked = new List<int>();
        float moved = 0f;
        foreach (float move in moves)
        {
            board.MoveDown(move, rows =>
            {
                // A request for zero rows is recorded too, since the callback runs even when the
                // hidden part covers the move.
                asked.Add(rows);
                for (int i = 0; i < rows; i++)
                {
                    board.InsertExtraRow([CellColor.Yellow, CellColor.Yellow, CellColor.Yellow]);
                }
            }, 0.1f);
            moved += move;

            // The rows are in before the call returns, while the display would still be moving.
            Assert.Equal(board.GetColumnCount(0) - board.OffsetTopRow, board.MaxRowInBoard(), 4);
        }

        Assert.Equal(rowsAsked, asked);
        Assert.Equal(offset, board.OffsetTopRow, 4);
        // Moving down lowers the balance by the distance moved, whatever number of rows came in.
        Assert.Equal(-moved, board.KnockingBackRows, 4);
        Assert.Equal(2 + asked.Sum(), board.GetColumnCount(0));
        // The root falls by the distance and by one gap per new row. A total of 2.25 with three
        // rows gives -225 - 30 = -255.
        Assert.Equal(-(moved * CELL) - (asked.Sum() * GAP), display.RootY, 3);
        Assert.False(board.IsMoving);
        TestBoards.AssertViewsMatch(board);
    }

    /// <summary>
    /// The countdown starts at row 3 of a five-cell column. Cells removed above it lower its row by
    /// one each, a row entering at the top raises it by one, and -1 stands for a countdown that has
    /// gone.
    /// </summary>
    public static TheoryData<string, int> CountdownRowCases => new()
    {
        { "remove above", 2 },
        { "remove above and below", 2 },
        { "remove two above", 1 },
        { "remove below", 3 },
        { "remove it", -1 },
        { "remove in another column", 3 },
        { "row enters at the top", 4 },
        { "piece joins the tail", 3 },
    };

    [Theory]
    [MemberData(nameof(CountdownRowCases))]
    public void CountdownCellFollowsItsCell(string change, int expectedRow)
    {
        // Column 1 reads G, B, R, Y, K from the top, so the countdown cell is the yellow one,
        // which the last check looks for.
        Board board = TestBoards.FromRows("RG", "GB", "RR", "BY", "GK");
        board.AddCountDownCell(board.GetCellId(1, 3), 4, CellColor.Purple);
        switch (change)
        {
            case "remove above": Clear(board, 1, 0); break;
            case "remove above and below": Clear(board, 1, 1, 4); break;
            case "remove two above": Clear(board, 1, 0, 2); break;
            case "remove below": Clear(board, 1, 4); break;
            case "remove it": Clear(board, 1, 2, 3); break;
            case "remove in another column": Clear(board, 0, 0, 1, 2); break;
            case "row enters at the top": board.InsertExtraRow([CellColor.Red, CellColor.Red]); break;
            case "piece joins the tail": board.InsertTail(1, CellColor.Red); break;
        }

        if (expectedRow < 0)
        {
            Assert.False(board.IsAddingColor());
            Assert.Equal(-1, board.ColumnCellAddColor);
            return;
        }

        Assert.Equal(expectedRow, board.CountdownCell!.Row);
        // The row and the cell are stored side by side, so both are checked; updating just the row
        // would leave the countdown on the wrong view.
        Assert.Same(board.GetCell(1, expectedRow), board.CountdownCell.Cell);
        Assert.Equal(CellColor.Yellow, board.GetCellColor(1, expectedRow));
    }

    [Fact]
    public void RemovedCountdownCellStopsShowingItsCountdown()
    {
        Board board = TestBoards.FromRows("R", "G", "B");
        board.AddCountDownCell(board.GetCellId(0, 1), 3, CellColor.Purple);
        // The view is held from before the removal, because afterwards the board no longer leads
        // to it.
        var view = (HeadlessCellView)board.GetCell(0, 1);
        Assert.Equal(3, view.RemainTurn);
        Assert.Equal(CellColor.Purple, view.CountdownColor);

        Clear(board, 0, 1);

        // A pooled view can be handed out again, so it must lose its number and colour on the way
        // back or a later cell would show them.
        Assert.Equal(-1, view.RemainTurn);
        Assert.Equal(CellColor.None, view.CountdownColor);
        Assert.True(view.InPool);
    }

    /// <summary>
    /// Recolouring leaves the countdown running on the same cell, while turning the cell into a
    /// rainbow ends it. Either way the model and the view must both show the new colour.
    /// </summary>
    [Theory]
    [InlineData(CellColor.RainBow, false)]
    [InlineData(CellColor.Green, true)]
    public void ChangingTheCountdownCellKeepsItsCountdownUnlessItBecomesARainbow(CellColor color, bool keeps)
    {
        Board board = TestBoards.FromRows("RG", "GB");
        board.AddCountDownCell(board.GetCellId(1, 1), 2, CellColor.Yellow);

        board.ChangeCell(color, 1, 1);

        Assert.Equal(color, board.GetCellColor(1, 1));
        Assert.Equal(keeps, board.IsAddingColor());
        Assert.Equal(color, ((HeadlessCellView)board.GetCell(1, 1)).Color);
    }

    [Fact]
    public void ChangeCellAtABadPlaceLogsAndChangesNothing()
    {
        Board board = TestBoards.FromRows("RG", "GB");
        using LogCapture log = Log.Capture();

        // The first place is just under the tail of column 1 and the second is a column that does
        // not exist. Both are logged as column, then row, without an exception.
        board.ChangeCell(CellColor.Red, 1, 2);
        board.ChangeCell(CellColor.Red, 5, 0);

        Assert.Equal(["RG", "GB"], TestBoards.Rows(board));
        Assert.Equal(["Invalid position: 1,2", "Invalid position: 5,0"], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void CountdownRunsDownAndCallsBackOnceWhenItRunsOut()
    {
        Board board = TestBoards.FromRows("RG", "GB");
        board.AddCountDownCell(board.GetCellId(0, 1), 2, CellColor.Yellow);
        var calls = new List<(int, int)>();

        board.DecreaseTurnAddColor((c, r) => calls.Add((c, r)));
        Assert.Equal(1, ((HeadlessCellView)board.GetCell(0, 1)).RemainTurn);
        Assert.Empty(calls);

        // The callback changes the very cell that is running out, so the board must cope with
        // being changed from inside this call. The third call then finds no countdown and stays
        // silent.
        board.DecreaseTurnAddColor((c, r) =>
        {
            calls.Add((c, r));
            board.ChangeCell(CellColor.Yellow, c, r);
        });
        board.DecreaseTurnAddColor((c, r) => calls.Add((c, r)));

        Assert.Equal([(0, 1)], calls);
        Assert.False(board.IsAddingColor());
        Assert.Equal(CellColor.Yellow, board.GetCellColor(0, 1));
    }

    /// <summary>
    /// With 2.3 rows hidden, two rows are wholly out of view. In the first case each column still
    /// reaches row 2, so nothing is dropped. In the others one column has a single cell and so none
    /// in view, which drops two rows and leaves 2.3 - 2 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "RGB", "GBR", "BRG" }, new[] { "RGB", "GBR", "BRG" }, 2.3f)]
    [InlineData(new[] { "RGB", "GB.", "B.." }, new[] { "B.." }, 0.3f)]
    [InlineData(new[] { "RGB", "G.R", "B.G" }, new[] { "B.G" }, 0.3f)]
    public void ClearInvisibleRowsDropsHiddenRowsOnlyWhenAColumnHasNoneInView(string[] rows, string[] left, float offset)
    {
        var display = new HeadlessBoardDisplay();
        Board board = TestBoards.FromRows(display, rows);
        board.MoveUp(2.3f);
        float top = board.TopBoard;
        float root = display.RootY;
        int removedRows = rows.Length - left.Length;

        board.ClearInvisibleRows();

        Assert.Equal(left, TestBoards.Rows(board));
        Assert.Equal(offset, board.OffsetTopRow, 4);
        // Two dropped rows lower the top by 2 * 110 = 220 while the remaining cells' row numbers
        // fall by two, so their places relative to the root do not change.
        Assert.Equal(top - (removedRows * (CELL + GAP)), board.TopBoard, 3);
        Assert.Equal(root + (removedRows * GAP), display.RootY, 3);
        TestBoards.AssertViewsMatch(board);
    }

    [Fact]
    public void ClearInvisibleRowsClearsACountdownOnARemovedRowAndMovesOneBelowUp()
    {
        Board board = TestBoards.FromRows("RG", "G.", "B.", "Y.");
        board.AddCountDownCell(board.GetCellId(0, 3), 2, CellColor.Purple);
        // Column 1 ends at row 0, which is now hidden, so the top two rows go and the countdown
        // moves from row 3 to row 1.
        board.MoveUp(2f);

        board.ClearInvisibleRows();

        Assert.Equal(["B.", "Y."], TestBoards.Rows(board));
        Assert.Equal(1, board.CountdownCell!.Row);
    }

    /// <summary>
    /// A balance above zero is brought back to zero or below in whole rows, and each such row takes
    /// one gap off the rise. Three moves of 0.5 and a knock-back of 2 give -1.5 + 2 = 0.5, so one
    /// row is taken off: balance -0.5, rise 200 - 10 = 190. From zero, 2.5 takes three rows:
    /// balance -0.5, rise 250 - 30 = 220.
    /// </summary>
    public static TheoryData<float[], float, float, float> MoveUpCases => new()
    {
        // moves down first, then one knock-back: the balance left and how far the root rises
        { [], 1f, 0f, CELL - GAP },
        { [1f], 1f, 0f, CELL },
        { [1f], 2f, 0f, (2 * CELL) - GAP },
        { [0.5f, 0.5f, 0.5f], 2f, -0.5f, (2 * CELL) - GAP },
        { [0.5f], 0.25f, -0.25f, 0.25f * CELL },
        { [], 2.5f, -0.5f, (2.5f * CELL) - (3 * GAP) },
    };

    [Theory]
    [MemberData(nameof(MoveUpCases))]
    public void KnockBackPaysBackTheBalanceInWholeRows(float[] downs, float up, float balance, float rootRise)
    {
        var display = new HeadlessBoardDisplay();
        Board board = TestBoards.FromRows(display, "RG", "GB");
        foreach (float down in downs)
        {
            board.MoveDown(down, rows =>
            {
                for (int i = 0; i < rows; i++)
                {
                    board.InsertExtraRow([CellColor.Yellow, CellColor.Purple]);
                }
            }, 0f);
        }

        float offset = board.OffsetTopRow;
        float rootBefore = display.RootY;

        board.MoveUp(up);

        Assert.Equal(balance, board.KnockingBackRows, 4);
        // The hidden part grows by the full knock-back; the whole-row correction touches the
        // balance and the root alone.
        Assert.Equal(offset + up, board.OffsetTopRow, 4);
        Assert.Equal(rootRise, display.RootY - rootBefore, 3);
    }

    [Fact]
    public void RandomCountdownAvoidsRainbowsAndColumnsShowingOnlyARainbow()
    {
        var columnsChosen = new HashSet<int>();
        int nonePlaced = 0;
        // Sixty seeds are meant to reach each outcome, as the checks after the loop need columns 1
        // and 3 and a draw that places nothing.
        for (int seed = 0; seed < 60; seed++)
        {
            var board = new Board(new RandomSource(seed));
            board.Create(TestBoards.Columns("*G**", ".B*R", "...*"), 4);

            board.RandomCountdownCell(4, 1, CellColor.Purple);

            // The next colour is set even when no cell could take the countdown, so it does not
            // tell whether one is running.
            Assert.Equal(CellColor.Purple, board.NextCellColor);
            if (board.CountdownCell is { } countdown)
            {
                columnsChosen.Add(board.ColumnCellAddColor);
                Assert.NotEqual(CellColor.RainBow, board.GetCellColor(board.ColumnCellAddColor, countdown.Row));
                Assert.Equal(4, countdown.TurnRemain);
            }
            else
            {
                nonePlaced++;
            }
        }

        // Column 0 shows only a rainbow; column 2 holds nothing else, so choosing it places none; column 3's first
        // draw falls on its rainbow tail and is drawn again.
        Assert.Equal([1, 3], columnsChosen.Order());
        Assert.InRange(nonePlaced, 1, 59);
    }

    /// <summary>
    /// Column 0 has three cells and column 1 has two. Range 1 allows just the tails, and range 5 is
    /// cut to the cells in view. A half-hidden top row already counts as hidden, so 0.5 and 1 give
    /// the same places; at 2, column 1 has nothing in view and drops out.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, new[] { "0,2", "1,1" })]
    [InlineData(1f, 1, new[] { "0,2", "1,1" })]
    [InlineData(0.5f, 5, new[] { "0,1", "0,2", "1,1" })]
    [InlineData(1f, 5, new[] { "0,1", "0,2", "1,1" })]
    [InlineData(2f, 5, new[] { "0,2" })]
    public void RandomCountdownStaysAmongTheLowestVisibleCells(float hidden, int range, string[] places)
    {
        // The ordinal sort lets the set be compared with the listed places in order. The match is
        // exact, so a listed place that no seed reaches fails too.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        for (int seed = 0; seed < 60; seed++)
        {
            var board = new Board(new RandomSource(seed));
            board.Create(TestBoards.Columns("RG", "GB", "B."), 2);
            board.MoveUp(hidden);

            board.RandomCountdownCell(4, range, CellColor.Purple);

            seen.Add(board.ColumnCellAddColor + "," + board.CountdownCell!.Row);
        }

        Assert.Equal(places, seen);
    }

    [Fact]
    public void RandomCountdownOnAnEmptyBoardPlacesNothing()
    {
        var board = new Board(new RandomSource(3));
        // Two columns exist but hold no cells, so there is nothing to draw from; the call must
        // return without a countdown.
        board.Create([[], []], 2);

        board.RandomCountdownCell(4, 2, CellColor.Purple);

        Assert.False(board.IsAddingColor());
    }

    [Fact]
    public void ColoursAreCountedInTheOrderTheyAreFirstMet()
    {
        // Cells are met column by column, top down: G, B, B, then *, G, then R, R, *. Row by row,
        // red would come before blue and the expected order would differ.
        Board board = TestBoards.FromRows("G*R", "BGR", "B.*");

        CellColorCounts counts = board.CountCellColors();

        Assert.Equal(
            [new(CellColor.Green, 2), new(CellColor.Blue, 2), new(CellColor.RainBow, 2), new KeyValuePair<CellColor, int>(CellColor.Red, 2)],
            Enumerate(counts));
        Assert.False(counts.ContainsKey(CellColor.Yellow));
        // The same object comes back each time, so a caller that holds on to a result does not
        // have a separate copy for each call.
        Assert.Same(counts, board.CountCellColors());
    }

    [Fact]
    public void SnapshotOfASmallBoard()
    {
        Board board = TestBoards.FromRows("R.G", "B..");

        BoardData data = board.GetBoardData();

        // Cells are stored column by column from the top, and the counts say where each column
        // ends. The empty column keeps its 0, or green would slide from column 2 into column 1.
        Assert.Equal([2, 0, 1], data.ColumnCounts);
        Assert.Equal([CellColor.Red, CellColor.Blue, CellColor.Green], data.Cells);
        Assert.Equal(-1, data.PosCellCountdown);
        string json = JsonObjectSerializer.ToJson(data, GameRecords.Default);
        // Pins the saved form, colours as numbers and the order of the fields, so a change to
        // either shows up here.
        Assert.Contains("\"NextColor\":0,\"ColumnCounts\":[2,0,1],\"Cells\":[1,3,2]", json, StringComparison.Ordinal);
        Assert.StartsWith("{\"CellCountdownRemain\":", json, StringComparison.Ordinal);
        // The board hands out one snapshot object again and again, so serialise it or copy it
        // before relying on it to stay apart from the board.
        Assert.Same(data, board.GetBoardData());
    }

    [Fact]
    public void SnapshotLoadedOnANewBoardReproducesIt()
    {
        var display = new HeadlessBoardDisplay();
        Board board = TestBoards.FromRows(display, "RGB", "GBR", "B.G");
        // Moving 0.75 down asks for one row and hides 0.25; the knock-back makes that 0.5 and
        // brings the balance from -0.75 to -0.5. The copy therefore has to restore values that a
        // new board would not have by default.
        board.MoveDown(0.75f, rows => board.InsertExtraRow([CellColor.Yellow, CellColor.Purple, CellColor.Yellow]), 0f);
        board.MoveUp(0.25f);
        board.AddCountDownCell(board.GetCellId(2, 2), 5, CellColor.Purple);
        string json = JsonObjectSerializer.ToJson(board.GetBoardData(), GameRecords.Default);

        var copyDisplay = new HeadlessBoardDisplay();
        var copy = new Board(new RandomSource(3), copyDisplay);
        Assert.True(copy.Load(JsonObjectSerializer.FromJson<BoardData>(json, GameRecords.Default).Value!));

        Assert.Equal(TestBoards.Rows(board), TestBoards.Rows(copy));
        Assert.Equal(board.BOARD_SIZE, copy.BOARD_SIZE);
        // Compared without a tolerance, so the numbers must come through the JSON text unchanged.
        Assert.Equal(board.OffsetTopRow, copy.OffsetTopRow);
        Assert.Equal(board.KnockingBackRows, copy.KnockingBackRows);
        Assert.Equal(board.TopBoard, copy.TopBoard);
        Assert.Equal(board.LeftBoard, copy.LeftBoard);
        Assert.Equal(display.RootY, copyDisplay.RootY);
        Assert.Equal(2, copy.ColumnCellAddColor);
        Assert.Equal(board.CountdownCell!.Row, copy.CountdownCell!.Row);
        Assert.Equal(5, copy.CountdownCell.TurnRemain);
        Assert.Equal(CellColor.Purple, copy.NextCellColor);
        Assert.Equal(board.GetPositionAtCell(2, 3), copy.GetPositionAtCell(2, 3));
        TestBoards.AssertViewsMatch(copy);
    }

    [Fact]
    public void ResetEmptiesTheBoardAndKeepsTheBalance()
    {
        // The root starts away from zero to show that a reset returns it to where the display
        // began.
        var display = new HeadlessBoardDisplay(startRootY: 40f);
        Board board = TestBoards.FromRows(display, "RGB", "GBR");
        board.MoveDown(0.5f, rows => board.InsertExtraRow([CellColor.Yellow, CellColor.Purple, CellColor.Yellow]), 0f);
        board.AddCountDownCell(board.GetCellId(1, 1), 5, CellColor.Purple);

        board.Reset();

        Assert.Equal(0, board.MaxRowInBoard());
        // Each view ever created must be back in the pool.
        Assert.Equal(display.CreatedViews, display.PooledViews);
        Assert.False(board.IsAddingColor());
        // The half row moved down stays in the balance, while the hidden part and the root go back
        // to their starting values.
        Assert.Equal(-0.5f, board.KnockingBackRows);
        Assert.Equal(0f, board.OffsetTopRow);
        Assert.Equal(40f, display.RootY);
        Assert.Equal(CELL * 0.5f, board.TopBoard);
        Assert.Equal(3, board.BOARD_SIZE);
    }

    [Fact]
    public void LayoutCentresTheColumns()
    {
        var board = new Board(new RandomSource(1), new HeadlessBoardDisplay());
        board.Create([], 9);

        // Nine cells and eight gaps make 9 * 100 + 8 * 10 = 980. The first column's centre is half
        // a cell in from the left edge, -490 + 50 = -440, and the last lies 8 * 110 further, at
        // 440.
        Assert.Equal(980f, board.BoardW);
        Assert.Equal(-440f, board.LeftBoard);
        Assert.Equal(new Vector2(-440f, 50f - 110f), board.GetPositionAtCell(0, 0));
        Assert.Equal(440f, board.GetPositionAtCell(8, 0).X);
    }

    [Fact]
    public void NewViewsTakeTheirPlaceAndRowsAboveKeepTheirs()
    {
        Board board = TestBoards.FromRows("RG", "GB");
        Vector2 before = ((HeadlessCellView)board.GetCell(0, 1)).LocalPosition;

        board.InsertExtraRow([CellColor.Yellow, CellColor.Purple]);

        // The old row 1 is now row 2 but must not have moved: the new row goes in above the
        // existing ones.
        Assert.Equal(before, ((HeadlessCellView)board.GetCell(0, 2)).LocalPosition);
        Assert.Equal(board.GetPositionAtCell(0, 0), ((HeadlessCellView)board.GetCell(0, 0)).LocalPosition);
        Assert.Equal(board.GetPositionAtCell(1, 2), ((HeadlessCellView)board.GetCell(1, 2)).LocalPosition);
    }

    /// <summary>
    /// Copies the entries in the order `foreach` gives them, which is the order the test is about.
    /// </summary>
    private static List<KeyValuePair<CellColor, int>> Enumerate(CellColorCounts counts)
    {
        var list = new List<KeyValuePair<CellColor, int>>();
        foreach (KeyValuePair<CellColor, int> entry in counts)
        {
            list.Add(entry);
        }

        return list;
    }

    /// <summary>
    /// Removes the given rows of one column in a single call. The rows are numbered as they stand
    /// before anything is removed: 0 and 2 take the first and third cells, even though the third
    /// moves up once the first is gone.
    /// </summary>
    private static void Clear(Board board, int column, params int[] rows)
    {
        var map = new ColumnMap<int>();
        map.GetOrAdd(column).AddRange(rows);
        board.ClearCells(map);
    }
}
