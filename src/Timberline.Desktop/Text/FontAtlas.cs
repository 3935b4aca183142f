using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Timberline.Desktop;

/// <summary>
/// The font as signed distances, rasterised once at <see cref="BASE_SIZE"/> into one small single-channel texture
/// that serves every size: the main shader turns the distance into a crisp edge at whatever scale a glyph is
/// drawn. It is made on any thread (or read from the cache) and uploaded once, after which the CPU copy is let go.
/// A white corner block lets plain quads share the texture, and so the batch, with the text.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The size the distances are rasterised at: large enough for the biggest title, small enough to stay a small texture.</summary>
    public const int BASE_SIZE = 48;

    /// <summary>The atlas is this wide; its height is what the glyphs need.</summary>
    public const int WIDTH = 512;

    /// <summary>Empty texels around each glyph, so bilinear filtering never picks up a neighbour.</summary>
    public const int PADDING = 1;

    /// <summary>A solid white block in the corner: plain colour quads sample it, so they batch with the text.</summary>
    private const int WHITE_BLOCK = 4;

    private const int MAX_HEIGHT = 4096;

    /// <summary>Printable ASCII and Latin-1, plus the punctuation, arrows and signs the screens use.</summary>
    private static readonly int[] _codepoints = BuildCodepoints();

    private byte[]? _texels;
    private uint _textureId;
    private FontFace? _face;

    public FontAtlas(int width, int height, byte[] texels, IReadOnlyList<(int Codepoint, Glyph Glyph)> glyphs)
    {
        if (width <= 0 || height <= 0 || texels.Length != width * height)
        {
            throw new ArgumentException($"{texels.Length} texels for {width} x {height}", nameof(texels));
        }

        Width = width;
        Height = height;
        _texels = texels;
        Glyphs = glyphs;
    }

    /// <summary>The characters the atlas holds, for the cache's key.</summary>
    public static IReadOnlyList<int> Codepoints => _codepoints;

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<(int Codepoint, Glyph Glyph)> Glyphs { get; }

    /// <summary>The distances, one byte a texel, rows from the top; empty once uploaded.</summary>
    public ReadOnlySpan<byte> Texels => _texels;

    public uint TextureId => _textureId;

    /// <summary>The glyphs at <see cref="BASE_SIZE"/>, once uploaded.</summary>
    public FontFace Face => _face ?? throw new InvalidOperationException("The font atlas is not uploaded yet.");

    /// <summary>Texture coordinates inside the white block (the same both ways).</summary>
    public float WhiteU => (WHITE_BLOCK / 2f) / Width;

    public float WhiteV => (WHITE_BLOCK / 2f) / Height;

    /// <summary>Rasterises the font's distances; null when the file is not a font Raylib can read. Needs no window.</summary>
    public static FontAtlas? Make(byte[] fontData, string name)
    {
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* codepoints = _codepoints)
        {
            infos = Raylib.LoadFontData(data, fontData.Length, BASE_SIZE, codepoints, _codepoints.Length, FontType.Sdf);
        }

        if (infos == null)
        {
            Log.Warning($"[Desktop] Could not rasterise {name}");
            return null;
        }

        try
        {
            return Pack(infos);
        }
        finally
        {
            Raylib.UnloadFontData(infos, _codepoints.Length);
        }
    }

    /// <summary>Makes the texture and the face; the CPU copy of the texels goes. On the main thread, once.</summary>
    public void Upload()
    {
        if (_texels == null)
        {
            return;
        }

        fixed (byte* texels = _texels)
        {
            _textureId = Rlgl.LoadTexture(texels, Width, Height, PixelFormat.UncompressedGrayscale, 1);
        }

        RaylibTextures.SetSampling(_textureId, Timberline.Engine.TextureFilter.Bilinear);
        var face = new FontFace(BASE_SIZE, () => (_textureId, Width, Height)) { IsDistanceField = true };
        foreach ((int codepoint, Glyph glyph) in Glyphs)
        {
            face.Add(codepoint, glyph);
        }

        _face = face;
        _texels = null;
    }

    public void Dispose()
    {
        if (_textureId != 0)
        {
            Rlgl.UnloadTexture(_textureId);
            _textureId = 0;
        }
    }

    // Taller glyphs first, so each shelf wastes little height; then the sheet is cut to the height used.
    private static FontAtlas Pack(GlyphInfo* infos)
    {
        var packer = new ShelfPacker(WIDTH, MAX_HEIGHT);
        packer.TryPlace(WHITE_BLOCK, WHITE_BLOCK, out _, out _);
        int[] order = [.. Enumerable.Range(0, _codepoints.Length).OrderByDescending(i => IsBlank(infos[i].Image) ? 0 : infos[i].Image.Height)];
        var placed = new (int X, int Y)[_codepoints.Length];
        int height = WHITE_BLOCK;
        foreach (int i in order)
        {
            Image image = infos[i].Image;
            if (IsBlank(image))
            {
                continue;
            }

            if (!packer.TryPlace(image.Width + (2 * PADDING), image.Height + (2 * PADDING), out int x, out int y))
            {
                throw new InvalidOperationException("The font's glyphs do not fit the atlas.");
            }

            placed[i] = (x + PADDING, y + PADDING);
            height = Math.Max(height, y + image.Height + (2 * PADDING));
        }

        height = (height + 3) & ~3;
        byte[] texels = new byte[WIDTH * height];
        for (int row = 0; row < WHITE_BLOCK; row++)
        {
            texels.AsSpan(row * WIDTH, WHITE_BLOCK).Fill(255);
        }

        var glyphs = new List<(int, Glyph)>(_codepoints.Length);
        for (int i = 0; i < _codepoints.Length; i++)
        {
            ref GlyphInfo info = ref infos[i];
            Image image = info.Image;
            bool blank = IsBlank(image);
            (int x, int y) = blank ? (0, 0) : placed[i];
            if (!blank)
            {
                byte* distances = (byte*)image.Data;
                for (int row = 0; row < image.Height; row++)
                {
                    new ReadOnlySpan<byte>(distances + (row * image.Width), image.Width).CopyTo(texels.AsSpan(((y + row) * WIDTH) + x));
                }
            }

            float advance = info.AdvanceX != 0 ? info.AdvanceX : blank ? 0 : image.Width;
            glyphs.Add((info.Value, new Glyph(x, y, blank ? 0 : image.Width, blank ? 0 : image.Height, info.OffsetX, info.OffsetY, advance)));
        }

        return new FontAtlas(WIDTH, height, texels, glyphs);
    }

    // A space comes as an image of zeros (nothing near an edge), a glyph with no outline as none at all.
    private static bool IsBlank(Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return true;
        }

        return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).IndexOfAnyExcept((byte)0) < 0;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6]);
        return [.. list];
    }
}
