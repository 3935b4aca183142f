/*
 * Checks how a shot cell is resolved into chains, points and effects. Many tests build a
 * Resolution from rows of letters, shoot one cell into a column and read the recorded streaks,
 * points and effects and the board that is left. A move runs in steps: the controller collects the
 * chains it finds, closes the gaps and looks again, and the step's number multiplies the points.
 * The tests of step order and of Reset wire up the controller themselves, and there Init has to
 * come before OnInsertCell.
 */
using System.Collections;
using System.Numerics;

namespace Timberline.Tests.Gameplay;

public sealed class CollectControllerTests
{
    // Each step of this board's reaction moves the next pair up against a third cell of its colour.
    private static readonly string[] _threeSteps = ["GGY", "RR.", ".G.", ".Y.", ".Y."];

    /// <summary>
    /// The shot red meets a single red in column 0, which makes a group of two, one short of a
    /// chain, so it stays on the board as a new row.
    /// </summary>
    [Fact]
    public void APieceThatCollectsNothingOnlyBounces()
    {
        var game = new Resolution(["GB", "RG"]);

        game.Shoot(0, CellColor.Red);

        Assert.Empty(game.Streaks);
        Assert.Empty(game.Points);
        Assert.Equal(1, game.Effects.Bounces);
        Assert.Equal(1, game.Effects.BouncedCells);
        Assert.Equal(["GB", "RG", "R."], TestBoards.Rows(game.Board));
        Assert.True(game.Controller.IsFinishEffect());
    }

