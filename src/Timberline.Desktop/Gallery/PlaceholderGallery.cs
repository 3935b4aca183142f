using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;

namespace Timberline.Desktop;

/// <summary>
/// A plain card drawn straight through Raylib, shown by <c>--gallery</c> until the UI kit's gallery is in: a
/// coloured header band, a panel and a title, at fixed shares of the game area.
/// </summary>
internal sealed class PlaceholderGallery : IDisposable
{
    public static readonly Color BackgroundColor = new(43, 29, 20, 255);
    public static readonly Color HeaderColor = new(200, 85, 61, 255);
    public static readonly Color PanelColor = new(232, 192, 125, 255);

    /// <summary>The header band's bottom edge, as a share of the area's height from its top.</summary>
    public const float HEADER_SHARE = 0.12f;

    private readonly EngineHost _host;
    private readonly RaylibFontCache _fonts;
    private readonly Func<PixelRect> _area;

    public PlaceholderGallery(EngineHost host, RaylibFontCache fonts, Func<PixelRect> area)
    {
        _host = host;
        _fonts = fonts;
        _area = area;
        _host.DrawPhase += Draw;
    }

    public void Dispose() => _host.DrawPhase -= Draw;

    private void Draw()
    {
        PixelRect area = _area();
        int w = area.Width;
        int h = area.Height;
        Raylib.DrawRectangle(0, 0, w, h, BackgroundColor);
        Raylib.DrawRectangle(0, 0, w, (int)(h * HEADER_SHARE), HeaderColor);
        Raylib.DrawRectangleRounded(new Rectangle(w * 0.1f, h * 0.3f, w * 0.8f, h * 0.4f), 0.1f, 8, PanelColor);

        float size = h * 0.05f;
        Font font = _fonts.Get(size, out int loaded);
        const string title = "Timberline";
        Vector2 extent = Raylib.MeasureTextEx(font, title, loaded, 0f);
        Raylib.DrawTextEx(font, title, new Vector2((w - extent.X) / 2f, ((h * HEADER_SHARE) - extent.Y) / 2f), loaded, 0f, Color.White);

        // Something that moves, so a picture taken after a number of frames shows that frames really ran.
        float t = (float)Time.UnscaledTimeSinceStart;
        float x = (w * 0.5f) + (MathF.Sin(t * 2f) * w * 0.3f);
        Raylib.DrawCircleV(new Vector2(x, h * 0.85f), w * 0.04f, HeaderColor);
    }
}
