using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Timberline.Desktop;

/// <summary>
/// A TrueType font rasterised at every size asked for, all sizes in one texture, so text of any size never
/// breaks a batch. The texture starts small and grows when a new size does not fit; once it is at its largest
/// and full, no more sizes are added (the caller scales the nearest one).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int START_SIZE = 1024;
    public const int MAX_SIZE = 2048;

    /// <summary>Empty texels around each glyph, so bilinear filtering never picks up a neighbour.</summary>
    public const int PADDING = 1;

    private const int BYTES_PER_TEXEL = 2;

    /// <summary>A solid white block in the corner: plain colour quads sample it, so they batch with the text.</summary>
    private const int WHITE_BLOCK = 4;

    /// <summary>Printable ASCII and Latin-1, plus the punctuation, arrows and signs the screens use.</summary>
    private static readonly int[] _codepoints = BuildCodepoints();

    private readonly byte[] _fontData;
    private readonly ShelfPacker _packer = new(START_SIZE, START_SIZE);
    private byte[] _texels = new byte[START_SIZE * START_SIZE * BYTES_PER_TEXEL];
    private int _size = START_SIZE;
    private uint _textureId;
    private bool _full;

    public FontAtlas(byte[] fontData, string name)
    {
        _fontData = fontData;
        Name = name;
        _packer.TryPlace(WHITE_BLOCK, WHITE_BLOCK, out _, out _);
        for (int row = 0; row < WHITE_BLOCK; row++)
        {
            _texels.AsSpan(row * _size * BYTES_PER_TEXEL, WHITE_BLOCK * BYTES_PER_TEXEL).Fill(255);
        }

        _textureId = Upload();
    }

    public string Name { get; }

    public uint TextureId => _textureId;

    public int Size => _size;

    /// <summary>Counts the changes of the texture's pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Texture coordinates inside the white block (the same both ways).</summary>
    public float WhiteTexel => (WHITE_BLOCK / 2f) / _size;

    /// <summary>Rasterises the font at this size into the atlas; null when it cannot (the atlas is full, a bad file).</summary>
    public FontFace? AddFace(int pixelSize)
    {
        if (_full)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = _fontData)
        fixed (int* codepoints = _codepoints)
        {
            glyphs = Raylib.LoadFontData(data, _fontData.Length, pixelSize, codepoints, _codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            Log.Warning($"[Desktop] Could not rasterise {Name} at {pixelSize} px");
            _full = true;
            return null;
        }

        try
        {
            var face = new FontFace(pixelSize, () => (_textureId, _size, _size));
            for (int i = 0; i < _codepoints.Length; i++)
            {
                if (!Place(ref glyphs[i], out Glyph glyph))
                {
                    _full = true;
                    Log.Warning($"[Desktop] The font atlas is full; text of {pixelSize} px uses the nearest size loaded");
                    return null;
                }

                face.Add(glyphs[i].Value, glyph);
            }

            fixed (byte* texels = _texels)
            {
                Rlgl.UpdateTexture(_textureId, 0, 0, _size, _size, PixelFormat.UncompressedGrayAlpha, texels);
            }

            Version++;

            return face;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, _codepoints.Length);
        }
    }

    public void Dispose()
    {
        if (_textureId != 0)
        {
            Rlgl.UnloadTexture(_textureId);
            _textureId = 0;
        }
    }

    private bool Place(ref GlyphInfo info, out Glyph glyph)
    {
        Image image = info.Image;
        bool blank = image.Width <= 0 || image.Height <= 0 || IsBlank(image);
        int x = 0;
        int y = 0;
        if (!blank)
        {
            while (!_packer.TryPlace(image.Width + (2 * PADDING), image.Height + (2 * PADDING), out x, out y))
            {
                if (_size >= MAX_SIZE)
                {
                    glyph = default;
                    return false;
                }

                Grow();
            }

            x += PADDING;
            y += PADDING;
            Copy(image, x, y);
        }

        int width = blank ? 0 : image.Width;
        int height = blank ? 0 : image.Height;
        glyph = new Glyph(x, y, width, height, info.OffsetX, info.OffsetY, info.AdvanceX != 0 ? info.AdvanceX : image.Width);
        return true;
    }

    private static bool IsBlank(Image image)
    {
        byte* gray = (byte*)image.Data;
        int count = image.Width * image.Height;
        for (int i = 0; i < count; i++)
        {
            if (gray[i] != 0)
            {
                return false;
            }
        }

        return true;
    }

    // Glyph images are one grey byte per texel; the atlas keeps white with that as alpha, so a tint colours it.
    private void Copy(Image image, int x, int y)
    {
        byte* gray = (byte*)image.Data;
        for (int row = 0; row < image.Height; row++)
        {
            int at = (((y + row) * _size) + x) * BYTES_PER_TEXEL;
            for (int col = 0; col < image.Width; col++)
            {
                _texels[at++] = 255;
                _texels[at++] = gray[(row * image.Width) + col];
            }
        }
    }

    private void Grow()
    {
        int size = _size * 2;
        byte[] texels = new byte[size * size * BYTES_PER_TEXEL];
        for (int row = 0; row < _size; row++)
        {
            Array.Copy(_texels, row * _size * BYTES_PER_TEXEL, texels, row * size * BYTES_PER_TEXEL, _size * BYTES_PER_TEXEL);
        }

        _texels = texels;
        _size = size;
        _packer.Grow(size, size);
        Rlgl.UnloadTexture(_textureId);
        _textureId = Upload();
        Version++;
    }

    private uint Upload()
    {
        uint id;
        fixed (byte* texels = _texels)
        {
            id = Rlgl.LoadTexture(texels, _size, _size, PixelFormat.UncompressedGrayAlpha, 1);
        }

        RaylibTextures.SetSampling(id, Timberline.Engine.TextureFilter.Bilinear);
        return id;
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
