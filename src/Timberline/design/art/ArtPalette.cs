using System.Numerics;

/// <summary>
/// The game's colours. Cell colours are indexed by the cell colour's value, 1 (red) to 7 (rainbow); tables that
/// the screens take as arrays start at red (index = colour − 1).
/// </summary>
public static class ArtPalette
{
    public const int RED = 1;
    public const int GREEN = 2;
    public const int BLUE = 3;
    public const int PURPLE = 4;
    public const int YELLOW = 5;
    public const int BLACK = 6;
    public const int RAINBOW = 7;

    /// <summary>Outlines, shadows and carved text: a deep warm brown rather than black.</summary>
    public static readonly Vector3 Ink = Shade.Rgb(46, 26, 16);

    /// <summary>Unpainted wood, seen where a piece is broken or carved.</summary>
    public static readonly Vector3 RawWood = Shade.Rgb(232, 196, 140);

    public static readonly Vector3 Honey = Shade.Rgb(222, 164, 92);

    public static readonly Vector3 Cream = Shade.Rgb(255, 244, 222);

    public static readonly Vector3 Gold = Shade.Rgb(255, 200, 60);

    private static readonly Vector3[] _bodies =
    [
        Shade.Rgb(120, 100, 80),
        Shade.Rgb(222, 66, 54),
        Shade.Rgb(96, 178, 58),
        Shade.Rgb(46, 132, 222),
        Shade.Rgb(150, 84, 204),
        Shade.Rgb(250, 196, 48),
        Shade.Rgb(62, 56, 66),
        Shade.Rgb(255, 255, 255),
    ];

    // The carved emblem's floor: light on dark paint, dark on light paint, so the shape always reads.
    private static readonly Vector3[] _emblems =
    [
        Shade.Rgb(230, 210, 180),
        Shade.Rgb(255, 222, 206),
        Shade.Rgb(228, 250, 200),
        Shade.Rgb(214, 236, 255),
        Shade.Rgb(240, 222, 255),
        Shade.Rgb(176, 96, 18),
        Shade.Rgb(232, 226, 236),
        Shade.Rgb(255, 252, 240),
    ];

    /// <summary>The painted body of a cell of a colour (the rainbow's body is painted from hues instead).</summary>
    public static Vector3 Body(int color) => _bodies[Index(color)];

    public static Vector3 Emblem(int color) => _emblems[Index(color)];

    /// <summary>The aim line's tint per piece colour, red first.</summary>
    public static Color[] AimColors() =>
    [
        Straight(255, 120, 104),
        Straight(150, 232, 110),
        Straight(110, 190, 255),
        Straight(206, 150, 255),
        Straight(255, 226, 96),
        Straight(214, 206, 224),
        Straight(255, 255, 255),
    ];

    /// <summary>The text colour of a chain's points per colour, red first: bright enough to read on the sky.</summary>
    public static Color[] ScoreColors() =>
    [
        Straight(255, 112, 96),
        Straight(140, 236, 96),
        Straight(104, 192, 255),
        Straight(214, 150, 255),
        Straight(255, 220, 70),
        Straight(236, 232, 244),
        Straight(255, 246, 214),
    ];

    /// <summary>The rainbow's hue at a position along its bands, in turns.</summary>
    public static Vector3 RainbowHue(float t) => Shade.Hsv(t, 0.62f, 1f);

    private static Color Straight(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    private static int Index(int color) => color is >= 1 and <= 7 ? color : 0;
}
