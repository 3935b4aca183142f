using System.Collections;
using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// What the collect resolution may count on from any effects player: every effect with a completion callback calls
/// it exactly once, the shown points and streaks come to an end, and after a reset nothing calls back. Run on the
/// board screen's player and on the effects that end at once.
/// </summary>
public abstract class CollectEffectsContract : IDisposable
{
    public virtual void Dispose() => GC.SuppressFinalize(this);

    protected abstract ICollectEffects Effects { get; }

    /// <summary>Views of cells of a board of four columns, three rows, in column order.</summary>
    protected abstract IReadOnlyList<ICellView> Cells { get; }

    /// <summary>Runs a routine the effects returned, as the resolution's routine starter would, to its end.</summary>
    protected abstract void RunToEnd(IEnumerator routine);

    /// <summary>Runs until every effect that was started has ended.</summary>
    protected abstract void Settle();

    [Fact]
    public void EveryEffectWithACallbackCallsItExactlyOnce()
    {
        int bounced = 0, shifted = 0, merged = 0;

        Effects.PlayBounceCells([Cells[0], Cells[1]], () => bounced++);
        Effects.PlayShiftUpBlock([Cells[4], Cells[5]], Vector2.Zero, () => shifted++);
        RunToEnd(Effects.PlayMergeCell([Vector2.Zero, new Vector2(50f, 0f), new Vector2(100f, 0f)], new Vector2(50f, 50f), [CellColor.Red, CellColor.Red, CellColor.Red], 0.25f, () => merged++));
        Settle();

        Assert.Equal((1, 1, 1), (bounced, shifted, merged));
    }

    [Fact]
    public void ShownPointsAndStreaksComeToAnEnd()
    {
        RunToEnd(Effects.ShowBonusScore(90, 3, Vector2.Zero, 0.1f, CellColor.Blue));
        RunToEnd(Effects.ShowStreakScore(3, 0.1f, Vector2.Zero));
        int bounced = 0;
        Effects.PlayBounceCells([Cells[2]], () => bounced++);
        Settle();

        Assert.Equal(1, bounced);
    }

    [Fact]
    public void AfterAResetNothingCallsBack()
    {
        int calls = 0;
        Effects.PlayBounceCells([Cells[0]], () => calls++);
        Effects.PlayShiftUpBlock([Cells[3]], Vector2.Zero, () => calls++);
        int atReset = calls;

        Effects.Reset();
        Settle();

        Assert.Equal(atReset, calls);
    }
}

public sealed class InstantCollectEffectsContractTests : CollectEffectsContract
{
    private readonly InstantCollectEffects _effects = new();
    private readonly Board _board;

    public InstantCollectEffectsContractTests()
    {
        _board = TestBoards.FromRows(new HeadlessBoardDisplay(effects: _effects), "RGBY", "GBYR", "BYRG");
    }

    protected override ICollectEffects Effects => _effects;

    protected override IReadOnlyList<ICellView> Cells => [.. Enumerable.Range(0, 4).SelectMany(_board.GetColumnViews)];

    protected override void RunToEnd(IEnumerator routine) => new ImmediateRoutineRunner().Start(routine);

    protected override void Settle()
    {
    }
}

[Collection(TestCollections.SHARED_STATICS)]
public sealed class BounceCellPlayerContractTests : CollectEffectsContract
{
    private readonly ViewStage _stage = new();
    private readonly BoardView _view;

    public BounceCellPlayerContractTests()
    {
        _view = _stage.ShowBoard();
        _stage.ShowPlay();
        _view.Board.Create(TestBoards.Columns("RGBY", "GBYR", "BYRG"), 4);
    }

    public override void Dispose()
    {
        _stage.Dispose();
        base.Dispose();
    }

    protected override ICollectEffects Effects => _view.BouncePlayer!;

    protected override IReadOnlyList<ICellView> Cells => [.. Enumerable.Range(0, 4).SelectMany(_view.Board.GetColumnViews)];

    protected override void RunToEnd(IEnumerator routine)
    {
        bool done = false;
        IEnumerator Watch()
        {
            yield return routine;
            done = true;
        }

        _stage.Game.Host.Routines.Run(null, Watch());
        Assert.True(_stage.RunUntil(() => done, 300), "the routine never ended");
    }

    protected override void Settle() => _stage.RunFrames(120);
}
