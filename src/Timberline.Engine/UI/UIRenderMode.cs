namespace Timberline.Engine;

public enum UIRenderMode
{
    /// <summary>Drawn straight onto the game area after every camera, one unit to a pixel times the scale.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Fills the view of <see cref="UIRoot.WorldCamera"/> and is drawn by it.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>An object in the world like any other, drawn by the cameras that see its layer.</summary>
    WorldSpace = 2,
}
