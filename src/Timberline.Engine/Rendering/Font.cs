namespace Timberline.Engine;

/// <summary>A font face a render backend loaded at one pixel size.</summary>
public sealed class Font
{
    public Font(int handle, int pixelSize, string name)
    {
        Handle = handle;
        PixelSize = pixelSize;
        Name = name;
    }

    public int Handle { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    public string Name { get; }

    public override string ToString() => $"{Name} {PixelSize}px";
}
