/// <summary>
/// What the board model asks of a cell's view. The board screen's cell views implement it; a headless view only
/// remembers what it was told.
/// </summary>
public interface ICellView
{
    /// <summary>Shows the cell in <paramref name="color"/> and clears any countdown display.</summary>
    void Show(CellColor color);

    void ShowRemainTurn(int turn);

    void HideRemainTurn();

    /// <summary>Starts pulsing the colour the countdown cell will take; a pulse already running is kept.</summary>
    void ShowEffectCountdown(CellColor nextColor);

    void StopCountdownEffect();
}
