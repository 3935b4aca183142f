namespace Timberline.Desktop;

/// <summary>A rectangle of whole pixels in window coordinates: origin at the top-left, y pointing down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}
