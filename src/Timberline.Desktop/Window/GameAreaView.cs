using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// Points drawing at the game area: the viewport covers only the area, and the projection maps its own pixels
/// (top-left origin) onto it, so whatever draws the game need not know where in the window the area is.
/// Drawing into a render texture resets the viewport to the whole window; <see cref="Apply"/> puts it back.
/// </summary>
internal static class GameAreaView
{
    public static void Apply(PixelRect area, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(area.X, windowHeight - area.Bottom, area.Width, area.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, area.Width, area.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back to the whole window, as the window's own drawing expects at the end of a frame.</summary>
    public static void Reset(int windowWidth, int windowHeight)
    {
        Apply(new PixelRect(0, 0, windowWidth, windowHeight), windowHeight);
    }
}
