namespace Timberline.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,
}
