/*
 * Checks the atlas of letter distances made from the system font, and the cache that keeps it on
 * disk. The atlas is made once in a fixture and only read by the tests; each cache test saves it
 * to its own temporary folder, then loads it again after the font's date or the cache file has
 * been changed.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class FontAtlasTests : IClassFixture<FontAtlasTests.Made>, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tl-font-cache-" + Guid.NewGuid().ToString("N"));
    private readonly Made _made;

    public FontAtlasTests(Made made)
    {
        _made = made;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SystemFontFact]
    public void EveryCharacterHasAGlyphInsideTheAtlasAndLettersHaveDistances()
    {
        FontAtlas atlas = _made.Atlas;

        // Sorted on both sides, so this demands exactly the listed characters, none missing, extra
        // or doubled, but no particular order.
        Assert.Equal(FontAtlas.Codepoints.Order(), atlas.Glyphs.Select(g => g.Codepoint).Order());
        Assert.All(atlas.Glyphs, g => Assert.True(g.Glyph.X + g.Glyph.Width <= atlas.Width && g.Glyph.Y + g.Glyph.Height <= atlas.Height, $"{g.Codepoint} outside"));
        (int _, Glyph a) = atlas.Glyphs.Single(g => g.Codepoint == 'A');
        (int _, Glyph space) = atlas.Glyphs.Single(g => g.Codepoint == ' ');
        Assert.True(a.Width > 0 && a.Height > 0 && a.Advance > 0);
        Assert.True((space.Width, space.Height) == (0, 0) && space.Advance > 0, "a space takes room but draws nothing");

        // Inside the letter the distance is past the edge (above one half), at the padding it is far outside.
        byte[] texels = atlas.Texels.ToArray();
        // Texels lie row by row across the whole atlas, so a glyph's texel is at (Y + y) × atlas
        // width + X + x. At least one must be above 128, inside the letter.
        Assert.Contains(Enumerable.Range(0, a.Height).SelectMany(y => Enumerable.Range(0, a.Width).Select(x => texels[((a.Y + y) * atlas.Width) + a.X + x])), d => d > 128);
        Assert.True(texels[(a.Y * atlas.Width) + a.X] < 128, "the glyph's corner is outside the letter");
        // Limits the area, not the sides: 2048 × 512 would pass as well.
        Assert.True(atlas.Width * atlas.Height <= 1024 * 1024, $"{atlas.Width} x {atlas.Height} is not a small atlas");
    }

    [SystemFontFact]
    public void TheCacheGivesTheAtlasBackUntilTheFontFileChanges()
    {
        string font = Path.Combine(_folder, "font.ttf");
        Directory.CreateDirectory(_folder);
        // Works on a copy, because the test changes the file's date and must leave the system's
        // font alone.
        File.Copy(_made.FontPath, font);
        var cache = new FontCache(_folder);
        cache.Save(font, _made.Atlas);

        FontAtlas? read = cache.TryLoad(font);

        Assert.NotNull(read);
        Assert.Equal((_made.Atlas.Width, _made.Atlas.Height), (read.Width, read.Height));
        Assert.Equal(_made.Atlas.Glyphs, read.Glyphs);
        Assert.True(_made.Atlas.Texels.SequenceEqual(read.Texels));

        // Only the date moves and the bytes stay the same, so the cache has to compare the write
        // time to notice.
        File.SetLastWriteTimeUtc(font, File.GetLastWriteTimeUtc(font).AddMinutes(1));
        Assert.Null(cache.TryLoad(font));
    }

    [SystemFontFact]
    public void ADamagedCacheIsNotUsed()
    {
        // The folder does not exist yet, so Save has to create it. The system font is only read
        // here; the damage goes to the cache file.
        var cache = new FontCache(_folder);
        cache.Save(_made.FontPath, _made.Atlas);
        string file = Path.Combine(_folder, FontCache.FILE_NAME);
        byte[] bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(file, bytes);

        Assert.Null(cache.TryLoad(_made.FontPath));
    }

    /// <summary>The system font's atlas, made once for the tests (not uploaded: no window is needed).</summary>
    public sealed class Made
    {
        public Made()
        {
            // Without a system font the path is empty and the atlas null. Throwing here instead
            // would fail the whole class, since the fixture is made before its tests.
            FontPath = SystemFontLocator.Find() ?? string.Empty;
            Atlas = FontPath.Length > 0 ? FontAtlas.Make(File.ReadAllBytes(FontPath), "test")! : null!;
        }

        public string FontPath { get; }

        internal FontAtlas Atlas { get; }
    }
}
