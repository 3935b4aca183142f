/// <summary>
/// The program's icon: the game's red heart cell, painted at any size. The window sets it at start-up and the
/// player's package carries it as a PNG painted when the package is made.
/// </summary>
public static class AppIconPainter
{
    /// <summary>The side of the icon file in the package, in pixels.</summary>
    public const int FILE_SIDE = 256;

    /// <summary>The side of the window's icon, in pixels.</summary>
    public const int WINDOW_SIDE = 64;

    public static RgbaImage Paint(int side) => CellPainter.PaintAt(ArtPalette.RED, side);
}
