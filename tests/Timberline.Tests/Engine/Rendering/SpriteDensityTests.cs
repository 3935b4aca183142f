/*
 * Follows a sprite's pixel density into the two places where it sets a size on screen: the native
 * size of an image and the border of a sliced one. Both tests pack an atlas into the backend of a
 * shared game fixture, which xUnit makes anew for each test and disposes after it.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

/// <summary>Sprites painted finer than the UI (more than one pixel per unit) keep their size in units.</summary>
public sealed class SpriteDensityTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void NativeSizeIsInUnitsAtTheSpritesDensity()
    {
        var atlas = new SpriteAtlas();
        // A density of 150 means 1.5 pixels to a unit, so 150 x 60 pixels come out as 100 x 40
        // units. The plain sprite has the default density, where a pixel is a unit.
        atlas.Add("fine", new RgbaImage(150, 60), null, pixelsPerUnit: 150f);
        atlas.Add("plain", new RgbaImage(150, 60));
        atlas.Pack(_game.Backend);

        Image image = _game.CreateUIObject("image", stretch: false).AddComponent<Image>();
        image.Sprite = atlas["fine"];
        image.SetNativeSize();

        RectF rect = image.RectTransform!.Rect;
        Assert.Equal(new Vector2(100f, 40f), new Vector2(rect.Width, rect.Height));
        Assert.Equal(new Vector2(150f, 60f), atlas["plain"].NativeSize);
        // Size counts pixels and ignores the density; only NativeSize is in units.
        Assert.Equal(atlas["fine"].Size, atlas["plain"].Size);
    }

    [Fact]
    public void SliceBordersTakeTheSpritesUnitsOnScreen()
    {
        var atlas = new SpriteAtlas();
        atlas.Add("panel", new RgbaImage(120, 120), null, pixelsPerUnit: 150f);
        atlas.Pack(_game.Backend);
        Image image = _game.CreateUIObject("panel", stretch: false).AddComponent<Image>();
        image.Sprite = atlas["panel"];
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(30f);
        image.RectTransform!.SetSize(new Vector2(300f, 90f));
        // Neighbouring slices share an edge. The rounding makes their values equal and the set
        // keeps one of them, so three columns leave four edges, at 0, 20, 280 and 300 from the
        // left.
        var xs = new SortedSet<float>();
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            if (t == atlas.Pages[0])
            {
                xs.Add(MathF.Round(q.Bounds.X, 3));
                xs.Add(MathF.Round(q.Bounds.XMax, 3));
            }
        };

        _game.RunFrame();

        // The UI is drawn one pixel per unit here: the 30-pixel border of a 1.5-pixels-per-unit sprite is 20 wide.
        float[] edges = [.. xs];
        Assert.Equal(4, edges.Length);
        Assert.Equal(20f, edges[1] - edges[0], 3);
        Assert.Equal(300f, edges[3] - edges[0], 3);
    }
}
