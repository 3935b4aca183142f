/// <summary>Deals the player's pieces.</summary>
public interface IHandCellGenerator
{
    /// <summary>Sets the colours the hand may use; the current bag is kept.</summary>
    void Init(IReadOnlyList<CellColor> colors);

    CellColor RandomCell();

    /// <summary>Adds a colour; it is dealt from the next cycle of the bag on.</summary>
    void AddColor(CellColor color);

    /// <summary>Removes a colour; it may still be dealt until the bag is refilled.</summary>
    void RemoveColor(CellColor color);

    /// <summary>Sets the colours and starts a new cycle of the bag.</summary>
    void Reset(IReadOnlyList<CellColor> colors);
}
