/// <summary>
/// The view of one board cell: its colour image, the highlight that marks it as collectable, and the countdown
/// display (remaining turns and a pulse of the colour it will take). Views are pooled and recycled by the board.
/// </summary>
public abstract class Cell : Component, ICellView
{
    public abstract void Show(Sprite? sprite);

    public abstract void Highlight(CellColor color);

    public abstract void UnHighlight();

    public abstract void ShowEffectCountdown(CellColor nextColor);

    public abstract void StopCountdownEffect();

    public abstract void ShowRemainTurn(int turn);

    public abstract void HideRemainTurn();

    /// <summary>Shows the cell image of <paramref name="color"/>; every placement and recolouring goes through here.</summary>
    public void Show(CellColor color) => Show(GameFlow.Instance?.GetCellSprite(color));
}
