/*
 * Exercises small UI components against a headless game: two canvas adapters, a portrait camera,
 * an object pool, two touch-catching graphics and a slider drag reporter. Each test builds its own
 * game and scene objects, adds the component under test, then reads back properties, hit-test
 * results or frame statistics. The screen-ratio tests get their game from Phone, which lays the
 * screen out at the requested size before any component is added.
 */
using System.Numerics;
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that touch the same static
/// state do not overlap.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class SmallHelperTests
{
    /// <summary>
    /// The design is 16:9, about 1.78. 2400x1080 is 2.22 and matches height (1), 1024x768 is 1.33
    /// and matches width (0), and an exact 1.78 also gives 0, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1920, 1080, 0f)]
    public void Landscape_adapter_matches_height_only_on_screens_wider_than_its_design(int width, int height, float match)
    {
        using HeadlessGame game = Phone(width, height);
        var root = new SceneObject(game.Host, "Landscape", isRect: true);
        UIScaler scaler = root.AddComponent<UIScaler>();
        var child = new SceneObject("Panel", root, isRect: true);
        child.RectTransform!.SizeDelta = new Vector2(30f, 40f);
        // Added last because no frame runs before the assertions: the scaler and the child must
        // already exist when the adapter does its work.
        root.AddComponent(new CanvasScalerLandscape { DesignRatio = new Vector2(16f, 9f) });

        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal((Vector2.Zero, Vector2.One), (child.RectTransform.AnchorMin, child.RectTransform.AnchorMax));
        // Only the anchors are stretched; the size delta survives.
        Assert.Equal(new Vector2(30f, 40f), child.RectTransform.SizeDelta);
    }

    /// <summary>
    /// Here equality counts as wide: 1080x1920 (0.5625) gives 1, while the narrower 1080x2400
    /// (0.45) gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1200, 1600, 1f)]
    public void Portrait_adapter_matches_height_on_screens_at_least_as_wide_as_its_design(int width, int height, float match)
    {
        using HeadlessGame game = Phone(width, height);
        var root = new SceneObject(game.Host, "Portrait", isRect: true);
        UIScaler scaler = root.AddComponent<UIScaler>();
        // Starts halfway so that either result, 0 or 1, proves the adapter wrote the value.
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasScalerPortrait>();

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Orthographic size is half the view height, so 8 on a 0.45 screen shows a half width of 3.6,
    /// where 5 would show only 2.25. On the two wider screens the camera keeps its own 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 8f)]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1440, 1920, 5f)]
    public void Portrait_camera_keeps_the_design_width_on_tall_screens(int width, int height, float size)
    {
        using HeadlessGame game = Phone(width, height);
        var obj = new SceneObject(game.Host, "Camera");
        Camera camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        obj.AddComponent<PortraitCamera>();

        Assert.Equal(size, camera.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void A_pool_hands_back_what_it_stored_first_in_first_out_and_copies_when_empty()
    {
        using var game = new HeadlessGame();
        var parent = new SceneObject(game.Host, "Cells", isRect: true);
        var sampleObject = new SceneObject("Cell", parent, isRect: true);
        Image sample = sampleObject.AddComponent<Image>();
        sample.Color = Color.Green;
        // The sample is inactive, yet the copies must come out active.
        sampleObject.SetActive(false);
        var pool = new ObjectPool<Image>(sample);

        Image a = pool.Get();
        Image b = pool.Get();
        Image c = pool.Get();
        Assert.All([a, b, c], i => Assert.Equal((parent, true, Color.Green), (i.SceneObject.Parent!, i.SceneObject.ActiveSelf, i.Color)));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.DoesNotContain(sample, new[] { a, b, c });

        pool.Store(b);
        pool.Store(c);
        pool.Store(a);
        Assert.All([a, b, c], i => Assert.False(i.SceneObject.ActiveSelf));

        // Storing in the order b, c, a tells a queue from a stack, which would return a first.
        Assert.Equal([b, c, a], new[] { pool.Get(), pool.Get(), pool.Get() });
        Assert.True(b.SceneObject.ActiveSelf);
        // The sample plus three copies: the second round of Get made no new object.
        Assert.Equal(4, parent.Children.Count);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_touch_blocker_catches_everything_but_its_hole()
    {
        using var game = new HeadlessGame();
        SceneObject below = game.CreateUIObject("Below");
        below.AddComponent<Image>();
        SceneObject blocker = game.CreateUIObject("Blocker");
        UIGraphicsRaycastClipRect clip = blocker.AddComponent<UIGraphicsRaycastClipRect>();
        SceneObject hole = game.CreateUIObject("Hole", stretch: false);
        hole.RectTransform!.SizeDelta = new Vector2(100f, 100f);

        Vector2 centre = new(360f, 640f);
        Vector2 corner = new(50f, 50f);
        Assert.Same(clip, game.Host.Input.HitTest(centre));
        Assert.Same(clip, game.Host.Input.HitTest(corner));

        // Until a clip rectangle is set the blocker catches every point tried. The hole is 100
        // wide around the centre, so 51 to the right lies just outside it.
        clip.m_clipRect = hole.RectTransform;
        Assert.Same(below.GetComponent<Image>(), game.Host.Input.HitTest(centre));
        Assert.Same(clip, game.Host.Input.HitTest(corner));
        Assert.Same(clip, game.Host.Input.HitTest(new Vector2(360f + 51f, 640f)));
    }

    [Fact]
    public void An_empty_graphic_draws_nothing_but_takes_the_touch()
    {
        using var game = new HeadlessGame();
        SceneObject area = game.CreateUIObject("Area");
        UIGraphicsRaycastEmpty empty = area.AddComponent<UIGraphicsRaycastEmpty>();
        game.RunFrame();
        int quads = game.Backend.LastFrame.Quads;
        area.SetActive(false);
        game.RunFrame();

        // The quad count is the same with the graphic shown and hidden, so it adds none.
        Assert.Equal(quads, game.Backend.LastFrame.Quads);
        area.SetActive(true);
        Assert.Same(empty, game.Host.Input.HitTest(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Letting_go_of_a_slider_reports_the_value_it_was_left_at()
    {
        using var game = new HeadlessGame();
        SceneObject obj = game.CreateUIObject("Volume", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(400f, 40f);
        obj.AddComponent<Image>();
        Slider slider = obj.AddComponent<Slider>();
        SliderDrag drag = obj.AddComponent<SliderDrag>();
        var reported = new List<float>();
        drag.EndDrag += reported.Add;

        Vector2 centre = game.WindowPointOf(obj.RectTransform);
        game.Input.Drag(centre, centre + new Vector2(100f, 0f));
        game.RunInput();

        Assert.Equal([slider.Value], reported);
        // The drag starts at the middle of a 400-wide slider and moves 100: 0.5 + 100/400 = 0.75.
        Assert.Equal(0.75f, drag.SliderValue, 0.01f);
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it. The aspect is cleared before the
    /// layout update so that the layout is computed without it.
    /// </summary>
    private static HeadlessGame Phone(int width, int height)
    {
        var game = new HeadlessGame(width: width, height: height);
        game.Display.GameAspect = null;
        game.Host.Renderer.UpdateLayout();
        return game;
    }
}
