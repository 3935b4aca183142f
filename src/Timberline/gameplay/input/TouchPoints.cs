using System.Numerics;
using Tessra.Common.UI;

/// <summary>Where a finger has to be on the screen to be over a column, or on the current piece.</summary>
public static class TouchPoints
{
    /// <summary>The screen point over <paramref name="column"/> at the height of the current piece.</summary>
    public static Vector2 OverColumn(GamePlayController controller, int column)
    {
        Camera? camera = UIManager.Instance?.CameraUI;
        float x = UIGeometry.WorldToScreenPoint(camera, controller.Board.GetWorldPositionAtCell(column, 0)).X;
        return new Vector2(x, OnCurrentPiece(controller).Y);
    }

    /// <summary>The screen point of the current piece's hand slot.</summary>
    public static Vector2 OnCurrentPiece(GamePlayController controller)
    {
        Camera? camera = UIManager.Instance?.CameraUI;
        PlayUI? playUI = controller.PlayUI;
        return playUI != null && playUI.HandCell.Length > 0
            ? UIGeometry.WorldToScreenPoint(camera, playUI.HandCell[0].Transform.Position)
            : Vector2.Zero;
    }

    /// <summary>The column a finger on the current piece is over.</summary>
    public static int ColumnOfCurrentPiece(GamePlayController controller) =>
        controller.BoardView.GetColumnAtScreenPos(OnCurrentPiece(controller));
}
