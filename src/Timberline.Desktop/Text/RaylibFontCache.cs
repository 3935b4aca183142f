using Raylib_cs;
using Font = Raylib_cs.Font;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Timberline.Desktop;

/// <summary>
/// The system font, loaded at each pixel size the screens ask for (a font scaled down from one large size looks
/// soft), once per size. Without a font file, the built-in font stands in at every size.
/// </summary>
internal sealed class RaylibFontCache : IDisposable
{
    /// <summary>Sizes are rounded to this step, so a window being resized does not load a font for every pixel.</summary>
    public const int SIZE_STEP = 2;

    public const int MIN_SIZE = 8;
    public const int MAX_SIZE = 256;

    private static readonly int[] _codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> _loaded = [];
    private readonly string? _path;

    public RaylibFontCache(string? path)
    {
        _path = path;
        if (path == null)
        {
            Log.Warning("[Desktop] No TrueType font found on this machine; using the built-in font");
        }
    }

    /// <summary>The file the fonts come from, or null for the built-in font.</summary>
    public string? FontPath => _path;

    public static int RoundSize(float pixelSize)
    {
        int size = (int)MathF.Round(pixelSize / SIZE_STEP) * SIZE_STEP;
        return Math.Clamp(size, MIN_SIZE, MAX_SIZE);
    }

    /// <summary>The font for text of this pixel height, and the size it was loaded at.</summary>
    public Font Get(float pixelSize, out int loadedSize)
    {
        loadedSize = RoundSize(pixelSize);
        if (_path == null)
        {
            return Raylib.GetFontDefault();
        }

        if (!_loaded.TryGetValue(loadedSize, out Font font))
        {
            font = Raylib.LoadFontEx(_path, loadedSize, _codepoints, _codepoints.Length);
            if (font.Texture.Id == 0)
            {
                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }

            _loaded[loadedSize] = font;
        }

        return font;
    }

    public void Dispose()
    {
        uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (Font font in _loaded.Values)
        {
            if (font.Texture.Id != defaultTexture)
            {
                Raylib.UnloadFont(font);
            }
        }

        _loaded.Clear();
    }

    /// <summary>Printable ASCII and Latin-1, plus the punctuation, arrows and signs the screens use.</summary>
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

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x25B6, 0x23F8]);
        return [.. list];
    }
}
