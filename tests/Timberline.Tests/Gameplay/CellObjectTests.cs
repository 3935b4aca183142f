/*
 * Checks how one board cell's view shows a countdown, the pulse of a coming colour, a highlight
 * and a plain colour. xUnit makes a new instance for each test, so the constructor opens a fresh
 * stage and fills a small board every time, and Dispose closes the stage. The tests work on the
 * view at column 1, row 1, which starts out blue, and compare its sprites with the stage's shared
 * art.
 */
namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class CellObjectTests : IDisposable
{
    private readonly ViewStage _stage = new();
    private readonly BoardView _view;

    public CellObjectTests()
    {
        _view = _stage.ShowBoard();
        _view.Board.Create(TestBoards.Columns("RGB", "GBR"), 9);
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Looked up anew on each use, so a test that resets or recycles the view first keeps it in a
    /// local.
    /// </summary>
    private CellObject Cell => (CellObject)_view.GetCell(1, 1);

    private Image Overlay => Cell.ImageNextColor!;

    [Fact]
    public void TheCountdownShowsItsTurnsAndPulsesTheComingColour()
    {
        _view.Board.AddCountDownCell(_view.Board.GetCellId(1, 1), 6, CellColor.Purple);

        Assert.True(Cell.TurnObject!.SceneObject.ActiveSelf);
        Assert.Equal(ViewStage.Art.DigitSprites()[6], Cell.TurnObject.NumberImages[0].Sprite);
        Assert.True(Cell.IsPulsing);
        Assert.True(Overlay.SceneObject.ActiveSelf);
        Assert.Same(ViewStage.Art.GetSprite(GameArt.CellName(4)), Overlay.Sprite);

        // Half a second up to 0.9, half a second down, two seconds of rest, and again.
        var alphas = new List<float> { Overlay.Alpha };
        // 240 frames are four seconds, more than one cycle of 30 frames up, 30 down and 120 at
        // rest. Sample 200 therefore lies about 20 frames into the second rise.
        for (int frame = 0; frame < 240; frame++)
        {
            _stage.RunFrames(1);
            alphas.Add(Overlay.Alpha);
        }

        Assert.Equal(0f, alphas[0]);
        Assert.Equal(0.9f, alphas.Max(), 3);
        int peak = alphas.IndexOf(alphas.Max());
        Assert.InRange(peak, 29, 32);
        Assert.Equal(0f, alphas[62], 3);
        Assert.All(alphas[64..180], a => Assert.Equal(0f, a));
        Assert.True(alphas[200] > 0.2f, "the pulse comes back after its rest");
    }

    [Fact]
    public void ARunningPulseKeepsItsColour()
    {
        Cell.ShowEffectCountdown(CellColor.Yellow);
        _stage.RunFrames(10);
        float alpha = Overlay.Alpha;

        // The second call comes ten frames into the rise and must neither swap the picture nor
        // start the fade again from zero.
        Cell.ShowEffectCountdown(CellColor.Black);

        Assert.Same(ViewStage.Art.GetSprite(GameArt.CellName(5)), Overlay.Sprite);
        Assert.Equal(alpha, Overlay.Alpha);
    }

    [Fact]
    public void ShowingAColourClearsTheCountdownOfARecycledView()
    {
        _view.Board.AddCountDownCell(_view.Board.GetCellId(1, 1), 3, CellColor.Black);
        CellObject cell = Cell;

        cell.Show(CellColor.Blue);

        Assert.False(cell.IsPulsing);
        Assert.False(cell.TurnObject!.SceneObject.ActiveSelf);
        Assert.False(Overlay.SceneObject.ActiveSelf);
        Assert.Equal(1f, cell.Image!.Alpha);
        Assert.Same(ViewStage.Art.GetSprite(GameArt.CellName(3)), cell.Image.Sprite);
    }

    [Fact]
    public void AViewBackInThePoolStopsItsPulse()
    {
        _view.Board.AddCountDownCell(_view.Board.GetCellId(1, 1), 3, CellColor.Black);
        CellObject cell = Cell;

        _view.Board.Reset();

        Assert.False(cell.IsPulsing);
        Assert.False(cell.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHighlightRemembersThePictureToGoBackTo()
    {
        CellObject cell = Cell;
        cell.Highlight(CellColor.Red);
        Assert.Same(ViewStage.Art.GetSprite(GameArt.HighlightName(1)), cell.Image!.Sprite);

        cell.UnHighlight();
        // The board was filled with blue here, number 3, so that picture has to return.
        Assert.Same(ViewStage.Art.GetSprite(GameArt.CellName(3)), cell.Image.Sprite);
    }
}