    /// <summary>
    /// Rows are listed from row 0, a dot is an empty place and a star a rainbow. Three cells give
    /// 10, four 20 and five 30, times the step. In the case with two Gs, two Rs and two single Gs,
    /// three reds give 10, then the closed gap joins four greens for 20 times 2, which is 40. With
    /// rainbows from 3, the second chain of the BGG board contains the first chain's rainbow and
    /// leaves no new one.
    /// </summary>
    public static TheoryData<string[], int, int, int[], int[], string[]> Moves => new()
    {
        // board, column shot with red, rainbows from, streaks, points, board after
        { ["RB", "RG"], 0, 5, [1], [10], [".B", ".G"] },
        { ["GGB", "RR.", ".G."], 0, 5, [1, 2], [10, 20], ["..B"] },
        { _threeSteps, 0, 5, [1, 2, 3], [10, 20, 30], [] },
        { ["R", "R", "R", "R", "R", "R", "R", "R", "R"], 0, 99, [1], [70], [] },
        { ["GBG", "R.R", "R.R"], 1, 5, [1], [30], ["GBG", ".*."] },
        { ["BGG", "R.R", "R.R"], 1, 5, [1, 2], [30, 20], ["B.."] },
        { ["BGG", "R.R", "R.R"], 1, 3, [1, 2], [30, 20], ["B.."] },
        { ["GG", "RR", ".G", ".G"], 0, 5, [1, 2], [10, 40], [] },
        { ["GG", "RR", ".G", ".G"], 0, 4, [1, 2], [10, 40], [".*"] },
        { ["GGB", "RRB", ".GY", ".Y.", ".Y."], 0, 5, [1, 2], [10, 40], ["..B", "..B"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveIsScoredStepByStep(string[] rows, int column, int comboRainBow, int[] streaks, int[] points, string[] after)
    {
        var game = new Resolution(rows, Resolution.Rules(comboRainBow));

        game.Shoot(column, CellColor.Red);

        Assert.Equal(streaks, game.Streaks);
        Assert.Equal(points, game.Points);
        Assert.Equal(after, TestBoards.Rows(game.Board));
        Assert.True(game.Controller.IsFinishEffect());
        TestBoards.AssertViewsMatch(game.Board);
        // Views created less views in the pool are the views in use. There must be one for each
        // cell left, or a collected cell has kept its view.
        Assert.Equal(game.Display.CreatedViews - game.Display.PooledViews, Enumerable.Range(0, game.Board.BOARD_SIZE).Sum(game.Board.GetColumnCount));
    }

    /// <summary>
    /// The four other reds fly into the cell where the shot landed, column 1, row 1, which becomes
    /// the rainbow. The points still appear at the centre of all five cells.
    /// </summary>
    [Fact]
    public void AMergedChainFliesIntoItsRainbowInsteadOfBeingThrown()
    {
        var game = new Resolution(["GBG", "R.R", "R.R"]);

        game.Shoot(1, CellColor.Red);

        Assert.Equal(1, game.Effects.Merges);
        Assert.Equal(4, game.Effects.MergedCells);
        Assert.Equal(0, game.Effects.ThrownPieces);
        Assert.Equal(1, game.Effects.RainbowSounds);
        Assert.Equal(CellColor.RainBow, game.Board.GetCellColor(1, 1));
        Assert.Equal(new BonusScoreShown(30, 1, Centre(game.Board, (1, 1), (2, 1), (2, 2), (0, 1), (0, 2)), CellColor.Red), Assert.Single(game.Effects.BonusScores));
    }

    /// <summary>
    /// Once the reds are gone, column 1 closes to green, green, yellow, yellow, which completes a
    /// green and a yellow chain in the same step. Each shows 10 times 2. All nine cells are thrown,
    /// while the taps match the two steps, not the three chains.
    /// </summary>
    [Fact]
    public void ChainsOfOneReactionEachShowTheirPoints()
    {
        var game = new Resolution(["GGB", "RRB", ".GY", ".Y.", ".Y."]);

        game.Shoot(0, CellColor.Red);

        Assert.Equal(
            [(10, 1, CellColor.Red), (20, 2, CellColor.Green), (20, 2, CellColor.Yellow)],
            game.Effects.BonusScores.Select(s => (s.Points, s.Streak, s.Color)));
        Assert.Equal(9, game.Effects.ThrownPieces);
        Assert.Equal(2, game.Effects.Taps);
    }

    /// <summary>
    /// The last chain is the yellow one. After two gap closings it lies at column 1, rows 0 and 1,
    /// and column 2, row 0, so the badge belongs at the centre of those places.
    /// </summary>
    [Fact]
    public void ALongReactionEndsWithTheStreakBadgeWhereItsLastCellsWere()
    {
        var game = new Resolution(_threeSteps);

        game.Shoot(0, CellColor.Red);

        Assert.Equal(1, game.Effects.StreakSounds);
        Assert.Equal(new StreakScoreShown(3, Centre(game.Board, (1, 0), (2, 0), (1, 1))), Assert.Single(game.Effects.StreakScores));
    }

    [Fact]
    public void AMoveOfOneStepShowsNoStreak()
    {
        var game = new Resolution(["RB", "RG"]);

        game.Shoot(0, CellColor.Red);

        Assert.Equal(0, game.Effects.StreakSounds);
        Assert.Empty(game.Effects.StreakScores);
    }

    /// <summary>
    /// A block names the rows its cells have after the move. With 7 cells and rows 1 and 3 removed,
    /// row 2 goes to 1, and rows 4, 5 and 6 go together to 2, 3 and 4. Cells before the first gap
    /// stay, so removing only the last rows gives no block.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 1, 3 }, new[] { "1", "2,3,4" })]
    [InlineData(7, new[] { 6 }, new string[0])]
    [InlineData(7, new[] { 5, 6 }, new string[0])]
    [InlineData(3, new[] { 0 }, new[] { "0,1" })]
    [InlineData(3, new[] { 0, 1, 2 }, new string[0])]
    [InlineData(6, new[] { 0, 2, 4 }, new[] { "0", "1", "2" })]
    [InlineData(6, new[] { 2, 3 }, new[] { "2,3" })]
    public void GapsCloseInBlocksThatMoveTogether(int count, int[] removed, string[] blocks)
    {
        var game = new Resolution(Enumerable.Range(0, count).Select(r => "B" + "RG"[r % 2]).ToArray());
        var collected = new ColumnMap<int>();
        collected.GetOrAdd(1).AddRange(removed);
        // Column 0 is listed with nothing removed. It must keep its place after column 1 and come
        // back with an empty list.
        collected.GetOrAdd(0);

        ColumnMap<CollectController.ShiftBlock> found = game.Controller.FindShiftUpBlock(collected);

        Assert.Equal([1, 0], found.Columns.ToArray());
        Assert.Equal(blocks, found[1].Select(b => string.Join(",", b.Rows)));
        Assert.Empty(found[0]);
    }

    /// <summary>
    /// The count leaves out the aimed cell itself: in the first case two reds plus the shot make
    /// three. Positions are given even when the column would not score, as with the single red of
    /// the second case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GB", "RR" }, 0, CellColor.Red, true, 2)]
    [InlineData(new[] { "GB", "RG" }, 0, CellColor.Red, false, 1)]
    [InlineData(new[] { "GB", "GG" }, 1, CellColor.Green, true, 3)]
    [InlineData(new[] { "GB", "*B" }, 0, CellColor.Red, true, 3)]
    [InlineData(new[] { "GB", "RG" }, 1, CellColor.Yellow, false, 0)]
    public void AimingTellsWhetherAColumnWouldScore(string[] rows, int column, CellColor color, bool scoring, int cells)
    {
        var game = new Resolution(rows);

        Assert.Equal(scoring, game.Controller.IsScoringPosition(out IReadOnlyList<int> positions, column, color));
        Assert.Equal(cells, positions.Count);
    }

    [Fact]
    public void NoStepStartsWhileAnEffectRuns()
    {
        using var host = new EngineHost(EngineServices.ForTests());
        var effects = new HeldEffects();
        var display = new HeadlessBoardDisplay(effects: effects);
        Board board = TestBoards.FromRows(display, _threeSteps);
        var owner = new SceneObject(host, "routines").AddComponent<RoutineOwner>();
        var controller = new CollectController();
        var streaks = new List<int>();
        controller.Init(board, Resolution.Rules(), r => owner.StartRoutine(r), streak =>
        {
            // The running step counts as an effect itself; what must be over are the earlier steps' effects.
            Assert.True(effects.Pending.Count == 0, "A step started while effects were running.");
            streaks.Add(streak);
        }, null);

        board.InsertTail(0, CellColor.Red);
        controller.OnInsertCell(0);
        // Each round ends one held effect, after two ticks in which a step that starts too early
        // would show itself. The limit of 40 rounds keeps a stuck reaction from hanging the test.
        for (int frame = 0; frame < 40 && effects.Pending.Count + streaks.Count > 0; frame++)
        {
            host.Tick(1f / 60f);
            host.Tick(1f / 60f);
            Assert.Equal(streaks.Count, streaks.Distinct().Count());
            if (effects.Pending.Count > 0)
            {
                Action finish = effects.Pending[0];
                // Taken out before it is called, because the call can start the next step, whose
                // check wants an empty list.
                effects.Pending.RemoveAt(0);
                finish();
            }
        }

        Assert.Equal([1, 2, 3], streaks);
        Assert.Empty(effects.Pending);
        Assert.True(controller.IsFinishEffect());
        Assert.Empty(TestBoards.Rows(board));
    }

    /// <summary>
    /// The host is never ticked here, so all three steps have to finish inside OnInsertCell.
    /// </summary>
    [Fact]
    public void OnTheEngineWithEffectsThatEndAtOnceAMoveResolvesInItsOwnCall()
    {
        using var host = new EngineHost(EngineServices.ForTests());
        var effects = new InstantCollectEffects();
        Board board = TestBoards.FromRows(new HeadlessBoardDisplay(effects: effects), _threeSteps);
        var owner = new SceneObject(host, "routines").AddComponent<RoutineOwner>();
        var controller = new CollectController();
        var points = new List<int>();
        controller.Init(board, Resolution.Rules(), r => owner.StartRoutine(r), null, points.Add);

        board.InsertTail(0, CellColor.Red);
        controller.OnInsertCell(0);

        Assert.Equal([10, 20, 30], points);
        Assert.Empty(TestBoards.Rows(board));
        Assert.Single(effects.StreakScores);
    }

    /// <summary>
    /// The two reds only bounce, and the held effect never ends, which keeps BouncingActions at 1
    /// until Reset. A count of one reset also shows that Init and the shot left the effects alone.
    /// </summary>
    [Fact]
    public void ResetClearsTheCountersAndTheEffects()
    {
        var effects = new HeldEffects();
        Board board = TestBoards.FromRows(new HeadlessBoardDisplay(effects: effects), "GB", "RG");
        var controller = new CollectController();
        controller.Init(board, Resolution.Rules(), new ImmediateRoutineRunner().Start, null, null);
        board.InsertTail(0, CellColor.Red);
        controller.OnInsertCell(0);
        Assert.Equal(1, controller.BouncingActions);

        controller.Reset();

        Assert.True(controller.IsFinishEffect());
        Assert.Equal(1, effects.Resets);
    }

    /// <summary>
    /// The mean of the places the board gives for a column and row, which also works for cells
    /// already collected. It needs at least one cell, or it divides by zero.
    /// </summary>
    private static Vector2 Centre(Board board, params (int Col, int Row)[] cells) =>
        cells.Aggregate(Vector2.Zero, (sum, c) => sum + board.GetWorldPositionAtCell(c.Col, c.Row)) / cells.Length;

    private sealed class RoutineOwner : Component
    {
    }

    /// <summary>Effects that end only when the test says so.</summary>
    private sealed class HeldEffects : ICollectEffects
    {
        public List<Action> Pending { get; } = [];

        public int Resets { get; private set; }

        public void Reset()
        {
            Resets++;
            Pending.Clear();
        }

        public void PlayBounceCells(IReadOnlyList<ICellView> cells, Action onFinish) => Pending.Add(onFinish);

        public void PlayShiftUpBlock(IReadOnlyList<ICellView> cells, Vector2 targetPosition, Action onFinish) => Pending.Add(onFinish);

        public IEnumerator PlayMergeCell(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack)
        {
            // Held as soon as the method is called, whether or not the returned routine is ever
            // run.
            Pending.Add(callBack);
            return EmptyRoutine.Instance;
        }

        public IEnumerator ShowBonusScore(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor) => EmptyRoutine.Instance;

        public IEnumerator ShowStreakScore(int streak, float delay, Vector2 worldPos) => EmptyRoutine.Instance;

        public void ThrowPiece(Vector2 position, int col, CellColor color)
        {
        }

        public void PlaySfxRainbow()
        {
        }

        public void PlaySfxStreak()
        {
        }

        public void HapticLight()
        {
        }
    }
}
