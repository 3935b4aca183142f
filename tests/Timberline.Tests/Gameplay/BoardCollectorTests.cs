/*
 * Pins which cells a `BoardCollector` returns and in what order, for a piece being aimed, for a
 * single cell and for a list of start cells. The hand-drawn boards cover one rule each, and a
 * random test compares the collector with a plain recursive reference. Boards are drawn top row
 * first, with a dot for an empty place and a star for a rainbow. The order of the returned ids is
 * part of what is checked, so a change of search order fails these tests even when the same cells
 * are found.
 */
using CsCheck;

namespace Timberline.Tests.Gameplay;

public sealed class BoardCollectorTests
{
    private readonly BoardCollector _collector = new();

    /// <summary>
    /// The aimed piece is not on the board, so the result leaves it out: two reds returned stand
    /// for a group of three with the piece.
    /// </summary>
    [Fact]
    public void RedUnderARedTailWithARedBesideItScores()
    {
        Board board = TestBoards.FromRows("GB", "RR");

        IReadOnlyList<int> cells = _collector.FindCollectableCells(board, 2, 0, CellColor.Red);

        Assert.Equal([Id(board, 0, 1), Id(board, 1, 1)], cells);
    }

    /// <summary>
    /// Aiming finds the one red at (0,1). Once the red is inserted, collecting returns two cells,
    /// the start first, so a caller must check the length before treating the result as a chain.
    /// </summary>
    [Fact]
    public void ASingleNeighbourNeitherScoresNorMakesAChain()
    {
        Board board = TestBoards.FromRows("GB", "RG");

        Assert.Single(_collector.FindCollectableCells(board, 2, 0, CellColor.Red));
        board.InsertTail(0, CellColor.Red);
        Assert.Equal([Id(board, 0, 2), Id(board, 0, 1)], _collector.CollectCells(board, 2, 0));
    }

    /// <summary>
    /// The red at (0,2) has no partner, yet its place above is a rainbow. The rainbow keeps the two
    /// blues on its right and drops the lone green and the lone red, so the starting piece is
    /// missing from its own result.
    /// </summary>
    [Fact]
    public void PieceUnderARainbowGivesWayToTheRainbowsChain()
    {
        Board board = TestBoards.FromRows("GB", "*B", "R.");

        IReadOnlyList<int> chain = _collector.CollectCells(board, 2, 0);

        Assert.Equal([Id(board, 0, 1), Id(board, 1, 1), Id(board, 1, 0)], chain);
    }

    [Fact]
    public void AimingUnderARainbowFindsTheRainbowsChain()
    {
        Board board = TestBoards.FromRows("GB", "*B");

        IReadOnlyList<int> cells = _collector.FindCollectableCells(board, 2, 0, CellColor.Red);

        Assert.Equal([Id(board, 0, 1), Id(board, 1, 1), Id(board, 1, 0)], cells);
    }

    /// <summary>
    /// Around the rainbow at (1,0), the blue on the left and the red below stand alone and are
    /// dropped. Only the two yellows join it.
    /// </summary>
    [Fact]
    public void RainbowDropsALoneCellOfAnotherColour()
    {
        Board board = TestBoards.FromRows("B*Y", "GRY");

        IReadOnlyList<IReadOnlyList<int>> chains = _collector.CollectCells(board, [Id(board, 1, 0)]);

        Assert.Equal([Id(board, 1, 0), Id(board, 2, 0), Id(board, 2, 1)], Assert.Single(chains));
    }

    /// <summary>
    /// The first chain ends on the rainbow at (3,0) without running on into the blues. That rainbow
    /// then starts its own chain, so it appears in both while the greens appear in one.
    /// </summary>
    [Fact]
    public void TwoRainbowsDoNotShareAGroup()
    {
        Board board = TestBoards.FromRows("*GG*B", "....B");

        IReadOnlyList<IReadOnlyList<int>> chains = _collector.CollectCells(board, [Id(board, 0, 0), Id(board, 3, 0)]);

        Assert.Equal(2, chains.Count);
        Assert.Equal([Id(board, 0, 0), Id(board, 1, 0), Id(board, 2, 0), Id(board, 3, 0)], chains[0]);
        Assert.Equal([Id(board, 3, 0), Id(board, 4, 0), Id(board, 4, 1)], chains[1]);
    }

