/// <summary>The colour of a board cell or a piece. Saved records hold the integer value.</summary>
public enum CellColor
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 3,
    Purple = 4,
    Yellow = 5,
    Black = 6,
    RainBow = 7,
}
