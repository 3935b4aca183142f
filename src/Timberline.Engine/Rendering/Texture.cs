namespace Timberline.Engine;

/// <summary>
/// A texture that a render backend made and knows by its handle. Texture coordinates run right and up: (0, 0) is
/// the bottom-left corner, the same for uploaded images, render targets and screen captures.
/// </summary>
public class Texture
{
    public Texture(int handle, int width, int height, string name)
    {
        Handle = handle;
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>The backend's own id for it.</summary>
    public int Handle { get; }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    public TextureFilter Filter { get; init; }

    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
