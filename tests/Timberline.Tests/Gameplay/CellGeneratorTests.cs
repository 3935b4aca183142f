/*
 * Checks the two colour generators: the hand, which deals from a shuffled bag, and the board
 * generator, which draws rows by weight while avoiding groups. Both take a seeded random source,
 * so a fixed seed repeats a run exactly. Fixed cases pin down the bag cycles and the weights,
 * while CsCheck samples sizes, boards and seeds for the rules that must hold on any board.
 * Generated cells are put into a real Board where groups have to be measured.
 */
using CsCheck;

namespace Timberline.Tests.Gameplay;

public sealed class CellGeneratorTests
{
    /// <summary>
    /// Kept in ascending enum order, because the tests compare it directly with sorted results.
    /// </summary>
    private static readonly CellColor[] _three = [CellColor.Red, CellColor.Green, CellColor.Blue];
    private static readonly CellColor[] _five = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BagDealsEveryColourOncePerCycle(int seed)
    {
        var hand = new BasicHandCellGenerator(new RandomSource(seed));
        hand.Reset(_three);

        // Six draws are two full bags of three. Each half is sorted on its own, since the order
        // within a bag is random and only its content is fixed.
        CellColor[] dealt = Enumerable.Range(0, 6).Select(_ => hand.RandomCell()).ToArray();

        Assert.Equal(_three, dealt[..3].Order());
        Assert.Equal(_three, dealt[3..].Order());
    }

    [Fact]
    public void AColourAddedMidCycleWaitsForTheNextCycle()
    {
        var hand = new BasicHandCellGenerator(new RandomSource(5));
        hand.Reset(_three);
        CellColor first = hand.RandomCell();

        hand.AddColor(CellColor.Yellow);
        // Added twice on purpose: the next cycle of four must still hold yellow only once.
        hand.AddColor(CellColor.Yellow);
        CellColor[] rest = [hand.RandomCell(), hand.RandomCell()];
        CellColor[] next = Enumerable.Range(0, 4).Select(_ => hand.RandomCell()).ToArray();

        Assert.Equal(_three, rest.Append(first).Order());
        Assert.Equal([.. _three, CellColor.Yellow], next.Order());
    }

    [Fact]
    public void AColourRemovedMidCycleMayStillComeUntilTheBagRefills()
    {
        var hand = new BasicHandCellGenerator(new RandomSource(9));
        hand.Reset(_three);

        // Reset has already filled the bag, so the first three draws still include green. The four
        // draws after it empty the two-colour bag twice, and both refills must leave green out.
        hand.RemoveColor(CellColor.Green);
        CellColor[] cycle = Enumerable.Range(0, 3).Select(_ => hand.RandomCell()).ToArray();
        CellColor[] after = Enumerable.Range(0, 4).Select(_ => hand.RandomCell()).ToArray();

        Assert.Equal(_three, cycle.Order());
        Assert.DoesNotContain(CellColor.Green, after);
    }

    [Fact]
    public void AHandWithoutColoursDealsNothingRatherThanFailing()
    {
        var hand = new BasicHandCellGenerator(new RandomSource(1));
        hand.Reset([]);

        Assert.Equal(CellColor.None, hand.RandomCell());
    }

    [Fact]
    public void ResetWithManyColoursMakesExactlyOneRareAndWithFewKeepsTheWeights()
    {
        var generator = new BoardCellGenerator(new RandomSource(4));
        generator.InitBoardGenerator(_five, 9);

        generator.ResetBoardGenerator(_five);
        // ToArray is needed here: a lazy query would read the weights after the second reset and
        // compare them with themselves.
        int[] weights = _five.Select(c => Weight(generator, c)).ToArray();
        generator.ResetBoardGenerator(_three);

        Assert.Equal([1, 6, 6, 6, 6], weights.Order());
        Assert.Equal(weights, _five.Select(c => Weight(generator, c)));
    }

    /// <summary>
    /// In the first case green and blue both count 4 against 10 reds, and green wins because its
    /// column comes first; the second case swaps the two. In the third, blue is the rarest with one
    /// cell. In the fourth, red and blue tie at 2 and red is met first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GBR", "GBR", "GBR", "GBR", "..R", "..R", "..R", "..R", "..R", "..R" }, CellColor.Green)]
    [InlineData(new[] { "BGR", "BGR", "BGR", "BGR", "..R", "..R", "..R", "..R", "..R", "..R" }, CellColor.Blue)]
    [InlineData(new[] { "RRB", "GG.", "GG." }, CellColor.Blue)]
    [InlineData(new[] { "RRB", "GGB", "GG." }, CellColor.Red)]
    public void WithFewColoursTheRarestColourMetFirstWeighsTwice(string[] rows, CellColor favoured)
    {
        var generator = new BoardCellGenerator(new RandomSource(4));
        generator.InitBoardGenerator(_three, 3);

        generator.RandomNextRow(TestBoards.FromRows(rows));

        Assert.Equal(_three.Select(c => c == favoured ? 2 : 1), _three.Select(c => Weight(generator, c)));
    }

