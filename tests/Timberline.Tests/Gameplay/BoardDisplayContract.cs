/*
 * Holds one set of display tests and runs it against two displays. The abstract class drives a
 * board or the display directly, and each subclass supplies the display, a way to let animations
 * end, and a way to read a view's place and colour. xUnit makes a new instance for each test, so
 * every test starts with its own display. A test added to the base class runs on both.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// What the board model may count on from any display: views that show their colour at their place, a move down
/// that lowers the root by its height and calls back once, and nothing calling back once the animations are stopped.
/// Run on the board screen and on the headless display.
/// </summary>
public abstract class BoardDisplayContract : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test; a subclass that owns a stage overrides it.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    protected abstract IBoardDisplay Display { get; }

    /// <summary>Runs until every animation that was started has ended.</summary>
    protected abstract void Settle();

    /// <summary>
    /// Must answer in the same coordinates as `Board.GetPositionAtCell`, because the two are
    /// compared exactly.
    /// </summary>
    protected abstract Vector2 PositionOf(ICellView view);

    protected abstract bool Shows(ICellView view, CellColor color);

    [Fact]
    public void ABoardOnTheDisplayHasAViewOfEveryCellShowingItsColourAtItsPlace()
    {
        var board = new Board(new RandomSource(1), Display);
        board.Create(TestBoards.Columns("RGBYP", "GB*RG", "B**GR"), 5);
        // Adds one view after creation, so that both ways of getting a view are covered; column 1
        // then holds four cells.
        board.InsertTail(1, CellColor.Black);

        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            IReadOnlyList<ICellView> views = board.GetColumnViews(c);
            Assert.Equal(board.GetColumnCount(c), views.Count);
            for (int r = 0; r < views.Count; r++)
            {
                Assert.True(Shows(views[r], board.GetCellColor(c, r)), $"the view at ({c},{r}) does not show {board.GetCellColor(c, r)}");
                Assert.Equal(board.GetPositionAtCell(c, r), PositionOf(views[r]));
            }
        }
    }

    [Fact]
    public void AMoveDownLowersTheRootByItsHeightAndCallsBackOnce()
    {
        float height = Display.CellSize.Y * 1.5f;
        // Taken before the move: once the root is lower by `height`, the board point (10, 0) must
        // lie where (10, -height) lay.
        Vector2 below = Display.ToWorld(new Vector2(10f, -height));
        float rootBefore = Display.RootY;
        int finished = 0;

        Display.StartMoveDown(height, 0.1f, () => finished++);
        Settle();

        Assert.Equal(1, finished);
        Assert.Equal(rootBefore - height, Display.RootY, 3);
        BoardViewTests.AssertNear(below, Display.ToWorld(new Vector2(10f, 0f)), 0.001f);
    }

    [Fact]
    public void OnceTheAnimationsAreStoppedNothingCallsBack()
    {
        int finished = 0;
        Display.StartMoveDown(Display.CellSize.Y, 0.5f, () => finished++);
        // A display that finishes at once has already called back by now, so the baseline may be
        // 1. Only a later change counts as a failure.
        int atStop = finished;

        Display.StopAnimations();
        Settle();

        Assert.Equal(atStop, finished);
    }
}

public sealed class HeadlessBoardDisplayContractTests : BoardDisplayContract
{
    private readonly HeadlessBoardDisplay _display = new();

    protected override IBoardDisplay Display => _display;

    /// <summary>
    /// Nothing to wait for: the headless display has moved and called back by the time
    /// `StartMoveDown` returns.
    /// </summary>
    protected override void Settle()
    {
    }

    protected override Vector2 PositionOf(ICellView view) => ((HeadlessCellView)view).LocalPosition;

    protected override bool Shows(ICellView view, CellColor color) => ((HeadlessCellView)view).Color == color;
}

[Collection(TestCollections.SHARED_STATICS)]
public sealed class BoardViewContractTests : BoardDisplayContract
{
    private readonly ViewStage _stage = new();
    private readonly BoardView _view;

    public BoardViewContractTests()
    {
        // The stage comes from a field initialiser, which runs before this body, so it exists when
        // the board is shown.
        _view = _stage.ShowBoard();
    }

    protected override IBoardDisplay Display => _view;

    public override void Dispose()
    {
        _stage.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The frames must outlast the longest move the base tests start, 0.5, or the move would not
    /// have ended and a late callback would go unseen.
    /// </summary>
    protected override void Settle() => _stage.RunFrames(90);

    protected override Vector2 PositionOf(ICellView view) => ((Cell)view).Transform.LocalPosition;

    /// <summary>
    /// The screen view holds no colour to compare here, so its sprite is matched with the art named
    /// for the colour's number.
    /// </summary>
    protected override bool Shows(ICellView view, CellColor color) =>
        ((CellObject)view).Image!.Sprite == ViewStage.Art.GetSprite(GameArt.CellName((int)color));
}
