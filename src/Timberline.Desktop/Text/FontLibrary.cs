using RlFont = Raylib_cs.Font;

namespace Timberline.Desktop;

/// <summary>
/// The game font at the sizes the screens use. Sizes are loaded as asked up to 32 px, then in steps that widen
/// with the size (a few percent apart, too little to see when scaled); every size comes from one atlas. Without
/// a font file, or once the atlas is full, the nearest face there is stands in, scaled.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const int MIN_SIZE = 6;
    public const int MAX_SIZE = 256;

    /// <summary>Even a font with every script in it stays below this.</summary>
    public const int MAX_FONT_FILE_BYTES = 64 << 20;

    private readonly FontAtlas? _atlas;
    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string _name;

    public FontLibrary(string? fontPath)
    {
        byte[]? data = null;
        if (fontPath != null)
        {
            if (BoundedFile.TryRead(fontPath, MAX_FONT_FILE_BYTES, out byte[] bytes, out string problem) == FileReadStatus.Read)
            {
                data = bytes;
            }
            else
            {
                Log.Warning($"[Desktop] Could not read the font {fontPath}: {problem}");
            }
        }

        if (data != null)
        {
            _name = Path.GetFileNameWithoutExtension(fontPath!);
            _atlas = new FontAtlas(data, _name);
        }
        else
        {
            _name = "Built-in";
            Log.Warning("[Desktop] No TrueType font found on this machine; using the built-in font");
            _faces.Add(BuiltInFace());
        }
    }

    /// <summary>
    /// Where a plain colour is drawn from: a white texel of the font atlas, so text and plain quads share a batch;
    /// without an atlas, Raylib's own white texture.
    /// </summary>
    public (uint Id, float U, float V) White => _atlas is { } atlas
        ? (atlas.TextureId, atlas.WhiteTexel, atlas.WhiteTexel)
        : (Raylib_cs.Rlgl.GetTextureIdDefault(), 0.5f, 0.5f);

    /// <summary>Changes whenever the glyph texture's pixels or its texture change.</summary>
    public int Version => _atlas?.Version ?? 0;

    /// <summary>The side of the texture <see cref="White"/> is in, in pixels.</summary>
    public int WhiteTextureSize => _atlas?.Size ?? 1;

    public static int Bucket(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, MIN_SIZE, MAX_SIZE);
        int step = size <= 32 ? 1 : size <= 64 ? 2 : size <= 128 ? 4 : 8;
        return (size + (step / 2)) / step * step;
    }

    /// <summary>Whether <see cref="Get"/> has this size already, so asking for it changes no texture.</summary>
    public bool Has(int pixelSize) => _fonts.ContainsKey(Bucket(pixelSize));

    public Font Get(int pixelSize)
    {
        int bucket = Bucket(pixelSize);
        if (!_fonts.TryGetValue(bucket, out Font? font))
        {
            font = Load(bucket);
            _fonts.Add(bucket, font);
        }

        return font;
    }

    public FontFace Face(Font font) => _faces[font.Handle];

    public void Dispose() => _atlas?.Dispose();

    private Font Load(int size)
    {
        int index = _faces.FindIndex(f => f.PixelSize == size);
        if (index < 0 && _atlas?.AddFace(size) is { } added)
        {
            _faces.Add(added);
            index = _faces.Count - 1;
        }

        if (index < 0)
        {
            if (_faces.Count == 0)
            {
                _faces.Add(BuiltInFace());
            }

            index = Nearest(size);
        }

        return new Font(index, _faces[index].PixelSize, _name);
    }

    private int Nearest(int size)
    {
        int best = 0;
        for (int i = 1; i < _faces.Count; i++)
        {
            if (Math.Abs(_faces[i].PixelSize - size) < Math.Abs(_faces[best].PixelSize - size))
            {
                best = i;
            }
        }

        return best;
    }

    // Raylib's own small bitmap font; its glyphs are already in a texture of their own. Raylib draws it with one
    // texel of space between letters, which is kept here in the advance.
    private static FontFace BuiltInFace()
    {
        RlFont font = Raylib_cs.Raylib.GetFontDefault();
        var face = new FontFace(font.BaseSize, () => (font.Texture.Id, font.Texture.Width, font.Texture.Height));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Rectangle r = font.Recs[i];
            Raylib_cs.GlyphInfo g = font.Glyphs[i];
            face.Add(g.Value, new Glyph((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY, (g.AdvanceX != 0 ? g.AdvanceX : r.Width) + 1f));
        }

        return face;
    }
}