    [Fact]
    public void AnEmptyBoardFavoursNoColour()
    {
        var generator = new BoardCellGenerator(new RandomSource(4));
        generator.InitBoardGenerator(_three, 3);
        var board = new Board(new RandomSource(1));
        board.Create([[], [], []], 3);

        // With no cell on the board there is no rarest colour, so all weights stay at 1.
        generator.RandomNextRow(board);

        Assert.Equal([1, 1, 1], _three.Select(c => Weight(generator, c)));
    }

    [Fact]
    public void TheRareColourComesUpRarely()
    {
        var generator = new BoardCellGenerator(new RandomSource(11));
        generator.InitBoardGenerator(_five, 9);
        generator.ResetBoardGenerator(_five);
        // Which colour becomes rare depends on the seed, so it is looked up by its weight. Single
        // also fails if there is not exactly one.
        CellColor rare = _five.Single(c => Weight(generator, c) == 1);
        var board = new Board(new RandomSource(1));
        board.Create(Enumerable.Range(0, 9).Select(_ => new List<CellColor>()).ToList(), 9);

        var counts = new Dictionary<CellColor, int>();
        for (int i = 0; i < 400; i++)
        {
            foreach (CellColor color in generator.RandomNextRow(board))
            {
                counts[color] = counts.GetValueOrDefault(color) + 1;
            }
        }

        // Weights of 6 against 1 suggest about six times as many cells over 3600 draws, so asking
        // for more than three times leaves room for chance. The rare colour may be missing from
        // the counts altogether and then counts as 0.
        Assert.All(_five.Where(c => c != rare), c => Assert.True(counts[c] > 3 * counts.GetValueOrDefault(rare)));
    }

    [Fact]
    public void InitialBoardsHoldNoGroupOfThree()
    {
        Gen.Select(Gen.Int[3, 6], Gen.Int[1, 12], Gen.Int[1, 12], Gen.Int)
            .Sample((colors, columns, rows, seed) =>
            {
                var generator = new BoardCellGenerator(new RandomSource(seed));
                // Black is appended as a sixth colour, so Take can give each palette size from 3
                // to 6.
                generator.InitBoardGenerator(_five.Append(CellColor.Black).Take(colors).ToArray(), columns);
                List<List<CellColor>> cells = generator.RandomInitialCells(rows);

                Assert.Equal(columns, cells.Count);
                Assert.All(cells, c => Assert.Equal(rows, c.Count));
                var board = new Board(new RandomSource(1));
                board.Create(cells, columns);
                // Whole-number division: a largest group of 0, 1 or 2 gives 0, and 3 or more gives
                // at least 1.
                Assert.Equal(0, Groups.LargestPlainGroup(board) / 3);
            }, iter: 300, threads: 1);
    }

    [Fact]
    public void NewRowsNeitherRepeatATopPairNorMakeAGroupOfThree()
    {
        Gen.Select(RandomBoards.Rows(7, 6, 3), Gen.Int)
            .Sample((rows, seed) =>
            {
                Board board = TestBoards.FromRows(rows);
                // A board that already holds a group of three cannot show whether the new row made
                // one, so the sample is dropped.
                if (Groups.LargestPlainGroup(board) >= 3)
                {
                    return;
                }

                var generator = new BoardCellGenerator(new RandomSource(seed));
                generator.InitBoardGenerator(_three, board.BOARD_SIZE);
                IReadOnlyList<CellColor> row = generator.RandomNextRow(board);

                for (int c = 0; c < board.BOARD_SIZE; c++)
                {
                    // The count is checked first because a column with fewer than two cells has no
                    // pair to read.
                    if (board.GetColumnCount(c) > 1 && board.GetCellColor(c, 0) == board.GetCellColor(c, 1))
                    {
                        Assert.NotEqual(board.GetCellColor(c, 0), row[c]);
                    }
                }

                // Inserted only after the pair check, since the new row becomes row 0 and pushes
                // the old top pair down.
                board.InsertExtraRow(row);
                Assert.True(Groups.LargestPlainGroup(board) < 3, string.Join("/", TestBoards.Rows(board)));
            }, iter: 400, threads: 1);
    }

    [Fact]
    public void NextRowIsOneListReused()
    {
        var generator = new BoardCellGenerator(new RandomSource(2));
        generator.InitBoardGenerator(_three, 2);
        Board board = TestBoards.FromRows("RG");

        // A caller that wants to keep a row has to copy it before asking for the next one, because
        // both results are the same list.
        Assert.Same(generator.RandomNextRow(board), generator.RandomNextRow(board));
    }

    /// <summary>
    /// Only the sizes are checked, as groups of three cannot be avoided with a single colour. An
    /// empty palette must also give full columns and a full row.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void FewerThanThreeColoursStillFillABoard(int colors)
    {
        var generator = new BoardCellGenerator(new RandomSource(2));
        generator.InitBoardGenerator(_three.Take(colors).ToArray(), 6);

        List<List<CellColor>> cells = generator.RandomInitialCells(6);
        var board = new Board(new RandomSource(1));
        board.Create(cells, 6);

        Assert.Equal(6, generator.RandomNextRow(board).Count);
    }

    /// <summary>
    /// Gives -1 for a colour the generator does not know, so a missing colour shows up as a wrong
    /// weight in the comparison.
    /// </summary>
    private static int Weight(BoardCellGenerator generator, CellColor color) =>
        generator.TryGetWeight(color, out int weight) ? weight : -1;
}
