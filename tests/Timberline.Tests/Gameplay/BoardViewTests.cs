/*
 * Checks that the board view stays in step with the board model: layout and shrink, touch to
 * column, descent, pooling, highlights and the aim line. Each test shows a board on its own stage,
 * changes the model through view.Board, and reads the result back from transforms, sprites and
 * counters. Time passes only when the stage runs frames, so a test sees the state just after a
 * call first and the animated state later. The helpers at the end compare positions within a
 * tolerance and walk the whole board to match each view with its model cell.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests read static
/// state such as GameFlow.Instance, which a second stage running at the same time could replace.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class BoardViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// stage and Dispose ends it.
    /// </summary>
    private readonly ViewStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Nine columns fit at full size. Twelve give 704 / 921, about 0.7644, and sixteen give 704 /
    /// 1229, about 0.5728; the fit is compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(9, 1f)]
    [InlineData(12, 704f / 921f)]
    [InlineData(16, 704f / 1229f)]
    public void AWideBoardShrinksToTheGameAreaAndMovesInTheModelsUnits(int columns, float fit)
    {
        BoardView view = _stage.ShowBoard();
        view.Board.Create([.. Enumerable.Range(0, columns).Select(_ => new List<CellColor> { CellColor.Red, CellColor.Blue })], columns);
        Assert.Equal(fit, view.Fit, 4);
        Assert.Equal(new Vector2(fit, fit), view.RootCells!.LocalScale);

        // The root's height reads back in cells of the model, whatever the shrink; on screen it moves the shrunk way.
        float start = view.RootY;
        float anchored = view.RootCells.AnchoredPosition.Y;
        // With twelve columns, lowering the root by 154 model units moves its anchored position by
        // only about 117.7, which is 154 times 0.7644.
        view.RootY = start - 154f;
        Assert.Equal(start - 154f, view.RootY, 3);
        Assert.Equal(anchored - (154f * fit), view.RootCells.AnchoredPosition.Y, 3);

        // A narrow board afterwards is laid out at full size again, from the same place.
        view.RootY = start;
        view.Board.Create([.. Enumerable.Range(0, 7).Select(_ => new List<CellColor> { CellColor.Red })], 7);
        Assert.Equal(1f, view.Fit);
        Assert.Equal(anchored, view.RootCells.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// With cells of 100 and gaps of 10 the step is 110, so x is -440 + 110 * col and y is -60 -
    /// 110 * row. Column 1, row 2 gives -330 and -280.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -440f, -60f)]
    [InlineData(8, 0, 440f, -60f)]
    [InlineData(4, 0, 0f, -60f)]
    [InlineData(1, 2, -330f, -280f)]
    [InlineData(8, 11, 440f, -1270f)]
    public void CellsSitOnTheirColumnAndRow(int col, int row, float x, float y)
    {
        BoardView view = SizedBoard(rows: 12);

        // Nine cells of 100 and eight gaps of 10 make 980. LeftBoard is the centre of the first
        // column, not the edge: -490 + 50 = -440.
        Assert.Equal(980f, view.Board.BoardW);
        Assert.Equal(-440f, view.Board.LeftBoard);
        Assert.Equal(new Vector2(x, y), view.GetPositionAtCell(col, row));
        Cell cell = view.GetCell(col, row);
        Assert.Equal(new Vector2(x, y), cell.Transform.LocalPosition);
        // World positions pass through the root's transform, which can round, so they are compared
        // within a tolerance while the local ones must match exactly.
        AssertNear(view.RootCells!.TransformPoint(new Vector2(x, y)), view.GetWorldPositionAtCell(col, row));
        AssertNear(view.GetWorldPositionAtCell(col, row), cell.Transform.Position);
    }

    /// <summary>
    /// Columns start every 110 units from the left edge at -490, and the gap belongs to the column
    /// on its left: -381 is still column 0 and -379 is column 1. At 600 the division gives 9, which
    /// is held to 8; -500 is held to 0.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0)]
    [InlineData(-489f, 0)]
    [InlineData(-381f, 0)]
    [InlineData(-379f, 1)]
    [InlineData(0f, 4)]
    [InlineData(100f, 5)]
    [InlineData(489f, 8)]
    [InlineData(600f, 8)]
    public void ATouchFallsInTheColumnUnderItAndLeftOrRightOfTheBoardInTheEdgeOne(float boardX, int column)
    {
        BoardView view = SizedBoard(rows: 1);
        // The touch lies above the only row, so the column has to come from the horizontal
        // position alone.
        Vector2 world = view.Transform.TransformPoint(new Vector2(boardX, 123f));

        Assert.Equal(column, view.GetColumnAtScreenPos(_stage.ScreenOf(world)));
    }

    [Fact]
    public void TheLimitLineLiesOnTheCentreLineAtTheHeightOfItsRow()
    {
        BoardView view = SizedBoard(rows: 1);

        // Row 7 holds no cell on this one-row board, so the height must come from the layout and
        // not from a view. Column 3 is an arbitrary choice, since a row has one height in all
        // columns.
        AssertNear(view.RootCells!.TransformPoint(new Vector2(0f, view.GetPositionAtCell(3, 7).Y)), view.GetLimitRowPosition(7));
        Assert.Equal(view.GetPositionAtCell(6, 0), view.ColumnPosition(6));
    }

    [Fact]
    public void TheBoardMovesDownLinearlyAndIsMovingUntilItArrives()
    {
        BoardView view = _stage.ShowBoard();
        Board board = view.Board;
        board.Create(TestBoards.Columns("RGBRGBRGB", "GBRGBRGBR"), 9);
        float start = view.RootY;
        Assert.Equal(view.StartRootY, start);

        // A move of half a cell still asks for one whole row. The callback runs inside MoveDown,
        // before any frame, which is why the first sample below already includes the inserted gap.
        board.MoveDown(0.5f, rows =>
        {
            Assert.Equal(1, rows);
            board.InsertExtraRow(new CellColor[9]);
        }, 0.1f);
        Assert.True(board.IsMoving);
        Assert.True(view.IsMoving);

        // The inserted row lowered the root by one gap at once; the move itself is half a cell.
        float from = start - view.Spacing.Y;
        float target = from - (view.CellSize.Y * 0.5f);
        var seen = new List<float> { view.RootY };
        // The cap of 30 samples ends the loop if the board never arrives; the IsMoving check after
        // it then fails instead of the test hanging.
        while (board.IsMoving && seen.Count < 30)
        {
            _stage.RunFrames(1);
            seen.Add(view.RootY);
        }

        Assert.False(view.IsMoving);
        Assert.Equal(target, view.RootY, 3);
        Assert.Equal(from, seen[0]);
        // The first sample is taken before any frame, so 7 to 10 samples mean that a duration of
        // 0.1 took six to nine frames.
        Assert.InRange(seen.Count, 7, 10);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] <= seen[i - 1], "the board only goes down");
        }

        // Even steps: a linear move.
        AssertNear(seen[2] - seen[1], seen[3] - seen[2], 0.01f);
    }

    [Fact]
    public void MovesThatOverlapAddUpAndTheBoardMovesUntilTheLastArrives()
    {
        BoardView view = _stage.ShowBoard();
        Board board = view.Board;
        board.Create(TestBoards.Columns("RGBRGBRGB"), 9);
        float start = view.RootY;
        board.MoveDown(1f, rows => board.InsertExtraRow(new CellColor[9]), 0.5f);
        _stage.RunFrames(3);

        // The short move starts later but ends first: the ten frames below are enough for its 0.1,
        // not for what is left of the 0.5. IsMoving must therefore wait for all moves, not just
        // the latest.
        board.MoveDown(1f, rows => board.InsertExtraRow(new CellColor[9]), 0.1f);
        _stage.RunFrames(10);
        Assert.True(board.IsMoving, "the first, longer move is still on its way");
        Assert.True(_stage.RunUntil(() => !board.IsMoving));

        // Each move adds one gap when its row is inserted and one cell height as it travels, so
        // two moves lower the root by two of each.
        Assert.Equal(start - (2f * view.Spacing.Y) - (2f * view.CellSize.Y), view.RootY, 3);
    }

    [Fact]
    public void ResetPutsEveryViewBackAndTheRootAtItsStart()
    {
        BoardView view = _stage.ShowBoard();
        Board board = view.Board;
        // Counted before the board takes any view, so the later comparison also covers the views
        // used by the inserted row.
        int idle = view.IdleViews;
        board.Create(TestBoards.Columns("RGBRGBRGB", "GBRGBRGBR", "BRGBRGBRG"), 9);
        board.MoveDown(0.5f, rows => board.InsertExtraRow(new CellColor[9]), 1f);
        _stage.RunFrames(5);

        board.Reset();

        Assert.Equal(idle, view.IdleViews);
        Assert.Equal(view.StartRootY, view.RootY);
        Assert.False(board.IsMoving);
        // The reset came five frames into a move of duration 1. Running on shows that the rest of
        // that move no longer pushes the root.
        _stage.RunFrames(60);
        Assert.Equal(view.StartRootY, view.RootY);
    }

    [Fact]
    public void ViewsComeFromThePoolAndGoBackToIt()
    {
        BoardView view = _stage.ShowBoard();
        Board board = view.Board;
        board.Create(TestBoards.Columns("R"), 9);
        Cell first = view.GetCell(0, 0);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal("Red", first.SceneObject.Name);

        var ids = new ColumnMap<int>();
        ids.GetOrAdd(0).Add(0);
        board.ClearCells(ids);
        Assert.False(first.SceneObject.ActiveSelf);

        // Objects are never made during play: what went back comes out again.
        var seen = new HashSet<Cell>();
        // After the clear every view is idle, the first cell included. Inserting exactly this many
        // cells drains the pool, so that cell must turn up whatever order the pool hands views out
        // in.
        int made = view.IdleViews;
        for (int i = 0; i < made; i++)
        {
            board.InsertTail(1, CellColor.Blue);
            seen.Add(view.GetCell(1, i));
        }

        Assert.Contains(first, seen);
        Assert.Equal(0, view.IdleViews);
        Assert.Equal("Blue", first.SceneObject.Name);
        Assert.Equal(ViewStage.Art.GetSprite(GameArt.CellName(3)), ((CellObject)first).Image!.Sprite);
    }

    [Fact]
    public void DraggingToAnotherColumnChangesOnlyTheHighlightsThatNoLongerOrNotYetApply()
    {
        BoardView view = _stage.ShowBoard();
        Board board = view.Board;
        board.Create(TestBoards.Columns("RRRR"), 9);
        Sprite red = Cell(1);
        Sprite redLit = Lit(1);
        int a = board.GetCellId(0, 0), b = board.GetCellId(1, 0), c = board.GetCellId(2, 0), d = board.GetCellId(3, 0);

        view.HighlightCollectableCells([a, b, c]);
        Assert.Equal([redLit, redLit, redLit, red], Sprites(view, 4));

        // The first cell leaves the set, the last one joins, and the middle two stay lit
        // throughout.
        view.HighlightCollectableCells([b, c, d]);
        Assert.Equal([red, redLit, redLit, redLit], Sprites(view, 4));
        // Keys are sorted because a dictionary promises no order; the expected list relies on ids
        // rising from column to column.
        Assert.Equal([b, c, d], view.HighlightedCells.Keys.Order());

        // Cells that stayed lit were left alone, so they still know their own picture.
        view.UnHighlightCollectableCells();
        Assert.Equal([red, red, red, red], Sprites(view, 4));
        Assert.Empty(view.HighlightedCells);
    }

    [Fact]
    public void TheAimLineFollowsTheColumnAndKeepsTheColourChosenAtPickUp()
    {
        BoardView view = _stage.ShowBoard();
        view.Board.Create(TestBoards.Columns("RGB"), 9);
        Image line = view.AimImage!;

        view.SetAimLine(true, 2, CellColor.Blue);
        Assert.True(view.AimLine!.ActiveSelf);
        // Index 2 is the colour and not the column: blue is number 3 and the list starts at colour
        // 1. That is why the same entry is expected after the line moves to column 6.
        Assert.Equal(view.ColorAim[2], line.Color);
        float height = view.AimLine.Transform.Position.Y;

        view.SetAimLine(true, 6, CellColor.None);
        Assert.Equal(view.ColorAim[2], line.Color);
        Assert.Equal(view.GetWorldPositionAtCell(6, 0).X, view.AimLine.Transform.Position.X, 4);
        Assert.Equal(height, view.AimLine.Transform.Position.Y, 4);

        view.HighlightColumn(3);
        Assert.True(view.HighlightColumnObject!.ActiveSelf);
        Assert.Equal(view.GetWorldPositionAtCell(3, 0).X, view.HighlightColumnObject.Transform.Position.X, 4);
        view.StopHighlightColumn();
        view.SetAimLine(false, 6, CellColor.None);
        Assert.False(view.HighlightColumnObject.ActiveSelf);
        Assert.False(view.AimLine.ActiveSelf);
    }

    [Fact]
    public void TheViewListsStayParallelToTheModelThroughAGameOfMoves()
    {
        BoardView view = _stage.ShowBoard();
        _stage.ShowPlay();
        Board board = view.Board;
        // A fixed seed makes the whole game repeatable, so a failure comes back on the next run.
        var random = new RandomSource(11);
        CellColor[] colors = [CellColor.Red, CellColor.Green, CellColor.Blue];
        var columns = new List<List<CellColor>>();
        for (int c = 0; c < 9; c++)
        {
            columns.Add([.. Enumerable.Range(0, 4).Select(_ => colors[random.Range(0, 3)])]);
        }

        board.Create(columns, 9);
        GameConfigs configs = BuiltInGameConfigs.Create();
        var runner = new SceneObject(_stage.Game.Host, "Runner").AddComponent<Runner>();
        var collect = new CollectController();
        int scored = 0;
        collect.Init(board, configs, runner.RunRoutine, null, points => scored += points);

        for (int move = 0; move < 40; move++)
        {
            int column = random.Range(0, 9);
            // Columns of 13 or more cells take no further cell. The skipped move still counts
            // towards the 40, and it also skips the descent and the check below.
            if (board.GetColumnCount(column) > 12)
            {
                continue;
            }

            board.InsertTail(column, colors[random.Range(0, 3)]);
            collect.OnInsertCell(column);
            Assert.True(_stage.RunUntil(collect.IsFinishEffect, 900), "the move settles");
            // The board descends after moves 6, 13, 20, 27 and 34, unless that move was skipped.
            if (move % 7 == 6)
            {
                board.MoveDown(0.5f, rows =>
                {
                    for (int r = 0; r < rows; r++)
                    {
                        board.InsertExtraRow([.. Enumerable.Range(0, 9).Select(_ => colors[random.Range(0, 3)])]);
                    }
                }, 0.1f);
                Assert.True(_stage.RunUntil(() => !board.IsMoving));

            }

            // Checked only once chains and descent have settled, because a view in flight is away
            // from its cell's place.
            AssertViewsParallel(view);
        }

        // Without any score the game would have tested insertions only, never the removal of cells
        // and the shifting that follows.
        Assert.True(scored > 0, "the moves made chains");
    }

    /// <summary>
    /// Walks each column and demands as many views as model cells, each view active, showing the
    /// sprite of its model colour and resting at its cell's position. Call it only when nothing is
    /// moving.
    /// </summary>
    internal static void AssertViewsParallel(BoardView view)
    {
        Board board = view.Board;
        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            IReadOnlyList<ICellView> views = board.GetColumnViews(c);
            Assert.Equal(board.GetColumnCount(c), views.Count);
            for (int r = 0; r < views.Count; r++)
            {
                var cell = (CellObject)views[r];
                Assert.True(cell.SceneObject.ActiveInHierarchy);
                Assert.Equal(GameFlow.Instance!.GetCellSprite(board.GetCellColor(c, r)), cell.Image!.Sprite);
                AssertNear(board.GetPositionAtCell(c, r), cell.Transform.LocalPosition, 0.05f);
            }
        }
    }

    /// <summary>
    /// Compares by straight-line distance, so an error on both axes adds up. A NaN coordinate fails
    /// too, since NaN is never within the tolerance.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.0005f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Shares its name with the type Cell. Declarations such as the one in the layout test still
    /// mean the type, because C# ignores methods where a type is expected.
    /// </summary>
    private static Sprite Cell(int color) => ViewStage.Art.GetSprite(GameArt.CellName(color));

    private static Sprite Lit(int color) => ViewStage.Art.GetSprite(GameArt.HighlightName(color));

    private static Sprite?[] Sprites(BoardView view, int columns) =>
        [.. Enumerable.Range(0, columns).Select(c => ((CellObject)view.GetCell(c, 0)).Image!.Sprite)];

    /// <summary>
    /// Round sizes, cells of 100 with gaps of 10, keep the expected coordinates easy to work out by
    /// hand. The board has nine columns of equal height.
    /// </summary>
    private BoardView SizedBoard(int rows)
    {
        BoardView view = _stage.ShowBoard(new Vector2(100f, 100f), new Vector2(10f, 10f));
        var columns = Enumerable.Range(0, 9).Select(_ => Enumerable.Repeat(CellColor.Red, rows).ToList()).ToList();
        view.Board.Create(columns, 9);
        return view;
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that the collect controller can be given a
    /// RunRoutine to start its routines with.
    /// </summary>
    private sealed class Runner : Component
    {
    }
}
