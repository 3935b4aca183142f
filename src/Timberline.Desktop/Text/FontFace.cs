namespace Timberline.Desktop;

/// <summary>
/// The glyphs of the font at one pixel size: where each sits in its texture (pixels, y from the top), where it is
/// drawn relative to the pen (offsets from the top of the line), and how far it moves the pen.
/// </summary>
internal sealed class FontFace
{
    /// <summary>What stands in for a character the face does not have.</summary>
    public const int FALLBACK_CODEPOINT = '?';

    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = [];
    private readonly List<Glyph> _glyphs = [];
    private readonly Func<(uint Id, int Width, int Height)> _texture;

    public FontFace(int pixelSize, Func<(uint Id, int Width, int Height)> texture)
    {
        PixelSize = pixelSize;
        _texture = texture;
        Array.Fill(_latin, -1);
    }

    public int PixelSize { get; }

    /// <summary>The texture holds distances to the glyphs' edges (drawn through the main shader), not their coverage.</summary>
    public bool IsDistanceField { get; init; }

    /// <summary>The texture the glyphs are in now (an atlas may have been moved to a bigger one).</summary>
    public (uint Id, int Width, int Height) Texture => _texture();

    public void Add(int codepoint, Glyph glyph)
    {
        int index = _glyphs.Count;
        _glyphs.Add(glyph);
        if ((uint)codepoint < 256u)
        {
            _latin[codepoint] = index;
        }
        else
        {
            _others[codepoint] = index;
        }
    }

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        int index = (uint)codepoint < 256u ? _latin[codepoint] : _others.GetValueOrDefault(codepoint, -1);
        if (index < 0 && codepoint != FALLBACK_CODEPOINT)
        {
            index = _latin[FALLBACK_CODEPOINT];
        }

        glyph = index >= 0 ? _glyphs[index] : default;
        return index >= 0;
    }

    /// <summary>The width of a line at this face's own size.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            if (TryGet(NextCodepoint(text, ref i), out Glyph glyph))
            {
                width += glyph.Advance;
            }
        }

        return width;
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }
}
