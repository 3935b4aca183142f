namespace Timberline.Desktop;

/// <summary>
/// Places rectangles in a bin row by row ("shelves"), each shelf as tall as the first rectangle that opened it. A
/// bin can grow; shelves then stretch to the new width, and what was placed stays where it is.
/// </summary>
internal sealed class ShelfPacker
{
    /// <summary>A rectangle goes on a shelf no more than this much taller than itself, so little height is wasted.</summary>
    public const float MAX_SHELF_SLACK = 1.35f;

    private readonly List<Shelf> _shelves = [];
    private int _bottom;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Grow(int width, int height)
    {
        Width = Math.Max(Width, width);
        Height = Math.Max(Height, height);
    }

    /// <summary>The top-left corner for a rectangle of this size (y from the top), or false when the bin is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (width <= 0 || height <= 0 || width > Width)
        {
            return false;
        }

        for (int i = 0; i < _shelves.Count; i++)
        {
            Shelf shelf = _shelves[i];
            if (shelf.Height >= height && shelf.Height <= height * MAX_SHELF_SLACK && shelf.Used + width <= Width)
            {
                x = shelf.Used;
                y = shelf.Y;
                _shelves[i] = shelf with { Used = shelf.Used + width };
                return true;
            }
        }

        if (_bottom + height > Height)
        {
            return false;
        }

        _shelves.Add(new Shelf(_bottom, height, width));
        x = 0;
        y = _bottom;
        _bottom += height;
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int Used);
}
