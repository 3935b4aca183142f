/*
 * Checks how the renderer turns sizes, cameras and materials into pixels, using a headless game
 * whose reference screen is 720 by 1280. The scale factor and material tests mostly call the
 * engine directly, while the drawing tests set up a scene, run one frame and read what reached the
 * backend. Those tests hook the backend's quad callback before the frame and filter by bound
 * target, colour or material, so that other quads do not count.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps this class from
/// overlapping others that touch the same statics.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class CameraAndMaterialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a moved camera or resized window does not
    /// carry over.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Match 0 follows the width and 1 the height. At 1440 by 1280 the ratios are 2 and 1, and
    /// halfway in log space gives 2^0.5 = 1.4142, where a linear blend would give 1.5. A zero width
    /// has no logarithm and must yield 1.
    /// </summary>
    [Theory]
    [InlineData(720f, 1280f, 0f, 1f)]
    [InlineData(1080f, 1920f, 0f, 1.5f)]
    [InlineData(1080f, 1920f, 1f, 1.5f)]
    [InlineData(1080f, 2400f, 0f, 1.5f)]
    [InlineData(1080f, 2400f, 1f, 1.875f)]
    [InlineData(1440f, 1280f, 0.5f, 1.41421356f)]
    [InlineData(0f, 1280f, 0f, 1f)]
    public void TheScaleFactorBlendsWidthAndHeightInLogSpace(float width, float height, float match, float expected)
    {
        Assert.Equal(expected, UIScaler.ComputeScaleFactor(width, height, 720f, 1280f, match), 4);
    }

    [Fact]
    public void AMovedCameraShiftsItsViewAndConversionsRoundTrip()
    {
        Camera camera = _game.UICamera;
        camera.Transform.LocalPosition = new Vector2(10f, -2f);
        // The orthographic size is half the view's height, so half the width is 3.2 * 720 / 1280 =
        // 1.8. Screen zero is therefore 1.8 left of and 3.2 below the camera.
        camera.OrthographicSize = 3.2f;

        Assert.Equal(new Vector2(360f, 640f), camera.WorldToScreenPoint(new Vector2(10f, -2f)));
        Assert.Equal(new Vector2(10f - 1.8f, -2f - 3.2f), camera.ScreenToWorldPoint(Vector2.Zero));
        Assert.Equal(new Vector2(1f, 1f), camera.WorldToViewportPoint(camera.ViewportToWorldPoint(Vector2.One)));
        for (float x = 0f; x <= 720f; x += 180f)
        {
            Vector2 screen = new(x, 1280f - x);
            Vector2 back = camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen));
            Assert.True(Vector2.Distance(screen, back) < 1e-3f);
        }
    }

    [Fact]
    public void ACameraDrawingIntoATargetUsesTheTargetsPixels()
    {
        RenderTarget target = _game.Backend.CreateRenderTarget(360, 640, "half");
        Camera camera = _game.UICamera;
        camera.TargetTexture = target;

        Assert.Equal(360, camera.PixelWidth);
        Assert.Equal(new Vector2(180f, 320f), camera.WorldToScreenPoint(Vector2.Zero));
        var corners = new List<Quad>();
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            if (_game.Backend.BoundTarget == target && c == Color.Red)
            {
                corners.Add(q);
            }
        };
        _game.CreateUIObject("Full").AddComponent<Image>().Color = Color.Red;

        _game.RunFrame();
        camera.TargetTexture = null;

        Assert.Equal(new RectF(0f, 0f, 360f, 640f), Assert.Single(corners).Bounds);
        Assert.Equal(2, _game.Backend.LastFrame.TargetSwitches);
    }

    [Fact]
    public void AQuadMeshOnTheOverlayLayerCoversTheOverlayCamerasViewOnly()
    {
        var overlayObject = new SceneObject(_game.Host, "OverlayCamera");
        Camera overlay = overlayObject.AddComponent<Camera>();
        overlay.Depth = float.MaxValue;
        // The mask is looked up by name and the cover's layer set by constant, so the quad is
        // drawn only if both mean the same layer.
        overlay.CullingMask = Layers.MaskOf(Layers.NameToLayer("ScreenOverlay"));
        overlay.ClearFlags = CameraClearFlags.DepthOnly;
        var cover = new SceneObject(_game.Host, "TransitionFade") { Layer = Layers.SCREEN_OVERLAY };
        MeshRenderer renderer = cover.AddComponent<MeshRenderer>();
        float h = overlay.OrthographicSize;
        // The mesh takes half extents, like the orthographic size; full extents would overshoot
        // the expected 720 by 1280 bounds.
        renderer.Mesh = Mesh.Quad(h * overlay.Aspect, h);
        var material = new Material(ShaderNames.SCREEN_COLOR_OVERLAY) { Color = new Color(0f, 0f, 0f, 0.25f) };
        renderer.Material = material;
        var seen = new List<(Quad Quad, Color Tint, ShaderKind Shader, RectF Uv)>();
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            if (m == material)
            {
                seen.Add((q, c, m.Shader, uv));
            }
        };

        _game.RunFrame();

        (Quad quad, Color tint, ShaderKind shader, RectF uv) = Assert.Single(seen);
        Assert.Equal(new RectF(0f, 0f, 720f, 1280f), quad.Bounds);
        // Screen y grows upwards, so the top edge is at 1280.
        Assert.Equal(new Vector2(0f, 1280f), quad.TopLeft);
        Assert.Equal(0.25f, tint.A, 5);
        Assert.Equal(ShaderKind.Fade, shader);
        Assert.Equal(new RectF(0f, 0f, 1f, 1f), uv);
    }

    [Fact]
    public void MaterialCopiesAreIndependentAndNamesPickTheShader()
    {
        var blur = new Material(ShaderNames.BLUR);
        blur.SetFloat(ShaderNames.BLUR_RADIUS, 6f);
        // Copied after the radius is set, so the later changes to the copy would show in the
        // source if they shared state.
        var copy = new Material(blur);
        copy.SetFloat(ShaderNames.BLUR_RADIUS, 2f);
        copy.MainTexture = _game.Backend.CreateTexture(1, 1, new byte[4], "t");

        Assert.Equal(6f, blur.GetFloat(ShaderNames.BLUR_RADIUS));
        Assert.Null(blur.MainTexture);
        Assert.Equal(ShaderKind.Blur, copy.Shader);
        Assert.Equal(ShaderKind.Fade, new Material(ShaderNames.FADE).Shader);
        Assert.Equal(ShaderKind.Fade, new Material(ShaderNames.SCREEN_COLOR_OVERLAY).Shader);
        Assert.Equal(ShaderKind.Default, new Material("Unknown/Shader").Shader);
        Assert.Equal(1.5f, copy.GetFloat("missing", 1.5f));
    }

    [Fact]
    public void ScreenCaptureCoversTheGameAreaAndDestroyedTexturesCannotBeDrawn()
    {
        _game.Resize(1280, 1024);
        _game.RunFrame();

        Texture capture = _game.Host.Renderer.CaptureScreen();

        // The game area keeps its 9:16 shape inside the wider window: 1024 * 720 / 1280 = 576.
        Assert.Equal((576, 1024), (capture.Width, capture.Height));
        _game.Backend.DestroyTexture(capture);
        Assert.True(capture.IsDestroyed);
        // The image still holds the destroyed texture, so the next frame must log the problem and
        // not throw.
        _game.CreateUIObject("Stale").AddComponent<Image>().Texture = capture;
        using LogCapture log = Log.Capture();
        _game.RunFrame();
        Assert.Contains(log.Entries, e => e.Message.Contains("was destroyed", StringComparison.Ordinal));
    }
}
