/// <summary>What the tutorial allows and hears of the player's drag.</summary>
public interface ITutorialGamePlayEventListener
{
    bool IsValidTouch(int column);

    /// <summary>Whether a release over this column may shoot.</summary>
    bool ValidateInsertCell(int position);

    void OnStartDraggingCell(int col);

    void OnEndDraggingCell(int col);
}
