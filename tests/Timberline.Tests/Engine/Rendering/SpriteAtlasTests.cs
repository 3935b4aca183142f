/*
 * Checks the atlas from packing to drawing: where the images land on the pages, what the sprites
 * report about themselves, and how many texture changes a frame needs when its images share a
 * page. The flow is the same throughout: add images, then pack or lay them out once, then look
 * sprites up by name. The packing tests need no game and look at rectangles and pixels, while the
 * drawing tests run a headless game and read the figures of its last frame. A wrapping backend
 * keeps a copy of the uploaded pages, because the test needs their pixels after the upload.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

public sealed class SpriteAtlasTests
{
    private static RgbaImage Solid(int w, int h, Color c)
    {
        var image = new RgbaImage(w, h);
        image.Fill(c);
        return image;
    }

    [Fact]
    public void PackedSpritesDoNotOverlapAndKeepTheirPixels()
    {
        var backend = new HeadlessRenderBackend();
        var atlas = new SpriteAtlas("Cells", maxPageSize: 256);
        var colors = new Dictionary<string, Color>();
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new RandomSource(7);
        for (int i = 0; i < 30; i++)
        {
            // Each image gets a colour of its own, by which its pixels are recognised on the page.
            // The largest red value is 29 * 8 = 232, so the cast to a byte does not wrap and no
            // two images share a colour.
            var c = Color.FromBytes((byte)(i * 8), 100, 200);
            colors[$"s{i}"] = c;
            atlas.Add($"s{i}", Solid(random.Range(4, 40), random.Range(4, 40), c), new Vector2(0.5f, 0f));
        }

        var pages = new List<RgbaImage>();
        // Pages are recorded in the order in which their textures are created. The lookup further
        // down relies on this being the order of the atlas's own page list.
        var pixelsBackend = new CapturingBackend(backend, pages);
        int pageCount = atlas.Pack(pixelsBackend);

        Assert.Equal(pageCount, atlas.Pages.Count);
        Assert.Equal(30, atlas.Sprites.Count);
        var sprites = atlas.Sprites.Values.ToList();
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite a = sprites[i];
            Assert.Equal(new Vector2(0.5f, 0f), a.Pivot);
            Assert.True(a.Rect.X >= 0 && a.Rect.Y >= 0 && a.Rect.XMax <= a.Texture.Width && a.Rect.YMax <= a.Texture.Height);
            for (int j = i + 1; j < sprites.Count; j++)
            {
                Sprite b = sprites[j];
                // Two sprites are apart when they are on different pages or when one ends at or
                // before the start of the other along either axis. XMax and YMax are exclusive, so
                // rectangles that merely touch do not overlap.
                bool apart = a.Texture != b.Texture || a.Rect.XMax <= b.Rect.X || b.Rect.XMax <= a.Rect.X || a.Rect.YMax <= b.Rect.Y || b.Rect.YMax <= a.Rect.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }

            // The corner pixels, and the border just outside them, are the image's own colour.
            RgbaImage page = pages[atlas.Pages.ToList().IndexOf(a.Texture)];
            Color expected = colors[a.Name];
            Assert.Equal(expected, page.GetPixel((int)a.Rect.X, (int)a.Rect.Y));
            Assert.Equal(expected, page.GetPixel((int)a.Rect.XMax - 1, (int)a.Rect.YMax - 1));
            // This pixel lies diagonally outside the corner, in the padding. It must repeat the
            // image's edge, since filtering at the border of a sprite would otherwise blend in
            // whatever is beside it.
            Assert.Equal(expected, page.GetPixel((int)a.Rect.X - 1, (int)a.Rect.YMax));
        }
    }

    [Fact]
    public void OneTallPictureAmongManySmallOnesLeavesLittleOfThePageEmpty()
    {
        // The game's mix: a background many times taller than the cells and icons beside it.
        var atlas = new SpriteAtlas(maxPageSize: 2048);
        atlas.Add("background", new RgbaImage(338, 600));
        var random = new RandomSource(3);
        // Sums the texels the images need at the least, each counted with its padding on both
        // sides, so that the padding is not held against the packer as waste.
        long needed = (338 + (2 * SpriteAtlas.PADDING)) * (600 + (2 * SpriteAtlas.PADDING));
        for (int i = 0; i < 80; i++)
        {
            int w = random.Range(20, 130);
            int h = random.Range(20, 130);
            atlas.Add($"small{i}", new RgbaImage(w, h));
            needed += (w + (2 * SpriteAtlas.PADDING)) * (h + (2 * SpriteAtlas.PADDING));
        }

        // Only the layout is of interest here, and it needs no backend.
        PackedAtlas packed = atlas.Layout();

        RgbaImage page = Assert.Single(packed.Pages);
        // At least 80 percent of the page must be in use. The single page asserted above matters
        // too, as the figure would mean little if the images were spread over several.
        Assert.True(needed >= 0.8 * page.Width * page.Height, $"{needed} texels on a page of {page.Width} x {page.Height}");
    }

    [Fact]
    public void ImagesThatDoNotFitOnePageGoOnTheNext()
    {
        // Two images of 100 side by side would need 200 of the 128 texels, in either direction, so
        // each takes a page of its own.
        var atlas = new SpriteAtlas(maxPageSize: 128);
        for (int i = 0; i < 5; i++)
        {
            atlas.Add($"big{i}", new RgbaImage(100, 100));
        }

        Assert.Equal(5, atlas.Pack(new HeadlessRenderBackend()));
        // The image is exactly as wide as the page, but the padding has to fit as well. The
        // refusal comes from Add, before anything is packed.
        Assert.Throws<ArgumentException>(() => new SpriteAtlas(maxPageSize: 64).Add("huge", new RgbaImage(64, 8)));
    }

    [Fact]
    public void UvRectsMatchThePixelRectsAndUnknownNamesFailClearly()
    {
        var atlas = new SpriteAtlas();
        atlas.Add("a", new RgbaImage(10, 20));
        atlas.Pack(new HeadlessRenderBackend());
        Sprite a = atlas["a"];

        // UV values are the pixel rectangle divided by the size of the page, not of the image.
        Assert.Equal(a.Rect.X / a.Texture.Width, a.UvRect.X, 6);
        Assert.Equal(a.Rect.Height / a.Texture.Height, a.UvRect.Height, 6);
        Assert.Equal(new Vector2(10f, 20f), a.Size);
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => atlas["missing"]);
        Assert.Contains("missing", e.Message, StringComparison.Ordinal);
        // Packing closes the atlas: an image added later would have no place on the uploaded
        // pages.
        Assert.Throws<InvalidOperationException>(() => atlas.Add("late", new RgbaImage(1, 1)));
    }

    [Fact]
    public void SpritesOfOneAtlasDrawWithoutTextureChanges()
    {
        using var game = new HeadlessGame();
        var atlas = new SpriteAtlas();
        atlas.Add("a", new RgbaImage(8, 8));
        atlas.Add("b", new RgbaImage(8, 8));
        atlas.Pack(game.Backend);
        Texture loose = game.Backend.CreateTexture(1, 1, new byte[4], "loose");
        for (int i = 0; i < 10; i++)
        {
            // The two sprites alternate, so if each had its own texture nearly every image would
            // cause a change.
            game.CreateUIObject($"i{i}").AddComponent<Image>().Sprite = atlas[i % 2 == 0 ? "a" : "b"];
        }

        game.RunFrame();

        // The camera clears its area rather than drawing a quad over it, so the atlas is the only texture.
        Assert.Equal(0, game.Backend.LastFrame.TextureChanges);

        game.CreateUIObject("loose").AddComponent<Image>().Texture = loose;
        game.CreateUIObject("again").AddComponent<Image>().Sprite = atlas["a"];
        game.RunFrame();
        // One change goes to the loose texture and one back to the atlas. The first texture of a
        // frame does not count as a change, as the zero above shows.
        Assert.Equal(2, game.Backend.LastFrame.TextureChanges);
    }

    [Fact]
    public void PlainColoursDrawTheAtlasWhiteAndKeepTheBatch()
    {
        using var game = new HeadlessGame();
        var atlas = new SpriteAtlas();
        var white = new RgbaImage(4, 4);
        white.Fill(Color.White);
        atlas.Add("white", white);
        atlas.Add("cell", new RgbaImage(8, 8));
        atlas.Pack(game.Backend);
        // An image without a sprite is drawn with this one, tinted by its colour, so it stays on
        // the atlas page and does not break the batch.
        game.Host.Renderer.WhiteSprite = atlas["white"];
        for (int i = 0; i < 6; i++)
        {
            Image image = game.CreateUIObject($"i{i}").AddComponent<Image>();
            image.Sprite = i % 2 == 0 ? atlas["cell"] : null;
            image.Color = Color.Red;
        }

        // The set allows null because an untextured quad reports no texture; one such quad would
        // add a second entry and fail the comparison below.
        var textures = new HashSet<Texture?>();
        game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) => textures.Add(t);
        game.RunFrame();

        Assert.Equal(0, game.Backend.LastFrame.TextureChanges);
        Assert.Equal([atlas.Pages[0]], textures);
    }

    // Keeps the pixel buffers the atlas uploads, so a test can look at the pages.
    private sealed class CapturingBackend(HeadlessRenderBackend inner, List<RgbaImage> pages) : IRenderBackend
    {
        public int ScreenWidth => inner.ScreenWidth;

        public int ScreenHeight => inner.ScreenHeight;

        public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name, TextureFilter filter = TextureFilter.Bilinear)
        {
            // The span is valid only during the call, so the bytes are copied before the page is
            // kept.
            pages.Add(new RgbaImage(width, height, rgba.ToArray()));
            return inner.CreateTexture(width, height, rgba, name, filter);
        }

        public void BeginFrame(Color clearColor) => inner.BeginFrame(clearColor);

        public void EndFrame() => inner.EndFrame();

        public void Clear(Color color) => inner.Clear(color);

        /// <summary>
        /// Only newly created textures are recorded; a later update goes straight to the inner
        /// backend and does not show in the kept pages.
        /// </summary>
        public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba) => inner.UpdateTexture(texture, rgba);

        public void DestroyTexture(Texture texture) => inner.DestroyTexture(texture);

        public RenderTarget CreateRenderTarget(int width, int height, string name) => inner.CreateRenderTarget(width, height, name);

        public void BeginRenderTarget(RenderTarget target) => inner.BeginRenderTarget(target);

        public void EndRenderTarget() => inner.EndRenderTarget();

        public Texture CaptureScreen(RectF area) => inner.CaptureScreen(area);

        public void DrawQuad(Texture? texture, RectF uv, in Quad corners, Color tint, Material? material = null) => inner.DrawQuad(texture, uv, corners, tint, material);

        public Font GetFont(int pixelSize) => inner.GetFont(pixelSize);

        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float rotation, Color color) => inner.DrawText(font, text, topLeft, pixelSize, rotation, color);

        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float pixelSize) => inner.MeasureText(font, text, pixelSize);
    }
}
