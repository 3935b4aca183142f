using System.Numerics;

/// <summary>A cell view without a picture: it remembers what it shows, for tests, benchmarks and headless runs.</summary>
public sealed class HeadlessCellView : ICellView
{
    public CellColor Color { get; private set; }

    /// <summary>The remaining turns shown, or −1 when none are shown.</summary>
    public int RemainTurn { get; private set; } = -1;

    /// <summary>The colour the countdown pulse shows, <see cref="CellColor.None"/> when it is not running.</summary>
    public CellColor CountdownColor { get; private set; }

    public Vector2 LocalPosition { get; internal set; }

    public bool InPool { get; internal set; }

    public void Show(CellColor color)
    {
        Color = color;
        HideRemainTurn();
        StopCountdownEffect();
    }

    public void ShowRemainTurn(int turn) => RemainTurn = turn;

    public void HideRemainTurn() => RemainTurn = -1;

    public void ShowEffectCountdown(CellColor nextColor)
    {
        if (CountdownColor == CellColor.None)
        {
            CountdownColor = nextColor;
        }
    }

    public void StopCountdownEffect() => CountdownColor = CellColor.None;
}
