using System.Numerics;

namespace Timberline.Desktop;

/// <summary>
/// The portrait game area inside a window of any shape: the largest 9:16 rectangle that fits, kept whole and
/// centred; the rest of the window is an empty border. The game sees the area as its whole screen.
/// </summary>
internal static class PortraitViewport
{
    public const int ASPECT_WIDTH = 9;
    public const int ASPECT_HEIGHT = 16;

    public static PixelRect Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new PixelRect(0, 0, 0, 0);
        }

        int width;
        int height;
        if ((long)windowWidth * ASPECT_HEIGHT >= (long)windowHeight * ASPECT_WIDTH)
        {
            height = windowHeight;
            width = Math.Clamp((int)Math.Round(height * (double)ASPECT_WIDTH / ASPECT_HEIGHT), 1, windowWidth);
        }
        else
        {
            width = windowWidth;
            height = Math.Clamp((int)Math.Round(width * (double)ASPECT_HEIGHT / ASPECT_WIDTH), 1, windowHeight);
        }

        return new PixelRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window point (top-left origin) as a point of the game's screen: pixels from the area's bottom-left corner,
    /// y up. Points in the border fall outside [0, width) × [0, height).
    /// </summary>
    public static Vector2 WindowToScreen(PixelRect area, Vector2 windowPoint) =>
        new(windowPoint.X - area.X, area.Bottom - windowPoint.Y);
}
