/*
 * Checks ShelfPacker, which places rectangles in rows, or shelves, of a bin and reports through
 * TryPlace whether each one fitted. The tests cover overlap, growing a bin in use, refused sizes
 * and the choice of shelf.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class ShelfPackerTests
{
    [Fact]
    public void PlacedRectanglesNeverOverlapOrLeaveTheBin()
    {
        var random = new Random(7);
        var packer = new ShelfPacker(256, 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 500; i++)
        {
            int w = random.Next(1, 40);
            int h = random.Next(1, 40);
            if (packer.TryPlace(w, h, out int x, out int y))
            {
                Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, $"({x}, {y}) {w}x{h} leaves the bin");
                // The comparisons are strict, so rectangles that only share an edge do not count
                // as overlapping.
                Assert.DoesNotContain(placed, p => x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h);
                placed.Add((x, y, w, h));
            }
        }

        Assert.True(placed.Count > 40, $"only {placed.Count} rectangles fitted");
    }

    [Fact]
    public void GrowingKeepsWhatWasPlacedAndMakesRoom()
    {
        var packer = new ShelfPacker(64, 64);
        Assert.True(packer.TryPlace(64, 64, out _, out _));
        Assert.False(packer.TryPlace(10, 10, out _, out _));

        packer.Grow(128, 128);

        Assert.True(packer.TryPlace(60, 64, out int x, out int y));
        Assert.Equal((64, 0), (x, y));
        Assert.True(packer.TryPlace(128, 64, out x, out y));
        Assert.Equal((0, 64), (x, y));
        // Columns 124 to 127 beside the 60-wide rectangle are still free, but a rectangle 1 high
        // is not let into a shelf 64 high, and no height is left for a new shelf.
        Assert.False(packer.TryPlace(1, 1, out _, out _));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, 5)]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    public void RefusesWhatCannotFit(int width, int height)
    {
        Assert.False(new ShelfPacker(64, 64).TryPlace(width, height, out _, out _));
    }

    [Fact]
    public void ShortRectanglesDoNotWasteTallShelves()
    {
        var packer = new ShelfPacker(100, 100);
        Assert.True(packer.TryPlace(10, 40, out _, out _));

        Assert.True(packer.TryPlace(10, 10, out _, out int y));

        // The first shelf has room at its right, yet the low rectangle opens a new shelf beneath
        // it, at y = 40.
        Assert.Equal(40, y);
    }
}
