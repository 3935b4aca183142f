/// <summary>One painted picture of the game, by name.</summary>
public sealed class ArtImage
{
    public ArtImage(string name, RgbaImage image, int slice = 0)
    {
        Name = name;
        Image = image;
        Slice = slice;
    }

    public string Name { get; }

    public RgbaImage Image { get; }

    /// <summary>For pictures drawn nine-sliced: the border, in pixels, that keeps its size; 0 for plain ones.</summary>
    public int Slice { get; }

    public override string ToString() => Name;
}
