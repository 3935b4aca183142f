using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Timberline.Desktop;

/// <summary>
/// The painted art (its atlas pages as laid out) and the synthesised sounds, kept in the user's cache folder so that
/// the next start uploads them instead of making them again. The file is keyed by the version of the painting code
/// and the painting's sizes; a file of another key is stale, and one that is cut short, altered or not a plain file
/// is damaged: either way the caller paints anew and the file is replaced. Written whole or not at all.
/// </summary>
internal sealed class ArtCache
{
    public const string FILE_NAME = "art-and-sounds.bin";

    /// <summary>Far more than the art and sounds take; a larger file is not ours.</summary>
    public const long MAX_BYTES = 128L * 1024 * 1024;

    private const int FORMAT = 1;
    private const int HASH_BYTES = 32;
    private static readonly byte[] _magic = "TLCACHE\0"u8.ToArray();

    private readonly string _path;

    public ArtCache(string folder)
    {
        Folder = folder;
        _path = Path.Combine(folder, FILE_NAME);
    }

    public string Folder { get; }

    /// <summary>
    /// What a cache file must have been made by: the painting code's version, the sizes it paints at, the format. The
    /// scale the atlas was shrunk to for the screen is in the file too; the caller checks it against this screen's.
    /// </summary>
    public static string Key =>
        FormattableString.Invariant($"{PaintingCode.VERSION}|{GameArt.PIXELS_PER_UNIT}|{SpriteAtlas.PADDING}|{SoundSynth.SAMPLE_RATE}|{FORMAT}");

