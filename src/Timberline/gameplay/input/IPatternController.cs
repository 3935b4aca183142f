/// <summary>
/// The drag of a piece, as the play screen drives it: a touch, one call per frame while dragging, the release. The
/// play screen has turned the finger (or the keys) into the column under it.
/// </summary>
public interface IPatternController
{
    /// <summary>The finger was lifted over <paramref name="column"/> (<paramref name="isValid"/> true: shoot) or the drag was cancelled (false).</summary>
    void EndTouch(bool isValid, int column);

    /// <summary>Follows the finger to <paramref name="column"/>; false ends the drag.</summary>
    bool DragBetweenColumn(int column);

    /// <summary>A touch began on the current piece, over <paramref name="column"/>; true when a drag has started.</summary>
    bool TouchInColumn(int column, HandCell pickedCell, ShootingCell cell, HandCell aimCell);
}
