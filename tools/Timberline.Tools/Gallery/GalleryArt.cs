using System.Numerics;

namespace Timberline.Tools;

/// <summary>
/// The gallery's sprites, painted at start-up into one atlas: a white square for plain colours, a rounded panel
/// (drawn sliced), a soft dot for the curve plots, the ten digits and the streak sign.
/// </summary>
public sealed class GalleryArt
{
    public const int PANEL_SIZE = 48;
    public const float PANEL_BORDER = 16f;

    private GalleryArt(SpriteAtlas atlas)
    {
        Atlas = atlas;
        White = atlas.Sprites["white"];
        Panel = atlas.Sprites["panel"];
        Dot = atlas.Sprites["dot"];
        StreakSign = atlas.Sprites["sign"];
        Digits = [.. Enumerable.Range(0, 10).Select(d => atlas.Sprites[$"digit{d}"])];
    }

    public SpriteAtlas Atlas { get; }

    public Sprite White { get; }

    public Sprite Panel { get; }

    public Sprite Dot { get; }

    public Sprite StreakSign { get; }

    public Sprite[] Digits { get; }

    public static GalleryArt Build(IRenderBackend backend)
    {
        var atlas = new SpriteAtlas("Gallery", 512);
        var white = new RgbaImage(4, 4);
        white.Fill(Color.White);
        atlas.Add("white", white);
        atlas.Add("panel", RoundedRect(PANEL_SIZE, PANEL_SIZE, 14f));
        atlas.Add("dot", RoundedRect(12, 12, 6f));
        for (int d = 0; d < 10; d++)
        {
            atlas.Add($"digit{d}", DigitGlyphs.Digit(d, GalleryLook.Ink));
        }

        atlas.Add("sign", DigitGlyphs.Sign(GalleryLook.Ink));
        atlas.Pack(backend);
        return new GalleryArt(atlas);
    }

    /// <summary>A white rounded rectangle whose edge is smoothed over one pixel.</summary>
    private static RgbaImage RoundedRect(int width, int height, float radius)
    {
        var image = new RgbaImage(width, height);
        var half = new Vector2(width / 2f, height / 2f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector2 p = new Vector2(x + 0.5f, y + 0.5f) - half;
                Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
                float outside = Vector2.Max(q, Vector2.Zero).Length();
                float distance = outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float coverage = Math.Clamp(0.5f - distance, 0f, 1f);
                image.SetPixel(x, y, Color.White.WithAlpha(coverage));
            }
        }

        return image;
    }
}
