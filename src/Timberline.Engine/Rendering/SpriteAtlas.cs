using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Collects named images and packs them into as few textures as fit (on a skyline, tallest first, at the page width
/// that wastes least), so the sprites of a screen share one texture and batches are not broken. Each image gets a
/// border of its own edge pixels so that bilinear filtering never bleeds a neighbour in.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PADDING = 2;

    /// <summary>The page widths tried, from the largest down, differ by this much.</summary>
    private const int WIDTH_STEP = 32;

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
            int width = PlaceOnPage(remaining, placed, rest, out int height);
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

    /// <summary>
    /// Places what fits one page: bottom-left on a skyline (each image where its top ends lowest), tallest first, at
    /// the page width that leaves the smallest page; what does not fit goes to <paramref name="rest"/>.
    /// </summary>
    private int PlaceOnPage(List<Entry> entries, List<(Entry, int, int)> placed, List<Entry> rest, out int height)
    {
        int widest = entries.Max(static e => e.Image.Width) + (2 * PADDING);
        int bestWidth = MaxPageSize;
        long bestArea = long.MaxValue;
        int bestFitted = -1;
        for (int width = MaxPageSize; width >= widest; width -= WIDTH_STEP)
        {
            (int fitted, int used) = Skyline(entries, width, null, null);
            long area = (long)RoundUp(width) * RoundUp(used);
            if (fitted > bestFitted || (fitted == bestFitted && area < bestArea))
            {
                (bestFitted, bestArea, bestWidth) = (fitted, area, width);
            }
        }

        (_, int usedHeight) = Skyline(entries, bestWidth, placed, rest);
        height = RoundUp(usedHeight);
        int usedWidth = 0;
        foreach ((Entry entry, int x, int _) in placed)
        {
            usedWidth = Math.Max(usedWidth, x + entry.Image.Width + PADDING);
        }

        // No power-of-two rounding: textures of any size are fine, and the empty rest would only cost memory.
        return RoundUp(usedWidth);
    }

    /// <summary>Lays the entries out on a page <paramref name="width"/> wide: how many fit and how high they reach.</summary>
    private (int Fitted, int Height) Skyline(List<Entry> entries, int width, List<(Entry, int, int)>? placed, List<Entry>? rest)
    {
        // The skyline: segments (x, top, width) left to right, covering the page's width.
        var skyline = new List<(int X, int Y, int Width)> { (0, 0, width) };
        int fitted = 0;
        int top = 0;
        foreach (Entry entry in entries)
        {
            int w = entry.Image.Width + (2 * PADDING);
            int h = entry.Image.Height + (2 * PADDING);
            int best = -1;
            int bestY = int.MaxValue;
            for (int i = 0; i < skyline.Count; i++)
            {
                int x = skyline[i].X;
                if (x + w > width)
                {
                    break;
                }

                int y = 0;
                for (int j = i, covered = 0; covered < w; covered += skyline[j].Width, j++)
                {
                    y = Math.Max(y, skyline[j].Y);
                }

                if (y + h <= MaxPageSize && y + h < bestY)
                {
                    (best, bestY) = (i, y + h);
                }
            }

            if (best < 0)
            {
                rest?.Add(entry);
                continue;
            }

            int at = skyline[best].X;
            placed?.Add((entry, at + PADDING, bestY - h + PADDING));
            fitted++;
            top = Math.Max(top, bestY);
            Raise(skyline, best, at, w, bestY);
        }

        return (fitted, top);
    }

    // The placed image's top becomes a segment; the segments it covers are cut back or dropped.
    private static void Raise(List<(int X, int Y, int Width)> skyline, int index, int x, int width, int y)
    {
        int end = x + width;
        while (index < skyline.Count && skyline[index].X < end)
        {
            (int sx, int sy, int sw) = skyline[index];
            if (sx + sw <= end)
            {
                skyline.RemoveAt(index);
            }
            else
            {
                skyline[index] = (end, sy, sx + sw - end);
                break;
            }
        }

        skyline.Insert(index, (x, y, width));
        for (int i = skyline.Count - 1; i > 0; i--)
        {
            if (skyline[i].Y == skyline[i - 1].Y)
            {
                skyline[i - 1] = (skyline[i - 1].X, skyline[i - 1].Y, skyline[i - 1].Width + skyline[i].Width);
                skyline.RemoveAt(i);
            }
        }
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
