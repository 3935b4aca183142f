using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Collects named images and packs them into as few textures as fit (shelves, tallest first), so the sprites of a
/// screen share one texture and batches are not broken. Each image gets a border of its own edge pixels so that
/// bilinear filtering never bleeds a neighbour in.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PADDING = 2;

    private readonly List<Entry> _entries = [];
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture> _pages = [];

    public SpriteAtlas(string name = "Atlas", int maxPageSize = 2048)
    {
        Name = name;
        MaxPageSize = maxPageSize;
    }

    public string Name { get; }

    public int MaxPageSize { get; }

    public bool IsPacked { get; private set; }

    public IReadOnlyList<Texture> Pages => _pages;

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public void Add(string name, RgbaImage image, Vector2? pivot = null, float pixelsPerUnit = Sprite.DEFAULT_PIXELS_PER_UNIT)
    {
        if (IsPacked)
        {
            throw new InvalidOperationException($"Atlas {Name} is already packed.");
        }

        if (image.Width + (2 * PADDING) > MaxPageSize || image.Height + (2 * PADDING) > MaxPageSize)
        {
            throw new ArgumentException($"Image {name} ({image.Width} × {image.Height}) does not fit a page of {MaxPageSize}.", nameof(image));
        }

        if (_entries.Exists(e => e.Name == name))
        {
            throw new ArgumentException($"Atlas {Name} already has an image named {name}.", nameof(name));
        }

        _entries.Add(new Entry(name, image, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit));
    }

    public Sprite this[string name] => GetSprite(name);

    public Sprite GetSprite(string name) =>
        _sprites.TryGetValue(name, out Sprite? sprite)
            ? sprite
            : throw new KeyNotFoundException($"Atlas {Name} has no sprite named {name}.");

    public bool TryGetSprite(string name, out Sprite? sprite) => _sprites.TryGetValue(name, out sprite);

    /// <summary>Packs every added image into textures made by the backend and returns the number of pages.</summary>
    public int Pack(IRenderBackend backend)
    {
        Load(Layout(), backend);
        return _pages.Count;
    }

    /// <summary>
    /// Lays every added image out on pages, each page just big enough for what is on it, and gives up the images:
    /// the pages' pixels are all that is left of them.
    /// </summary>
    public PackedAtlas Layout()
    {
        if (IsPacked)
        {
            throw new InvalidOperationException($"Atlas {Name} is already packed.");
        }

        IsPacked = true;
        var order = new List<Entry>(_entries);
        _entries.Clear();
        order.Sort(static (a, b) => b.Image.Height != a.Image.Height
            ? b.Image.Height.CompareTo(a.Image.Height)
            : b.Image.Width.CompareTo(a.Image.Width));

        var pages = new List<RgbaImage>();
        var sprites = new List<PackedSprite>();
        var remaining = order;
        while (remaining.Count > 0)
        {
            var placed = new List<(Entry Entry, int X, int Y)>();
            var rest = new List<Entry>();
            int width = PlaceShelves(remaining, placed, rest, out int height);
            RgbaImage page = new(width, height);
            foreach ((Entry entry, int x, int y) in placed)
            {
                Blit(entry.Image, page, x, y);
                sprites.Add(new PackedSprite(entry.Name, pages.Count, new RectF(x, y, entry.Image.Width, entry.Image.Height), entry.Pivot, entry.PixelsPerUnit));
            }

            pages.Add(page);
            remaining = rest;
        }

        return new PackedAtlas(pages, sprites);
    }

    /// <summary>Makes the pages of a laid-out atlas into textures of the backend and their sprites; the pixels are not kept.</summary>
    public void Load(PackedAtlas packed, IRenderBackend backend)
    {
        if (_pages.Count > 0)
        {
            throw new InvalidOperationException($"Atlas {Name} is already loaded.");
        }

        IsPacked = true;
        _entries.Clear();
        foreach (RgbaImage page in packed.Pages)
        {
            _pages.Add(backend.CreateTexture(page.Width, page.Height, page.Pixels, $"{Name}#{_pages.Count}"));
        }

        foreach (PackedSprite sprite in packed.Sprites)
        {
            _sprites.Add(sprite.Name, new Sprite(_pages[sprite.Page], sprite.Rect, sprite.Name, sprite.Pivot, sprite.PixelsPerUnit));
        }
    }

    private int PlaceShelves(List<Entry> entries, List<(Entry, int, int)> placed, List<Entry> rest, out int height)
    {
        int limit = MaxPageSize;
        int shelfX = 0;
        int shelfY = 0;
        int shelfHeight = 0;
        int usedWidth = 0;
        foreach (Entry entry in entries)
        {
            int w = entry.Image.Width + (2 * PADDING);
            int h = entry.Image.Height + (2 * PADDING);
            if (shelfX + w > limit)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }

            if (shelfY + h > limit)
            {
                rest.Add(entry);
                continue;
            }

            placed.Add((entry, shelfX + PADDING, shelfY + PADDING));
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
            usedWidth = Math.Max(usedWidth, shelfX);
        }

        // No power-of-two rounding: textures of any size are fine, and the empty rest would only cost memory.
        height = RoundUp(shelfY + shelfHeight);
        return RoundUp(usedWidth);
    }

    // Rows of whole 16-byte units keep uploads on the common alignment.
    private static int RoundUp(int v) => (v + 3) & ~3;

    private static void Blit(RgbaImage source, RgbaImage page, int x0, int y0)
    {
        // The image and a border of clamped edge pixels around it.
        for (int y = -PADDING; y < source.Height + PADDING; y++)
        {
            int sy = Math.Clamp(y, 0, source.Height - 1);
            int py = y0 + y;
            if ((uint)py >= (uint)page.Height)
            {
                continue;
            }

            for (int x = -PADDING; x < source.Width + PADDING; x++)
            {
                int px = x0 + x;
                if ((uint)px >= (uint)page.Width)
                {
                    continue;
                }

                int sx = Math.Clamp(x, 0, source.Width - 1);
                int s = ((sy * source.Width) + sx) * 4;
                int d = ((py * page.Width) + px) * 4;
                page.Pixels[d] = source.Pixels[s];
                page.Pixels[d + 1] = source.Pixels[s + 1];
                page.Pixels[d + 2] = source.Pixels[s + 2];
                page.Pixels[d + 3] = source.Pixels[s + 3];
            }
        }
    }

    private sealed record Entry(string Name, RgbaImage Image, Vector2 Pivot, float PixelsPerUnit);
}