    /// <summary>The user's cache folder for the game: XDG's on Linux, Local AppData's on Windows, Library/Caches on a Mac.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), DataFolder.APP_FOLDER_NAME, "cache");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", DataFolder.APP_FOLDER_NAME);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".cache");
        return Path.Combine(root, DataFolder.APP_FOLDER_NAME);
    }

    /// <summary>The cached art and sounds, or null when there is no usable file (a stale or damaged one is logged).</summary>
    public Cached? TryLoad()
    {
        byte[]? bytes = ReadPlainFile();
        if (bytes == null)
        {
            return null;
        }

        try
        {
            if (bytes.Length < _magic.Length + HASH_BYTES || !bytes.AsSpan(0, _magic.Length).SequenceEqual(_magic))
            {
                Log.Warning($"[Desktop] The art cache {_path} is damaged; painting anew");
                return null;
            }

            int body = bytes.Length - HASH_BYTES;
            if (!SHA256.HashData(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(bytes.AsSpan(body)))
            {
                Log.Warning($"[Desktop] The art cache {_path} does not match its checksum; painting anew");
                return null;
            }

            using var reader = new BinaryReader(new MemoryStream(bytes, _magic.Length, body - _magic.Length, writable: false), Encoding.UTF8);
            if (reader.ReadString() != Key)
            {
                Log.Info("[Desktop] The art cache was made by other painting code; painting anew");
                return null;
            }

            return Read(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or OverflowException or InvalidOperationException)
        {
            Log.Warning($"[Desktop] The art cache {_path} is damaged ({e.Message}); painting anew");
            return null;
        }
    }

    /// <summary>Writes the art's layout and the sounds; a failure is logged, the game goes on without a cache.</summary>
    public void Save(GameArt art, PackedAtlas atlas, GameSounds sounds)
    {
        try
        {
            var stream = new MemoryStream();
            stream.Write(_magic);
            using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(Key);
                Write(writer, art, atlas, sounds);
            }

            stream.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(_path, stream.GetBuffer().AsSpan(0, (int)stream.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Desktop] Could not write the art cache {_path}: {e.Message}");
        }
    }

    private static void Write(BinaryWriter writer, GameArt art, PackedAtlas atlas, GameSounds sounds)
    {
        writer.Write(art.Scale);
        IReadOnlyList<ArtImage> list = art.Images;
        writer.Write(list.Count);
        foreach (ArtImage image in list)
        {
            writer.Write(image.Name);
            writer.Write(image.Slice);
        }

        writer.Write(atlas.Pages.Count);
        foreach (RgbaImage page in atlas.Pages)
        {
            writer.Write(page.Width);
            writer.Write(page.Height);
            writer.Write(page.Pixels);
        }

        writer.Write(atlas.Sprites.Count);
        foreach (PackedSprite sprite in atlas.Sprites)
        {
            writer.Write(sprite.Name);
            writer.Write(sprite.Page);
            writer.Write(sprite.Rect.X);
            writer.Write(sprite.Rect.Y);
            writer.Write(sprite.Rect.Width);
            writer.Write(sprite.Rect.Height);
            writer.Write(sprite.Pivot.X);
            writer.Write(sprite.Pivot.Y);
            writer.Write(sprite.PixelsPerUnit);
        }

        writer.Write(sounds.Clips.Count);
        foreach (AudioClip clip in sounds.Clips.Values)
        {
            writer.Write(clip.Name);
            writer.Write(clip.SampleRate);
            writer.Write(clip.Samples.Length);
            writer.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }
    }

    private static Cached Read(BinaryReader reader)
    {
        float scale = reader.ReadSingle();
        if (!(scale > 0f && scale <= 1f))
        {
            throw new FormatException($"a scale of {scale}");
        }

        var images = new (string Name, int Slice)[Count(reader, 10_000)];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = (reader.ReadString(), reader.ReadInt32());
        }

        var pages = new RgbaImage[Count(reader, 16)];
        for (int i = 0; i < pages.Length; i++)
        {
            int width = Count(reader, 8192);
            int height = Count(reader, 8192);
            pages[i] = new RgbaImage(Math.Max(1, width), Math.Max(1, height), reader.ReadBytes(width * height * 4));
        }

        var sprites = new PackedSprite[Count(reader, 10_000)];
        for (int i = 0; i < sprites.Length; i++)
        {
            string name = reader.ReadString();
            int page = reader.ReadInt32();
            if ((uint)page >= (uint)pages.Length)
            {
                throw new FormatException($"sprite {name} on page {page} of {pages.Length}");
            }

            var rect = new RectF(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            sprites[i] = new PackedSprite(name, page, rect, pivot, reader.ReadSingle());
        }

        var clips = new AudioClip[Count(reader, 1000)];
        for (int i = 0; i < clips.Length; i++)
        {
            string name = reader.ReadString();
            int rate = reader.ReadInt32();
            float[] samples = new float[Count(reader, 60 * 192_000)];
            byte[] raw = reader.ReadBytes(samples.Length * sizeof(float));
            if (raw.Length != samples.Length * sizeof(float))
            {
                throw new EndOfStreamException("a sound cut short");
            }

            MemoryMarshal.Cast<byte, float>(raw).CopyTo(samples);

            clips[i] = new AudioClip(name, samples, rate);
        }

        // Every picture and sound the game asks for must be there, or the file is not one this code wrote.
        GameArt art = GameArt.FromLayout(images, scale);
        var atlas = new PackedAtlas(pages, sprites);
        if (!images.All(i => sprites.Any(s => s.Name == i.Name)))
        {
            throw new FormatException("a picture without its sprite");
        }

        return new Cached(art, atlas, GameSounds.FromClips(clips));
    }

    private static int Count(BinaryReader reader, int max)
    {
        int count = reader.ReadInt32();
        return count >= 0 && count <= max ? count : throw new FormatException($"a count of {count}");
    }

    // Only a plain file of a sane size is read: a link, a FIFO or a device (which report no size) is not opened.
    private byte[]? ReadPlainFile()
    {
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.LinkTarget != null || info.Length <= _magic.Length + HASH_BYTES || info.Length > MAX_BYTES)
            {
                Log.Warning($"[Desktop] The art cache {_path} is not a cache file; painting anew");
                return null;
            }

            return File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Desktop] Could not read the art cache {_path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Art laid out on its atlas pages, not yet uploaded, and the sounds.</summary>
    public sealed record Cached(GameArt Art, PackedAtlas Atlas, GameSounds Sounds);
}
