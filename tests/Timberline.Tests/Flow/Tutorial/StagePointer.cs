using System.Numerics;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>The scripted pointer of a whole-application stage, at world points and on any element.</summary>
internal static class StagePointer
{
    /// <summary>The window pixel over a world point.</summary>
    public static Vector2 WindowPoint(this AppStage stage, Vector2 world) =>
        stage.Host.Display.ScreenToWindow(UIGeometry.WorldToScreenPoint(stage.Game.UICamera, world));

    /// <summary>Presses and releases at a world point, as a finger tapping there.</summary>
    public static void TapWorld(this AppStage stage, Vector2 world)
    {
        stage.Game.Input.Tap(stage.WindowPoint(world));
        stage.RunPointer();
    }

    /// <summary>Puts the finger down at one world point, drags it to another and lifts it.</summary>
    public static void DragWorld(this AppStage stage, Vector2 from, Vector2 to, int steps = 8)
    {
        stage.Game.Input.Drag(stage.WindowPoint(from), stage.WindowPoint(to), steps);
        stage.RunPointer();
    }

    /// <summary>Taps the centre of an element.</summary>
    public static void Tap(this AppStage stage, SceneObject element)
    {
        stage.Game.Input.Tap(stage.Game.WindowPointOf(element.RectTransform!));
        stage.RunPointer();
    }

    /// <summary>Runs the scripted pointer to its end, a frame at a time, and one frame more.</summary>
    public static void RunPointer(this AppStage stage)
    {
        for (int i = 0; i < 600 && stage.Game.Input.HasPending; i++)
        {
            stage.Frame();
        }

        stage.Frame();
    }

    /// <summary>Runs until the flow is in a state and the screens take input again.</summary>
    public static void Settle(this AppStage stage, GameFlow.GameState state)
    {
        stage.RunUntilState(state);
        stage.RunUntilInteractable();
    }
}
