/*
 * Checks the effects played over the board: bounces, block shifts, merge flights, score texts and
 * streak badges. The constructor prepares a stage with a four-row board and takes the player from
 * its view. Effects that return a routine are started through the host's Routines, the others by a
 * direct call, and both advance only as the stage runs frames. Tests follow an effect through the
 * player's active lists or its callback, then check that its objects went back to the pool fit for
 * reuse.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class BounceCellPlayerTests : IDisposable
{
    private readonly ViewStage _stage = new();
    private readonly BoardView _view;
    private readonly BounceCellPlayer _player;

    /// <summary>
    /// Runs before every test case. The board is shown before play starts, and the player is read
    /// from the view only after both; the four rows give the tests cells at rows 0 to 3.
    /// </summary>
    public BounceCellPlayerTests()
    {
        _view = _stage.ShowBoard();
        _stage.ShowPlay();
        _player = _view.BouncePlayer!;
        _view.Board.Create(TestBoards.Columns("RGBRGBRGB", "GBRGBRGBR", "BRGBRGBRG", "RGBRGBRGB"), 9);
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void ABounceDipsAndComesBackBeforeItReportsItsEnd()
    {
        ICellView[] cells = [_view.GetCell(2, 3), _view.GetCell(4, 3)];
        Vector2 start = _view.GetCell(2, 3).Transform.LocalPosition;
        int finished = 0;
        float lowest = start.Y;

        _player.PlayBounceCells(cells, () => finished++);
        // Samples the height on every frame because the dip is over by the time the callback runs.
        // The limit of 60 frames stops the loop if the callback never comes.
        for (int frame = 0; frame < 60 && finished == 0; frame++)
        {
            _stage.RunFrames(1);
            lowest = MathF.Min(lowest, _view.GetCell(2, 3).Transform.LocalPosition.Y);
        }

        Assert.Equal(1, finished);
        // The lowest sample must match the full offset to three decimals, so some frame has to
        // land on the very bottom of the dip.
        Assert.Equal(start.Y - _player.BounceOffset, lowest, 3);
        BoardViewTests.AssertNear(start, _view.GetCell(2, 3).Transform.LocalPosition, 0.01f);
        // Runs well past the end to show that the callback is not called a second time.
        _stage.RunFrames(30);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AShiftedBlockEndsWithItsFirstCellOnTheTargetAndMovesRigidly()
    {
        ICellView[] block = [_view.GetCell(5, 2), _view.GetCell(5, 3)];
        Vector2 target = _view.GetWorldPositionAtCell(5, 0);
        // Measured before the shift and compared after it: the second cell has no target of its
        // own, so an unchanged gap is what proves that the block moved as one.
        float gap = ((Component)block[0]).Transform.Position.Y - ((Component)block[1]).Transform.Position.Y;
        bool finished = false;

        _player.PlayShiftUpBlock(block, target, () => finished = true);
        Assert.True(_stage.RunUntil(() => finished, 120));

        BoardViewTests.AssertNear(target, ((Component)block[0]).Transform.Position, 0.0005f);
        Assert.Equal(gap, ((Component)block[0]).Transform.Position.Y - ((Component)block[1]).Transform.Position.Y, 4);
    }

    [Fact]
    public void MergedCellsFlyIntoTheRainbowAndGoBackToThePool()
    {
        Vector2[] positions = [_view.GetWorldPositionAtCell(0, 0), _view.GetWorldPositionAtCell(1, 0), _view.GetWorldPositionAtCell(2, 0)];
        CellColor[] colors = [CellColor.Red, CellColor.Red, CellColor.Red];
        Vector2 target = _view.GetWorldPositionAtCell(1, 1);
        int called = 0;

        _stage.Game.Host.Routines.Run(null, _player.PlayMergeCell(positions, target, colors, 0.25f, () => called++));
        // No frame has run yet, so the routine must take its three cells as soon as it is started.
        Assert.Equal(3, _player.ActiveCells.Count);
        Assert.All(_player.ActiveCells, c => Assert.Equal(ViewStage.Art.GetSprite(GameArt.HighlightName(1)), ((CellObject)c).Image!.Sprite));
        // Counted while the first flight holds its cells, so any object made for that flight is
        // already included. The five later flights must leave this number unchanged.
        int objects = _player.CellSample!.SceneObject.Parent!.Children.Count;
        _stage.RunFrames(4);
        // The distance from the first position serves as the yardstick for all three cells. The
        // third starts equally far away, since columns 0 and 2 lie on either side of column 1.
        Assert.All(_player.ActiveCells, c => Assert.True(Vector2.Distance(c.Transform.Position, target) < Vector2.Distance(positions[0], target)));

        Assert.True(_stage.RunUntil(() => called > 0, 60));
        Assert.Equal(1, called);
        Assert.Empty(_player.ActiveCells);

        // Later flights take cells from the pool again: no new objects.
        for (int i = 0; i < 5; i++)
        {
            _stage.Game.Host.Routines.Run(null, _player.PlayMergeCell(positions, target, colors, 0.25f, () => called++));
            Assert.True(_stage.RunUntil(() => _player.ActiveCells.Count == 0, 60));
        }

        // One call from the first flight and one from each of the five later ones.
        Assert.Equal(6, called);
        Assert.Equal(objects, _player.CellSample.SceneObject.Parent.Children.Count);
    }

    [Fact]
    public void AResetDuringAMergeRemovesItsCellsAndKeepsItsCallbackFromRunning()
    {
        Vector2[] positions = [_view.GetWorldPositionAtCell(0, 0), _view.GetWorldPositionAtCell(1, 0)];
        int called = 0;
        _stage.Game.Host.Routines.Run(null, _player.PlayMergeCell(positions, Vector2.Zero, [CellColor.Blue, CellColor.Blue], 0.25f, () => called++));
        _stage.Game.Host.Routines.Run(null, _player.ShowBonusScore(90, 3, Vector2.Zero, 0f, CellColor.Blue));
        _stage.RunFrames(2);
        // Two flying cells and one score text.
        Assert.Equal(3, _player.ActiveObjects);

        _player.Reset();

        Assert.Equal(0, _player.ActiveObjects);
        Assert.All(positions, _ => Assert.DoesNotContain(_player.ActiveCells, c => c.SceneObject.ActiveSelf));
        // Sixty frames are more than a flight of 0.25 needs, so a callback that survived the reset
        // would have run by now.
        _stage.RunFrames(60);
        Assert.Equal(0, called);
        Assert.Equal(0, _player.ActiveObjects);
    }

    /// <summary>
    /// The text shows the points divided by the streak, in whole numbers: 100 over 3 gives 33x3 and
    /// drops the remainder. A streak of 1 shows the points alone.
    /// </summary>
    [Theory]
    [InlineData(30, 1, CellColor.Red, "30")]
    [InlineData(60, 2, CellColor.Green, "30x2")]
    [InlineData(90, 3, CellColor.Blue, "30x3")]
    [InlineData(100, 3, CellColor.Yellow, "33x3")]
    [InlineData(240, 1, CellColor.RainBow, "240")]
    public void AChainShowsItsBasePointsAndTheStreakInItsColour(int points, int streak, CellColor color, string text)
    {
        TextLabel label = _player.BonusScoreSample!;
        _player.SetupScoreBonusText(label, points, streak, color);

        Assert.Equal(text, label.Text);
        // The list of score colours starts at the colour numbered 1, so the index is one less than
        // the colour's number.
        Assert.Equal(GameArt.ScoreColors()[(int)color - 1], label.Color);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 60000f, 0f, -1f)]
    [InlineData(90000f, 0f, 1f, 0f)]
    [InlineData(-90000f, 0f, -1f, 0f)]
    public void AScoreShowsWhereItsChainIsButInsideTheAllowedArea(float x, float y, float edgeX, float edgeY)
    {
        Vector2 area = _player.BonusScoreArea;
        // The effect takes a world point, while the allowed area and the final check are in the
        // space of the sample's parent, so the case's coordinates are converted first.
        Vector2 world = _player.BonusScoreSample!.SceneObject.Parent!.Transform.TransformPoint(new Vector2(x, y));

        _stage.Game.Host.Routines.Run(null, _player.ShowBonusScore(30, 1, world, 0f, CellColor.Red));
        _stage.RunFrames(1);

        TextLabel text = Assert.Single(_player.ActiveScores);
        // An edge of 0 means that the coordinate passes through unchanged. For x the edge's sign
        // picks the side; for y it is only a flag, and area.Y is used as it stands.
        Vector2 expected = new(edgeX == 0f ? x : edgeX * area.X, edgeY == 0f ? y : area.Y);
        BoardViewTests.AssertNear(expected, text.Transform.LocalPosition, 0.01f);
        Assert.True(_stage.RunUntil(() => _player.ActiveScores.Count == 0, 120));
        // The faded text must be opaque again once it leaves the active list, or its next use
        // would start out dimmed.
        Assert.Equal(1f, text.GetComponent<OpacityGroup>()!.Alpha);
    }

    /// <summary>
    /// The second height lies far above the allowed area, so there the stack cannot simply grow
    /// upwards from the edge.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60000f)]
    public void TheChainsOfOneMoveStackTheirPointsWithoutCoveringEachOtherOnAPlate(float y)
    {
        Vector2 world = _player.BonusScoreSample!.SceneObject.Parent!.Transform.TransformPoint(new Vector2(10f, y));
        for (int streak = 1; streak <= 3; streak++)
        {
            // All three start at the same point before any frame runs, so each has to make room
            // for the ones already shown.
            _stage.Game.Host.Routines.Run(null, _player.ShowBonusScore(50 * streak, streak, world, 0f, CellColor.Blue));
        }

        _stage.RunFrames(1);
        Assert.Equal(3, _player.ActiveScores.Count);
        var rects = _player.ActiveScores.Select(t => (Centre: t.Transform.LocalPosition, t.PlaqueRect.Size)).ToList();
        for (int a = 0; a < rects.Count; a++)
        {
            Assert.True(rects[a].Centre.Y <= _player.BonusScoreArea.Y + 0.01f, "a stacked score left the allowed area");
            for (int b = a + 1; b < rects.Count; b++)
            {
                // Two plates cover each other only if their centres are closer than half the
                // summed sizes on both axes. With heights of 40 each, centres 40 apart just touch,
                // and that is allowed.
                Vector2 d = Vector2.Abs(rects[a].Centre - rects[b].Centre);
                bool overlap = d.X < (rects[a].Size.X + rects[b].Size.X) / 2f && d.Y < (rects[a].Size.Y + rects[b].Size.Y) / 2f;
                Assert.False(overlap, $"scores {a} and {b} cover each other");
            }
        }

        // Each sits on its dark plate, a little larger than its text.
        Assert.All(_player.ActiveScores, t => Assert.True(t.Plaque != null && t.PlaqueRect.Width > t.PreferredSize.X));
    }

    [Fact]
    public void AScoreFadesInFullyBeforeTwoThirdsOfItsAppearanceAndOutToAQuarter()
    {
        _stage.Game.Host.Routines.Run(null, _player.ShowBonusScore(30, 1, Vector2.Zero, 0f, CellColor.Red));
        var alphas = new List<float>();
        // Runs until the score has been seen and is gone again. The first condition keeps the loop
        // alive while no score has appeared yet, and 40 frames is the limit.
        for (int i = 0; i < 40 && (alphas.Count == 0 || _player.ActiveScores.Count > 0); i++)
        {
            _stage.RunFrames(1);
            if (_player.ActiveScores.Count > 0)
            {
                alphas.Add(_player.ActiveScores[0].GetComponent<OpacityGroup>()!.Alpha);
            }
        }

        Assert.Equal(0.25f, alphas[0], 3);
        Assert.Equal(1f, alphas.Max(), 3);
        Assert.True(alphas[^1] < 0.5f, "the text is fading out when it goes");
        // Looks for an alpha of exactly 1. If there is none IndexOf gives -1, which the range
        // below rejects as well.
        int full = alphas.IndexOf(1f);
        Assert.InRange(full, 1, 12);
    }

    /// <summary>
    /// Streak 2 takes the first badge, and the entry never goes beyond the badge count less three.
    /// With eight badges, streak 7 gives 7 - 2 = 5, and streak 20 is held at 5 too.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 0)]
    [InlineData(8, 3, 1)]
    [InlineData(8, 6, 4)]
    [InlineData(8, 7, 5)]
    [InlineData(8, 8, 5)]
    [InlineData(8, 20, 5)]
    [InlineData(3, 2, 0)]
    [InlineData(3, 9, 0)]
    public void AStreakPicksItsBadgeHeldBelowTheLastOnes(int badges, int streak, int entry)
    {
        // Each sprite gets a texture of its own, so the reference check below can tell exactly
        // which entry was picked.
        Sprite[] sprites = [.. Enumerable.Range(0, badges).Select(i => Sprite.Whole(new Texture(i + 100, 4, 4, $"badge{i}")))];
        var player = new SceneObject(_stage.Game.Host, "Effects", isRect: true).AddComponent(new BounceCellPlayer { SpriteStreaks = sprites });

        Assert.Same(sprites[entry], player.StreakSprite(streak));
    }

    [Fact]
    public void AStreakBadgeAppearsBelowTheCellsPlaysItsAnimationAndFallsOffTheScreen()
    {
        ThrowWoodenPiecePlayer layer = ThrowWoodenPiecePlayer.Instance!;
        var cells = new Vector2(1.5f, 2f);
        _stage.Game.Host.Routines.Run(null, _player.ShowStreakScore(3, 0.5f, cells));
        _stage.RunFrames(1);
        // The delay of 0.5 is still running after one frame, so no badge may be out yet.
        Assert.Empty(_player.ActiveStreaks);

        Assert.True(_stage.RunUntil(() => _player.ActiveStreaks.Count > 0, 60));
        Image badge = _player.ActiveStreaks[0];
        // While it shows, the badge hangs under the wooden-piece layer. It must return to its
        // sample's parent at the end, as checked below.
        Assert.Same(layer.SceneObject, badge.SceneObject.Parent);
        Assert.Same(_player.StreakSprite(3), badge.Sprite);
        // The badge stands one unit below the cells, at 2 - 1 = 1, and keeps their horizontal
        // position.
        BoardViewTests.AssertNear(new Vector2(1.5f, 1f), badge.Transform.Position, 0.001f);
        Animator animator = badge.GetComponent<Animator>()!;
        Assert.True(animator.IsPlaying);
        Assert.Equal(BounceCellPlayer.STREAK_ANIMATION, animator.CurrentClip);

        Assert.True(_stage.RunUntil(() => !animator.IsPlaying, 120));
        float restingY = badge.Transform.Position.Y;
        _stage.RunFrames(20);
        Assert.True(badge.Transform.Position.Y < restingY, "it falls once its animation has played");

        Assert.True(_stage.RunUntil(() => _player.ActiveStreaks.Count == 0, 300));
        Assert.False(badge.SceneObject.ActiveSelf);
        Assert.Same(_player.StreakScoreSample!.SceneObject.Parent, badge.SceneObject.Parent);
        // A tilt left over from the fall would show the next time this badge comes out of the
        // pool.
        Assert.Equal(0f, badge.Transform.LocalRotation);
    }

    [Fact]
    public void ABadgeHighUpIsHeldBelowTheTopAndAPooledBadgeKeepsItsAnimation()
    {
        // The second round starts only after the first badge has gone, so it can draw a used one,
        // whose animation must start afresh.
        for (int round = 0; round < 2; round++)
        {
            _stage.Game.Host.Routines.Run(null, _player.ShowStreakScore(2, 0f, new Vector2(0f, 6f)));
            Assert.True(_stage.RunUntil(() => _player.ActiveStreaks.Count > 0, 10));
            Image badge = _player.ActiveStreaks[0];
            // One unit below the cells would be 5, so the badge is held at 4.
            Assert.Equal(4f, badge.Transform.Position.Y, 4);
            Assert.True(badge.GetComponent<Animator>()!.IsPlaying);
            Assert.True(_stage.RunUntil(() => _player.ActiveStreaks.Count == 0, 300));
        }
    }
}
