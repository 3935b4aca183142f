/// <summary>The drag of a piece, as the play screen drives it: a touch, one call per frame while dragging, the release.</summary>
public interface IPatternController
{
    /// <summary>The finger was lifted (<paramref name="isValid"/> true: shoot) or the drag was cancelled (false).</summary>
    void EndTouch(bool isValid);

    /// <summary>Follows the finger to a column; false ends the drag.</summary>
    bool DragBetweenColumn();

    /// <summary>A touch began on the current piece; true when a drag has started.</summary>
    bool TouchInColumn(HandCell pickedCell, ShootingCell cell, HandCell aimCell);
}