    [Fact]
    public void RainbowsOfThePiecesChainAddTheirGroupsOneAfterAnother()
    {
        // The piece at (1,1) reaches both rainbows. The right one only finds a lone blue, which it drops but keeps
        // visited; the left one brings the greens.
        Board board = TestBoards.FromRows("GGB", "*R*");

        IReadOnlyList<int> chain = _collector.CollectCells(board, 1, 1);

        Assert.Equal([Id(board, 1, 1), Id(board, 2, 1), Id(board, 0, 1), Id(board, 0, 0), Id(board, 1, 0)], chain);
    }

    /// <summary>
    /// The second start was already taken by the first start's flood, so it must not yield a second
    /// chain.
    /// </summary>
    [Fact]
    public void StartsInOneGroupReturnItOnce()
    {
        Board board = TestBoards.FromRows("RRR", "GBG");

        IReadOnlyList<IReadOnlyList<int>> chains = _collector.CollectCells(board, [Id(board, 0, 0), Id(board, 2, 0)]);

        Assert.Equal([Id(board, 0, 0), Id(board, 1, 0), Id(board, 2, 0)], Assert.Single(chains));
    }

    [Fact]
    public void RightBranchOfARainbowIsExploredFirst()
    {
        // The rainbow at (1,1) is reached through the red on the right before the blue below gets its turn.
        Board board = TestBoards.FromRows("*R", "B*");

        IReadOnlyList<IReadOnlyList<int>> chains = _collector.CollectCells(board, [Id(board, 0, 0)]);

        Assert.Equal([Id(board, 0, 0), Id(board, 1, 0), Id(board, 1, 1)], Assert.Single(chains));
    }

    /// <summary>
    /// From (1,0) the flood finishes the whole right arm down to (2,2) before it turns left to
    /// (0,0) and goes down that arm.
    /// </summary>
    [Fact]
    public void FloodIsDepthFirstRightLeftBelowAbove()
    {
        Board board = TestBoards.FromRows("RRR", "R.R", "R.R");

        IReadOnlyList<int> chain = _collector.CollectCells(board, 0, 1);

        int[] expected =
        [
            Id(board, 1, 0), Id(board, 2, 0), Id(board, 2, 1), Id(board, 2, 2), Id(board, 0, 0), Id(board, 0, 1), Id(board, 0, 2),
        ];
        Assert.Equal(expected, chain);
    }

    /// <summary>
    /// All 16 * 256 = 4096 cells are green and connected, so a flood from the bottom of column 3
    /// must return them all; a recursive one could nest thousands of calls deep.
    /// </summary>
    [Fact]
    public void AHugeRegionIsFloodedWithoutRecursion()
    {
        var board = new Board(new RandomSource(1));
        var columns = Enumerable.Range(0, 16).Select(_ => Enumerable.Repeat(CellColor.Green, 256).ToList()).ToList();
        board.Create(columns, 16);

        Assert.Equal(16 * 256, _collector.CollectCells(board, 255, 3).Count);
    }

    [Fact]
    public void AgreesWithThePlainRecursiveRules()
    {
        var reference = new ReferenceCollector();
        Gen.Select(RandomBoards.Rows(5, 6, 4), Gen.Int[0, 4], Gen.Enum<CellColor>())
            .Sample((rows, column, color) =>
            {
                // An aimed piece has a colour, so the generated None is skipped.
                if (color == CellColor.None)
                {
                    return;
                }

                Board board = TestBoards.FromRows(rows);
                // The row just below the tail is where an aimed piece would land.
                int count = board.GetColumnCount(column);
                Assert.Equal(reference.Find(board, count, column, color), _collector.FindCollectableCells(board, count, column, color));
                var all = new List<int>();
                for (int c = 0; c < board.BOARD_SIZE; c++)
                {
                    for (int r = 0; r < board.GetColumnCount(c); r++)
                    {
                        all.Add(board.GetCellId(c, r));
                        Assert.Equal(reference.Collect(board, r, c), _collector.CollectCells(board, r, c));
                    }
                }

                // Here the whole board is the start list, column by column and top down, which
                // makes overlapping groups and shared rainbows likely.
                List<List<int>> expected = reference.Collect(board, all);
                IReadOnlyList<IReadOnlyList<int>> actual = _collector.CollectCells(board, all);
                Assert.Equal(expected.Count, actual.Count);
                for (int i = 0; i < expected.Count; i++)
                {
                    Assert.Equal(expected[i], actual[i]);
                }
            }, iter: 400, threads: 1);
    }

    /// <summary>
    /// Takes the column first, while the collector's row and column overloads take the row first.
    /// </summary>
    private static int Id(Board board, int col, int row) => board.GetCellId(col, row);
}
