/*
 * Plays the tutorial with keyboard shots up to its closing instruction step and measures the
 * layout on the way. Each pass of the loop waits until a shot can be made, checks the hint hand if
 * a drag hint is up, and shoots so that the flow moves on. After the loop the message box is held
 * against the limit line, the lowest cells and its button. The helpers turn a rect into its
 * highest and lowest world Y, with Y growing upwards.
 */
using System.Numerics;
using Timberline.Tests.Flow.Keys;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>
/// What the tutorial shows stays clear of what it talks about: the drag hint's hand above the hand pieces and on
/// the screen, and the last step's message under the limit line, off the board.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialLayoutTests
{
    [Fact]
    public void TheDragHandClearsThePiecesAndTheLastMessageLeavesTheBoardAndTheLineInSight()
    {
        using var stage = new AppStage(skipTutorial: false);
        Driver keys = Driver.Create("keyboard", stage);
        stage.RunUntilState(GameFlow.GameState.Tutorial);
        bool sawDrag = false;
        // The 40 passes bound the loop, so a tutorial that never reaches its last step cannot hang
        // the run.
        for (int guard = 0; guard < 40 && stage.Flow.CurrentTutorialStep is not TutorialStepInstruction; guard++)
        {
            // The wait ends on either condition, because the last step never waits for a shot; the
            // step type is therefore checked again below.
            stage.RunUntil(() => stage.Flow.CurrentTutorialStep is TutorialStepInstruction || stage.Controller is { IsWaitingForShot: true, IsTouchAble: true } && stage.UI.IsUIInteractable, 20);
            if (stage.Flow.CurrentTutorialStep is TutorialStepInstruction)
            {
                break;
            }

            TutorialUI ui = stage.Flow.TutorialUI!;
            if (ui.IsDragHint && ui.IsHintShown)
            {
                sawDrag = true;
                stage.Frames(20);
                float bottom = Bottom(ui.HandImage!.RectTransform!);
                foreach (HandCell cell in stage.Controller!.PlayUI!.HandCell)
                {
                    Assert.True(bottom > Top(cell.SceneObject.RectTransform!), "the hint hand covers a hand piece");
                }

                Assert.True(stage.Game.UICamera.WorldToScreenPoint(new Vector2(0f, bottom)).Y >= 0f, "the hint hand hangs off the screen");
            }

            keys.ShootInto(AutoPlayer.ChooseColumn(stage.Controller!));
        }

        // Without this the checks inside the loop could pass by never having run.
        Assert.True(sawDrag, "no drag hint was shown");
        TutorialUI last = stage.Flow.TutorialUI!;
        stage.RunUntil(() => last.GroupInstruction!.ActiveInHierarchy, 10);
        stage.Frames(40);
        RectTransform box = last.HelpMessageText!.SceneObject.Parent!.RectTransform!;
        float line = stage.Controller!.PlayUI!.LineGameOver!.Transform.Position.Y;
        Assert.True(Top(box) < line, "the message covers the limit line");
        Assert.True(Top(box) < LowestCell(stage.Controller), "the message covers the board");
        var buttons = new List<Button>();
        last.GroupInstruction!.GetComponentsInChildren(buttons);
        Assert.True(Bottom(box) >= Top(Assert.Single(buttons).RectTransform!), "the message sits on its button");
    }

    private static float LowestCell(GamePlayController game)
    {
        // Columns without cells are passed over, so an empty board leaves infinity and any box
        // counts as below it.
        float lowest = float.PositiveInfinity;
        for (int c = 0; c < game.Board.BOARD_SIZE; c++)
        {
            int count = game.Board.GetColumnCount(c);
            if (count > 0)
            {
                // Goes from the cell's position to its lower edge: a cell height of 100 takes 0.5
                // off Y.
                lowest = MathF.Min(lowest, game.Board.GetWorldPositionAtCell(c, count - 1).Y - (game.BoardView.CellSize.Y / 200f));
            }
        }

        return lowest;
    }

    private static float Top(RectTransform rect) => Corners(rect).Max(p => p.Y);

    private static float Bottom(RectTransform rect) => Corners(rect).Min(p => p.Y);

    private static Vector2[] Corners(RectTransform rect)
    {
        var corners = new Vector2[4];
        rect.GetWorldCorners(corners);
        return corners;
    }
}
