using System.Collections;
using System.Numerics;

/// <summary>
/// What the collect resolution shows and plays: the board screen's effects player, the thrown pieces, the sounds
/// and the light tap. Each effect with a completion callback must call it exactly once, unless <see cref="Reset"/>
/// stops it first. The lists passed in are the resolution's own and stay valid until that callback.
/// </summary>
public interface ICollectEffects
{
    /// <summary>Stops every running effect (their callbacks are not called) and takes back temporary objects.</summary>
    void Reset();

    void PlayBounceCells(IReadOnlyList<ICellView> cells, Action onFinish);

    /// <summary>Slides one block of cells up so that its first (top) cell ends on the target.</summary>
    void PlayShiftUpBlock(IReadOnlyList<ICellView> cells, Vector2 targetPosition, Action onFinish);

    /// <summary>Flies copies of the merged cells, shown in their colours' highlights, into the new rainbow.</summary>
    IEnumerator PlayMergeCell(IReadOnlyList<Vector2> positions, Vector2 targetPosition, IReadOnlyList<CellColor> colors, float duration, Action callBack);

    IEnumerator ShowBonusScore(int bonusScore, int streak, Vector2 worldPos, float delay, CellColor cellColor);

    IEnumerator ShowStreakScore(int streak, float delay, Vector2 worldPos);

    void ThrowPiece(Vector2 position, int col, CellColor color);

    void PlaySfxRainbow();

    void PlaySfxStreak();

    /// <summary>A light haptic tap; nothing when the player has switched vibration off.</summary>
    void HapticLight();
}
