/*
 * Checks the layer that throws pieces off the board: how throws gather into bursts, which way and
 * how steeply they fly, when they count as off screen, and how they return to the pool. Each test
 * throws pieces, runs frames on a headless stage and reads the layer's requests, counters or scene
 * objects. Pieces thrown before the same frame share one request, so where a test puts RunFrames
 * decides what a burst contains.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// The layer is reached through a static Instance, so these tests must not run beside others that
/// replace it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class ThrowWoodenPiecePlayerTests : IDisposable
{
    private readonly ViewStage _stage;
    private readonly ThrowWoodenPiecePlayer _layer;

    public ThrowWoodenPiecePlayerTests()
        : this(1)
    {
    }

    /// <summary>
    /// Lets a test build further fixtures with seeds of its own, since xUnit creates the test class
    /// through the public constructor. The screens are shown before Instance is read.
    /// </summary>
    private ThrowWoodenPiecePlayerTests(int seed)
    {
        _stage = new ViewStage(seed);
        _stage.ShowBoard();
        _stage.ShowPlay();
        _layer = ThrowWoodenPiecePlayer.Instance!;
    }

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ABurstOverEveryColumnSplitsWithTwoColumnsAtLeastOnEachSide(int seed)
    {
        // The fixture's own stage already exists with seed 1, so everything below goes through
        // test and not through the fields.
        using var test = new ThrowWoodenPiecePlayerTests(seed);
        for (int col = 0; col < test._layer.NumCols; col++)
        {
            test._layer.ThrowPiece(new Vector2(col * 0.7f - 3f, 0f), col, CellColor.Red);
            // A second piece per column, so that the check below can compare two directions within
            // one column.
            test._layer.ThrowPiece(new Vector2(col * 0.7f - 3f, 0.7f), col, CellColor.Blue);
        }

        test._stage.RunFrames(1);

        ThrowRequest request = Assert.Single(test._layer.FlyingRequests);
        int[] sides = [.. request.Columns.Take(test._layer.NumCols).Select(c => Math.Sign(c.Elements[0].v.X))];

        // One switch of side, from flying left to flying right, with two columns at least on either side of it.
        Assert.All(request.Columns.Take(test._layer.NumCols), c => Assert.Equal(Math.Sign(c.Elements[0].v.X), Math.Sign(c.Elements[1].v.X)));
        // The first column flying right, or -1 when there is none, which the range check then
        // refuses. With nine columns a split of 4 means 0 to 3 fly left and 4 to 8 fly right.
        int split = Array.IndexOf(sides, 1);
        Assert.InRange(split, 2, test._layer.NumCols - 2);
        Assert.All(sides[..split], s => Assert.Equal(-1, s));
        Assert.All(sides[split..], s => Assert.Equal(1, s));
        Assert.All(request.Columns.Take(test._layer.NumCols), c => Assert.True(c.Elements[0].v.Y > 0f, "pieces are thrown upwards"));
    }

    [Fact]
    public void AOneColumnBurstGoesToOneSideChosenByChanceAndSpreadsWider()
    {
        var sides = new HashSet<int>();
        var spreads = new List<float>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var test = new ThrowWoodenPiecePlayerTests(seed);
            for (int i = 0; i < 4; i++)
            {
                test._layer.ThrowPiece(new Vector2(0f, i * 0.7f), 4, CellColor.Green);
            }

            test._stage.RunFrames(1);
            ThrowWoodenPiecePlayer.Column column = Assert.Single(test._layer.FlyingRequests).Columns[4];
            int side = Math.Sign(column.Elements[0].v.X);
            Assert.All(column.Elements.Take(4), e => Assert.Equal(side, Math.Sign(e.v.X)));
            sides.Add(side);
            // The absolute X folds left throws onto right ones, so the angle above the horizontal
            // compares with MaxAngle on either side.
            float angle = MathF.Atan2(column.Elements[0].v.Y, MathF.Abs(column.Elements[0].v.X)) * 180f / MathF.PI;
            spreads.Add(test._layer.MaxAngle - angle);
        }

        // Twelve seeds must between them produce both sides.
        Assert.Equal(2, sides.Count);
        Assert.All(spreads, s => Assert.InRange(s, -0.01f, (4f * DefaultStepAngle()) + 0.01f));
        // Staying within four steps is not enough: at least one seed must spread by more than a
        // single step.
        Assert.Contains(spreads, s => s > DefaultStepAngle());
    }

    [Fact]
    public void PiecesThrownInTwoFramesMakeTwoBursts()
    {
        _layer.ThrowPiece(Vector2.Zero, 1, CellColor.Red);
        _layer.ThrowPiece(Vector2.Zero, 2, CellColor.Red);
        _stage.RunFrames(1);
        _layer.ThrowPiece(Vector2.Zero, 6, CellColor.Blue);
        _stage.RunFrames(1);

        Assert.Equal(2, _layer.FlyingBursts);
        // Two pieces were thrown before the first frame and one before the second, with the older
        // burst listed first.
        Assert.Equal([2, 1], _layer.FlyingRequests.Select(r => r.Count));
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(400f, 0f, false)]
    [InlineData(417.5f, 0f, false)]
    [InlineData(417.7f, 0f, true)]
    [InlineData(-417.7f, 0f, true)]
    [InlineData(0f, 697.5f, false)]
    [InlineData(0f, 697.7f, true)]
    [InlineData(0f, -697.7f, true)]
    public void APieceIsOffScreenOnlyAWholeSizeBeyondAnEdge(float x, float y, bool off)
    {
        _stage.RunFrames(1);
        _layer.ThrowPiece(Vector2.Zero, 0, CellColor.Red);
        _stage.RunFrames(1);
        // The cases rest on this size: 360 + 57.6 = 417.6 across and 640 + 57.6 = 697.6 up, so
        // 417.5 is still on screen and 417.7 is off.
        Assert.Equal(new Vector2(360f, 640f), _layer.HalfScreenSize);

        Assert.Equal(off, _layer.IsOutOfScreen(new Vector2(x, y), new Vector2(57.6f)));
    }

    [Fact]
    public void PiecesLeaveTheScreenAndComeBackToThePoolUnturnedAndUnscaled()
    {
        int idle = _layer.IdlePieces;
        for (int col = 0; col < 9; col++)
        {
            // Colours run from 1 to 6 and then start again, which leaves out the empty cell and
            // the rainbow.
            _layer.ThrowPiece(new Vector2(col * 0.7f - 3f, 2f), col, (CellColor)(1 + (col % 6)));
        }

        Assert.Equal(9, _layer.FlyingPieces);
        _stage.RunFrames(10);
        // All nine are still up after ten frames, so the wait below really watches them leave.
        Assert.Equal(9, _layer.FlyingPieces);

        Assert.True(_stage.RunUntil(() => _layer.FlyingBursts == 0, 600));
        Assert.Equal(0, _layer.FlyingPieces);
        Assert.Equal(idle, _layer.IdlePieces);
        // The sample piece has the same name but is the template, so it is left out.
        foreach (SceneObject piece in _layer.SceneObject.Children.Where(c => c.Name == "Piece" && c != _layer.RectTransSample!.SceneObject))
        {
            Assert.False(piece.ActiveSelf);
            Assert.Equal(0f, piece.Transform.LocalRotation);
            Assert.Equal(Vector2.One, piece.Transform.LocalScale);
        }
    }

    [Fact]
    public void LaterBurstsReuseThePiecesAndRequests()
    {
        ThrowBurstAndWait();
        // Counted after a first burst, so whatever that burst had to create is part of the
        // baseline.
        int objects = _layer.SceneObject.Children.Count;
        int idle = _layer.IdlePieces;

        for (int round = 0; round < 3; round++)
        {
            ThrowBurstAndWait();
        }

        Assert.Equal(objects, _layer.SceneObject.Children.Count);
        Assert.Equal(idle, _layer.IdlePieces);
    }

    [Fact]
    public void APieceShowsTheHighlightOfItsColour()
    {
        _layer.ThrowPiece(new Vector2(1f, 1f), 3, CellColor.Purple);
        // No frame has run yet: the thrown piece is active at once, and Single also proves that no
        // other child is.
        Image piece = _layer.SceneObject.Children.Select(c => c.GetComponent<Image>()!).Single(i => i.SceneObject.ActiveSelf);

        Assert.Same(ViewStage.Art.GetSprite(GameArt.HighlightName(4)), piece.Sprite);
        BoardViewTests.AssertNear(new Vector2(1f, 1f), piece.Transform.Position, 0.0005f);
    }

    [Fact]
    public void AColumnBeyondTheGridWidensItInsteadOfFailing()
    {
        _layer.ThrowPiece(Vector2.Zero, 11, CellColor.Red);
        _stage.RunFrames(1);

        // Columns count from zero, so column 11 needs twelve.
        Assert.Equal(12, _layer.NumCols);
        Assert.Equal(1, _layer.FlyingPieces);
    }

    /// <summary>
    /// Read from a fresh object, so the expected spread follows the class's default.
    /// </summary>
    private static float DefaultStepAngle() => new ThrowWoodenPiecePlayer().StepAngle;

    private void ThrowBurstAndWait()
    {
        for (int col = 0; col < 9; col++)
        {
            _layer.ThrowPiece(new Vector2(col * 0.7f - 3f, 2f), col, CellColor.Yellow);
        }

        Assert.True(_stage.RunUntil(() => _layer.FlyingPieces == 0, 600));
    }
}
