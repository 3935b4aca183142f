using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// An atlas laid out but not yet made into textures: its pages' pixels and where each sprite sits. What a cache
/// keeps between runs, so the next start uploads the pages without painting or packing anything.
/// </summary>
public sealed class PackedAtlas
{
    public PackedAtlas(IReadOnlyList<RgbaImage> pages, IReadOnlyList<PackedSprite> sprites)
    {
        Pages = pages;
        Sprites = sprites;
    }

    public IReadOnlyList<RgbaImage> Pages { get; }

    public IReadOnlyList<PackedSprite> Sprites { get; }
}

/// <summary>One sprite of a <see cref="PackedAtlas"/>: its page, its rectangle there in pixels, pivot and density.</summary>
public readonly record struct PackedSprite(string Name, int Page, RectF Rect, Vector2 Pivot, float PixelsPerUnit);
