namespace Timberline.Tools;

/// <summary>
/// The gallery's colours and the places of its fixed parts, in shares of the game area, so a picture of the first
/// screen can be checked: the background at the left and right edges, the header band along the top, the score
/// panel across the centre (kept clear of content at the very centre).
/// </summary>
public static class GalleryLook
{
    /// <summary>The header band's bottom edge, as a share of the area's height from its top.</summary>
    public const float HEADER_SHARE = 0.12f;

    /// <summary>The score panel's half width and half height, as shares of the area's width and height.</summary>
    public const float PANEL_HALF_WIDTH_SHARE = 0.4f;

    public const float PANEL_HALF_HEIGHT_SHARE = 0.115f;

    public static readonly Color Background = Color.FromBytes(43, 29, 20);

    public static readonly Color Header = Color.FromBytes(200, 85, 61);

    public static readonly Color Panel = Color.FromBytes(232, 192, 125);

    public static readonly Color SecondBackground = Color.FromBytes(28, 52, 58);

    public static readonly Color Tile = Color.FromBytes(62, 44, 32);

    public static readonly Color Ink = Color.FromBytes(58, 36, 22);

    public static readonly Color Curve = Color.FromBytes(255, 214, 120);

    public static readonly Color Guide = Color.FromBytes(120, 92, 70);

    public static readonly Color Dim = Color.FromBytes(0, 0, 0, 170);

    public static readonly Color Dialog = Color.FromBytes(246, 226, 190);

    public static readonly Color Popup = Color.FromBytes(120, 196, 150);
}
