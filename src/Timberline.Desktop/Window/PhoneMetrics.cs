namespace Timberline.Desktop;

/// <summary>
/// The game area presented as a phone screen 360 density-independent pixels wide, whatever the window's size:
/// sizes the game gives in dp (the banner's height, the device class) then keep their share of the area, as
/// they do on a phone.
/// </summary>
internal static class PhoneMetrics
{
    public const float REFERENCE_WIDTH_DP = 360f;

    /// <summary>Android's baseline: one dp is one pixel at 160 dpi.</summary>
    public const float BASE_DPI = 160f;

    public static float Density(int gameAreaWidth) => gameAreaWidth > 0 ? gameAreaWidth / REFERENCE_WIDTH_DP : 1f;

    public static float Dpi(int gameAreaWidth) => Density(gameAreaWidth) * BASE_DPI;
}
