using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Timberline.Desktop;

/// <summary>
/// The system font's distance-field atlas, kept in the user's cache folder so that a later start reads it instead of
/// rasterising the font again. Keyed by the font file (its path, size and time of change) and the atlas's sizes and
/// characters: another font, an updated one or other sizes make the file stale.
/// </summary>
internal sealed class FontCache
{
    public const string FILE_NAME = "font.bin";

    private const int FORMAT = 1;
    private const long MAX_BYTES = 16L * 1024 * 1024;

    private readonly CacheFile _file;

    public FontCache(string folder)
    {
        _file = new CacheFile(Path.Combine(folder, FILE_NAME), "font cache", MAX_BYTES);
    }

    /// <summary>What a file must have been made for: this font file as it is now, the atlas's sizes, its characters.</summary>
    public static string Key(string fontPath)
    {
        var info = new FileInfo(fontPath);
        string characters = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes([.. FontAtlas.Codepoints])))[..16];
        return string.Join('|', Path.GetFullPath(fontPath), info.Length.ToString(CultureInfo.InvariantCulture),
            info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture), FontAtlas.BASE_SIZE.ToString(CultureInfo.InvariantCulture),
            FontAtlas.WIDTH.ToString(CultureInfo.InvariantCulture), FontAtlas.PADDING.ToString(CultureInfo.InvariantCulture), characters,
            FORMAT.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The atlas made for this font, not yet uploaded; null when there is none usable.</summary>
    public FontAtlas? TryLoad(string fontPath) => _file.Read(Key(fontPath), Read);

    /// <summary>Keeps an atlas that has not been uploaded yet (its texels are still there).</summary>
    public void Save(string fontPath, FontAtlas atlas) => _file.Write(Key(fontPath), writer => Write(writer, atlas));

    private static void Write(BinaryWriter writer, FontAtlas atlas)
    {
        writer.Write(atlas.Width);
        writer.Write(atlas.Height);
        writer.Write(atlas.Glyphs.Count);
        foreach ((int codepoint, Glyph g) in atlas.Glyphs)
        {
            writer.Write(codepoint);
            writer.Write(g.X);
            writer.Write(g.Y);
            writer.Write(g.Width);
            writer.Write(g.Height);
            writer.Write(g.OffsetX);
            writer.Write(g.OffsetY);
            writer.Write(g.Advance);
        }

        writer.Write(atlas.Texels);
    }

    private static FontAtlas Read(BinaryReader reader)
    {
        int width = CacheFile.Count(reader, 8192);
        int height = CacheFile.Count(reader, 8192);
        var glyphs = new (int, Glyph)[CacheFile.Count(reader, 65_536)];
        for (int i = 0; i < glyphs.Length; i++)
        {
            int codepoint = reader.ReadInt32();
            var glyph = new Glyph(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (glyph.X < 0 || glyph.Y < 0 || glyph.Width < 0 || glyph.Height < 0 || glyph.X + glyph.Width > width || glyph.Y + glyph.Height > height)
            {
                throw new FormatException($"glyph {codepoint} outside the atlas");
            }

            glyphs[i] = (codepoint, glyph);
        }

        return new FontAtlas(width, height, CacheFile.Bytes(reader, width * height), glyphs);
    }
}
