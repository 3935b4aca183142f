/// <summary>One painted picture of the game, by name; once packed, the sprite that shows it.</summary>
public sealed class ArtImage
{
    public ArtImage(string name, RgbaImage image, int slice = 0)
    {
        Name = name;
        Image = image;
        Slice = slice;
    }

    /// <summary>A picture known by name only: its pixels are in an atlas laid out earlier (a cached one).</summary>
    public ArtImage(string name, int slice)
    {
        Name = name;
        Slice = slice;
    }

    public string Name { get; }

    /// <summary>The painted pixels; given up once they are in the atlas.</summary>
    public RgbaImage? Image { get; private set; }

    /// <summary>For pictures drawn nine-sliced: the border, in pixels, that keeps its size; 0 for plain ones.</summary>
    public int Slice { get; }

    /// <summary>The sprite in the game's atlas, once packed.</summary>
    public Sprite? Sprite { get; private set; }

    public override string ToString() => Name;

    internal void Laid() => Image = null;

    internal void Packed(Sprite sprite)
    {
        Sprite = sprite;
        Image = null;
    }
}
