/*
 * Records what the model asks to be shown and completes it within the same call, so no time has to
 * pass. Methods given a callback run it before they return. Those that return a routine do their
 * recording up front and hand back the shared EmptyRoutine, which ends at its first step.
 */
using System.Collections;
using System.Numerics;

/// <summary>
/// Effects that end as soon as they start, so a move resolves on the model alone. It remembers what it was asked to
/// show, for tests; clearing the records keeps their storage, so a benchmark loop does not allocate.
/// </summary>
public sealed class InstantCollectEffects : ICollectEffects
{
    /// <summary>
    /// Filled in call order; ClearRecords empties this same list, so a reference held across it
    /// loses its entries too.
    /// </summary>
    public List<BonusScoreShown> BonusScores { get; } = [];

    public List<StreakScoreShown> StreakScores { get; } = [];

    public int Bounces { get; private set; }

    /// <summary>
    /// Sum of cells over the bounces: calls with 3 and 4 cells give Bounces 2 and BouncedCells 7.
    /// </summary>
    public int BouncedCells { get; private set; }

    public int ShiftedBlocks { get; private set; }

    public int Merges { get; private set; }

    public int MergedCells { get; private set; }

    public int ThrownPieces { get; private set; }

    public int RainbowSounds { get; private set; }

    public int StreakSounds { get; private set; }

    public int Taps { get; private set; }

    public int Resets { get; private set; }

    public void ClearRecords()
    {
        BonusScores.Clear();
        StreakScores.Clear();
        Bounces = BouncedCells = ShiftedBlocks = Merges = MergedCells = ThrownPieces = 0;
        RainbowSounds = StreakSounds = Taps = Resets = 0;
    }

    /// <summary>
    /// Only counts the request; the other records stay until ClearRecords.
    /// </summary>
    public void Reset() => Resets++;

    public void PlayBounceCells(IReadOnlyList<ICellView> cells, Action onFinish)
    {
        Bounces++;
        BouncedCells += cells.Count;
        // Runs after the counters are raised, so the callback already sees this bounce counted.
        onFinish();
    }

    public void PlayShiftUpBlock(IReadOnlyList<ICellView> cells, Vector2 targetPosition, Action onFinish)
    {
        ShiftedBlocks++;
        onFinish();
    }

    public IEnumerator PlayMergeCell(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack)
    {
        Merges++;
        MergedCells += positions.Count;
        // Runs during this call, not when the returned routine is stepped.
        callBack();
        return EmptyRoutine.Instance;
    }

    public IEnumerator ShowBonusScore(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor)
    {
        BonusScores.Add(new BonusScoreShown(bonusScore, streak, worldPos, cellColor));
        return EmptyRoutine.Instance;
    }

    public IEnumerator ShowStreakScore(int streak, float delay, Vector2 worldPos)
    {
        StreakScores.Add(new StreakScoreShown(streak, worldPos));
        return EmptyRoutine.Instance;
    }

    public void ThrowPiece(Vector2 position, int col, CellColor color) => ThrownPieces++;

    public void PlaySfxRainbow() => RainbowSounds++;

    public void PlaySfxStreak() => StreakSounds++;

    public void HapticLight() => Taps++;
}
