/*
 * Checks the chain of coordinates from the window through the game area and the UI camera to the
 * elements drawn. The display fits a portrait area into the window, the camera and the scaler map
 * a design of 720 x 1280 units onto that area, and pointer positions go the opposite way. Window
 * points count from the window's corner and screen points from the corner of the game area, so the
 * two differ wherever there are bars. Most results are read only after a frame has run, since that
 * is when camera, scaler and input take up a change.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

public sealed class ViewportTests
{
    // Window size → the game area inside it (window pixels, origin bottom-left).
    public static TheoryData<int, int, RectF> GameAreas => new()
    {
        { 720, 1280, new RectF(0f, 0f, 720f, 1280f) },
        { 1080, 1920, new RectF(0f, 0f, 1080f, 1920f) },
        { 1280, 1024, new RectF(352f, 0f, 576f, 1024f) },
        { 720, 1600, new RectF(0f, 160f, 720f, 1280f) },
        { 900, 1280, new RectF(90f, 0f, 720f, 1280f) },
    };

    [Theory]
    [MemberData(nameof(GameAreas))]
    public void GameAreaStaysPortraitWholeAndCentred(int width, int height, RectF expected)
    {
        var display = new Display();
        // A window that is too wide is limited by its height: 1280 x 1024 gives a width of 1024 *
        // 9 / 16 = 576 and bars of (1280 - 576) / 2 = 352. One that is too tall is limited by its
        // width: 720 x 1600 gives a height of 1280 and bars of 160.
        display.SetWindowSize(width, height);

        Assert.Equal(expected, display.Viewport);
        Assert.Equal((int)expected.Width, display.Width);
        Assert.Equal((int)expected.Height, display.Height);
        Assert.Equal(9f / 16f, display.Aspect, 2);
    }

    [Fact]
    public void WithoutAFixedAspectTheGameTakesTheWholeWindow()
    {
        var display = new Display { GameAspect = null };
        display.SetWindowSize(1080, 2400);

        // Nothing is cut off for bars, so the aspect is simply 1080 / 2400 = 0.45.
        Assert.Equal(new RectF(0f, 0f, 1080f, 2400f), display.Viewport);
        Assert.Equal(0.45f, display.Aspect, 3);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1600)]
    [InlineData(2000, 1000)]
    public void UICameraMapsTheDesignOntoTheGameArea(int width, int height)
    {
        using var game = new HeadlessGame(width: width, height: height);
        game.RunFrame();
        Camera camera = game.UICamera;
        Display display = game.Display;

        // At 9:16 the view is 7.2 × 12.8 world units, 100 UI units to one (up to a whole pixel of the area's width).
        AssertNear(new Vector2(-3.6f, -6.4f), camera.ScreenToWorldPoint(Vector2.Zero), 0.01f);
        AssertNear(new Vector2(3.6f, 6.4f), camera.ScreenToWorldPoint(new Vector2(display.Width, display.Height)), 0.01f);
        AssertNear(new Vector2(display.Width / 2f, display.Height / 2f), camera.WorldToScreenPoint(Vector2.Zero));
        // The tolerance allows for the whole-pixel width. A window of 2000 x 1000 would want an
        // area 562.5 wide, and half a pixel there is about 0.64 of a unit.
        AssertNear(new Vector2(720f, 1280f), game.UIRoot.RectTransform!.Size, 1.5f);
        Assert.Equal(0.01f, game.UIRoot.Transform.LocalScale.X, 4);

        SceneObject corner = game.CreateUIObject("Corner", stretch: false);
        RectTransform rect = corner.RectTransform!;
        // With anchors and pivot all at one, the element's top right corner sits on that of the UI
        // root, whatever the window's size.
        rect.AnchorMin = Vector2.One;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.SizeDelta = new Vector2(100f, 100f);
        AssertNear(new Vector2(3.6f, 6.4f), rect.TransformPoint(new Vector2(rect.Rect.XMax, rect.Rect.YMax)), 0.01f);

        // The element's centre is 50 units in from the corner, in the window's pixels too.
        float pixelsPerUnit = display.Height / 1280f;
        Vector2 expected = new Vector2(display.Viewport.XMax, display.Viewport.YMax) - new Vector2(50f * pixelsPerUnit);
        AssertNear(expected, game.WindowPointOf(rect), 0.05f);
    }

    [Fact]
    public void ATallPhoneMatchesWidthAndThePortraitCameraSizeKeepsTheUnit()
    {
        var services = HeadlessGame.CreateServices(width: 1080, height: 2400);
        using var game = new HeadlessGame(services);
        // The fixed aspect is removed before the resize, so that the resize gives the game the
        // whole window.
        game.Display.GameAspect = null;
        game.Resize(1080, 2400);
        game.RunFrame();

        Assert.Equal(0f, game.Scaler.MatchWidthOrHeight);
        // Matching the width gives 1080 / 720 = 1.5 pixels to a unit, and the height of 2400
        // pixels then holds 1600 units.
        Assert.Equal(1.5f, game.Scaler.ScaleFactor, 4);
        Assert.Equal(new Vector2(720f, 1600f), game.UIRoot.RectTransform!.Size);

        // Half the view's height in world units: 720 / 0.45 = 1600 units, half of that is 800, and
        // 100 units to one make 8. The root's scale stays at 0.01 because view and root grow by
        // the same factor.
        game.UICamera.OrthographicSize = 720f / game.UICamera.Aspect * 0.5f / 100f;
        game.RunFrame();

        Assert.Equal(8f, game.UICamera.OrthographicSize, 3);
        Assert.Equal(0.01f, game.UIRoot.Transform.LocalScale.X, 5);
        AssertNear(new Vector2(3.6f, 8f), game.UICamera.ScreenToWorldPoint(new Vector2(1080f, 2400f)));
    }

    [Fact]
    public void ScreenPointsStartAtTheGameAreasCorner()
    {
        using var game = new HeadlessGame(width: 1280, height: 1024);
        game.RunFrame();

        Assert.Equal(new Vector2(0f, 0f), game.Display.WindowToScreen(new Vector2(352f, 0f)));
        Assert.Equal(new Vector2(928f, 1024f), game.Display.ScreenToWindow(new Vector2(576f, 1024f)));

        game.Input.MoveTo(640f, 512f);
        game.RunFrame();
        // The pointer is given in window pixels and read in screen pixels: 640 less the left bar
        // of 352 is 288.
        Assert.Equal(new Vector2(288f, 512f), game.Host.Input.PointerPosition);
    }

    [Fact]
    public void AFullScreenImageFillsExactlyTheGameArea()
    {
        using var game = new HeadlessGame(width: 1280, height: 1024);
        game.CreateUIObject("Background").AddComponent<Image>().Color = Color.Red;
        var drawn = new List<RectF>();
        game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            // The colour picks out the image's own quads, so whatever else the frame draws does
            // not count.
            if (c == Color.Red)
            {
                drawn.Add(q.Bounds);
            }
        };

        game.RunFrame();

        RectF bounds = Assert.Single(drawn);
        Assert.Equal(352f, bounds.X, 2);
        Assert.Equal(0f, bounds.Y, 2);
        Assert.Equal(576f, bounds.Width, 2);
        Assert.Equal(1024f, bounds.Height, 2);
    }

    [Fact]
    public void GetScreenRectBoundsAnElementInScreenPixels()
    {
        using var game = new HeadlessGame();
        SceneObject obj = game.CreateUIObject("Panel", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        obj.Transform.LocalRotation = 90f;
        game.RunFrame();

        RectF rect = UIGeometry.GetScreenRect(obj.RectTransform, game.UICamera);

        // A quarter turn swaps the sides, so the 200 x 100 panel covers 100 x 200 around the
        // screen's centre at (360, 640), which puts its lower corner at (310, 540).
        Assert.Equal(310f, rect.X, 2);
        Assert.Equal(540f, rect.Y, 2);
        Assert.Equal(100f, rect.Width, 2);
        Assert.Equal(200f, rect.Height, 2);
    }

    /// <summary>
    /// Compares the distance between the points, not each coordinate, and the distance must be
    /// strictly below the tolerance.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
