using RlFont = Raylib_cs.Font;

namespace Timberline.Desktop;

/// <summary>
/// The game font at every size the screens use: one distance-field atlas of the system's TrueType font, drawn at
/// any size from the one face. Without a font file (or one that cannot be read), Raylib's built-in bitmap font
/// stands in, scaled.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private readonly FontAtlas? _atlas;
    private readonly FontFace _face;
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string _name;

    /// <param name="atlas">The font made at start (not yet uploaded), or null for the built-in font.</param>
    public FontLibrary(FontAtlas? atlas, string? name)
    {
        if (atlas != null)
        {
            atlas.Upload();
            _atlas = atlas;
            _face = atlas.Face;
            _name = name ?? "Font";
        }
        else
        {
            Log.Warning("[Desktop] No TrueType font found on this machine; using the built-in font");
            _face = BuiltInFace();
            _name = "Built-in";
        }
    }

    /// <summary>
    /// Where a plain colour is drawn from: a white texel of the font atlas, so text and plain quads share a batch;
    /// without an atlas, Raylib's own white texture.
    /// </summary>
    public (uint Id, float U, float V) White => _atlas is { } atlas
        ? (atlas.TextureId, atlas.WhiteU, atlas.WhiteV)
        : (Raylib_cs.Rlgl.GetTextureIdDefault(), 0.5f, 0.5f);

    /// <summary>The size of the texture <see cref="White"/> is in, in pixels.</summary>
    public (int Width, int Height) WhiteTextureSize => _atlas is { } atlas ? (atlas.Width, atlas.Height) : (1, 1);

    /// <summary>A font of the size asked for; every size draws from the same face.</summary>
    public Font Get(int pixelSize)
    {
        if (!_fonts.TryGetValue(pixelSize, out Font? font))
        {
            font = new Font(0, pixelSize, _name);
            _fonts.Add(pixelSize, font);
        }

        return font;
    }

    /// <summary>The one face every size is drawn from.</summary>
    public FontFace Face => _face;

    public void Dispose() => _atlas?.Dispose();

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
