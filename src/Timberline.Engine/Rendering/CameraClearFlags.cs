namespace Timberline.Engine;

public enum CameraClearFlags
{
    /// <summary>Fills its view with the background colour before drawing.</summary>
    SolidColor = 0,

    /// <summary>Draws over what is there (a 2D game has no depth to clear).</summary>
    DepthOnly = 1,

    Nothing = 2,
}
