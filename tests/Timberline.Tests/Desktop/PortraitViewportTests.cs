/*
 * Checks that PortraitViewport.Fit gives the largest centred 9:16 area of a window in whole
 * pixels, and that WindowToScreen turns window points into points of that area. Fixed sizes pin
 * the rounding, and a sweep over many sizes checks the rules that hold whatever the rounding.
 */
using System.Numerics;
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class PortraitViewportTests
{
    /// <summary>
    /// At 900 x 600 the height limits: 600 * 9 / 16 = 337.5 becomes 338, and (900 - 338) / 2 = 281
    /// is the left border. At 361 x 640 the one spare column stays on the right, so X is 0.
    /// </summary>
    public static TheoryData<int, int, PixelRect> Windows => new()
    {
        { 720, 1280, new PixelRect(0, 0, 720, 1280) },
        { 900, 600, new PixelRect(281, 0, 338, 600) },
        { 1920, 1080, new PixelRect(656, 0, 608, 1080) },
        { 720, 2000, new PixelRect(0, 360, 720, 1280) },
        { 361, 640, new PixelRect(0, 0, 360, 640) },
        { 1, 1, new PixelRect(0, 0, 1, 1) },
        { 0, 500, new PixelRect(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void KeepsTheAreaWholeAndCentred(int width, int height, PixelRect expected)
    {
        Assert.Equal(expected, PortraitViewport.Fit(width, height));
    }

    [Fact]
    public void AnyWindowGetsAnAreaInsideItCloseToPortrait()
    {
        for (int width = 50; width <= 2000; width += 37)
        {
            for (int height = 50; height <= 2000; height += 41)
            {
                PixelRect area = PortraitViewport.Fit(width, height);

                Assert.True(area.X >= 0 && area.Y >= 0 && area.Right <= width && area.Bottom <= height, $"{width}x{height}: {area}");
                Assert.True(area.Width == width || area.Height == height, $"{width}x{height}: {area} touches no edge");
                // Centred in whole pixels: an odd remainder leaves one border a pixel wider than
                // the other, hence the 1.
                Assert.InRange(Math.Abs((area.X * 2) + area.Width - width), 0, 1);
                Assert.InRange(Math.Abs((area.Y * 2) + area.Height - height), 0, 1);
                Assert.InRange((double)area.Width / area.Height, (9.0 / 16) - (1.0 / area.Height), (9.0 / 16) + (1.0 / area.Height));
            }
        }
    }

    [Theory]
    [InlineData(281f, 600f, 0f, 0f)]
    [InlineData(619f, 0f, 338f, 600f)]
    [InlineData(450f, 300f, 169f, 300f)]
    [InlineData(100f, 300f, -181f, 300f)]
    public void WindowPointsBecomeScreenPointsFromTheBottomLeft(float x, float y, float screenX, float screenY)
    {
        // The area is (281, 0, 338, 600), so x loses 281 and y becomes 600 - y. A point in the
        // border is not clamped: 100 gives -181.
        PixelRect area = PortraitViewport.Fit(900, 600);

        Assert.Equal(new Vector2(screenX, screenY), PortraitViewport.WindowToScreen(area, new Vector2(x, y)));
    }
}
