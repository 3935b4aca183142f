/*
 * Checks which quads reach the headless backend, in what order, and with what colour, texture and
 * render target. The backend reports each quad to the OnQuad callback, which knows an image only
 * by its colour, so AddImage gives every image a colour of its own and records its name under it.
 * DrawFrame then runs one frame and returns the names in drawing order. Tests that need other
 * details of a quad put their own callback in place of the constructor's, after which no names are
 * collected.
 */
namespace Timberline.Tests.Engine.UI;

public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _drawn = [];
    private readonly Dictionary<Color, string> _names = [];

    public DrawOrderTests()
    {
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            // Alpha is set to 1 for the lookup, since opacity may change it on the way while the
            // names are stored under opaque colours. Quads of unregistered colours are passed
            // over.
            if (_names.TryGetValue(c.WithAlpha(1f), out string? name))
            {
                _drawn.Add(name);
            }
        };
    }

    public void Dispose() => _game.Dispose();

    private Image AddImage(string name, SceneObject? parent = null)
    {
        // Red grows by 1/64 with each registered name, so the first image gets 1/64 and the second
        // 2/64. Two equal colours would make the Add below throw.
        var color = new Color((_names.Count + 1) / 64f, 0.5f, 0.25f, 1f);
        _names.Add(color, name);
        Image image = _game.CreateUIObject(name, parent).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private List<string> DrawFrame()
    {
        _drawn.Clear();
        _game.RunFrame();
        // Returns a copy, because the next call clears the shared list.
        return [.. _drawn];
    }

    [Fact]
    public void DepthFirstWithLaterSiblingsAbove()
    {
        AddImage("A");
        Image b = AddImage("B");
        AddImage("B.1", b.SceneObject);
        AddImage("B.2", b.SceneObject);
        AddImage("C");

        Assert.Equal(["A", "B", "B.1", "B.2", "C"], DrawFrame());

        // Moving B to the front takes its children along, so the whole subtree is drawn before A.
        b.SceneObject.SetAsFirstSibling();
        Assert.Equal(["B", "B.1", "B.2", "A", "C"], DrawFrame());
    }

    [Fact]
    public void RootsDrawBySortOrderAndScreenRootsLast()
    {
        // The root with the higher order is created first, so creation order alone would give the
        // wrong result.
        SceneObject overlayHigh = new(_game.Host, "OverlayHigh", isRect: true);
        UIRoot high = overlayHigh.AddComponent<UIRoot>();
        high.SortOrder = 5;
        SceneObject overlayLow = new(_game.Host, "OverlayLow", isRect: true);
        overlayLow.AddComponent<UIRoot>().SortOrder = 1;
        AddImage("High", overlayHigh);
        AddImage("Low", overlayLow);

        SceneObject screen = _game.CreateUIObject("Screen");
        Image first = AddImage("Camera.First", screen);
        // Its own sort order of 3 lifts this image out of its parent's order, so it is drawn after
        // its later sibling.
        UIRoot nested = first.SceneObject.AddComponent<UIRoot>();
        nested.OverrideSorting = true;
        nested.SortOrder = 3;
        AddImage("Camera.Second", screen);

        // Low has order 1 and Camera.First has 3, yet Low comes later: sort order counts among the
        // camera's roots and among the screen roots, not between the two groups.
        Assert.Equal(["Camera.Second", "Camera.First", "Low", "High"], DrawFrame());
    }

    [Fact]
    public void CamerasDrawByDepthWhatTheirMasksSee()
    {
        _game.UICamera.Depth = 1f;
        AddImage("UI");
        var worldCamera = new SceneObject(_game.Host, "WorldCamera").AddComponent<Camera>();
        worldCamera.Depth = 0f;
        worldCamera.CullingMask = Layers.MaskOf(Layers.DEFAULT);
        Texture white = _game.Backend.CreateTexture(1, 1, [255, 255, 255, 255], "white");
        var color = new Color(0.9f, 0.1f, 0.1f, 1f);
        _names.Add(color, "Sprite");
        SpriteRenderer sprite = new SceneObject(_game.Host, "Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Whole(white);
        sprite.Color = color;
        var hiddenColor = new Color(0.1f, 0.9f, 0.1f, 1f);
        // Registered although it should not be drawn, so that a stray quad would show up in the
        // list.
        _names.Add(hiddenColor, "Overlay layer");
        var hidden = new SceneObject(_game.Host, "Hidden") { Layer = Layers.SCREEN_OVERLAY };
        SpriteRenderer hiddenSprite = hidden.AddComponent<SpriteRenderer>();
        hiddenSprite.Sprite = Sprite.Whole(white);
        hiddenSprite.Color = hiddenColor;

        // The world camera sees the sprite; the UI camera sees the UI root and then the sprite (both sort order 0, so
        // in hierarchy order), but not the overlay layer.
        Assert.Equal(["Sprite", "UI", "Sprite"], DrawFrame());

        worldCamera.Enabled = false;
        Assert.Equal(["UI", "Sprite"], DrawFrame());
    }

    [Fact]
    public void OpacityGroupsMultiplyAndAnInvisibleSubtreeIsSkipped()
    {
        SceneObject panel = _game.CreateUIObject("Panel");
        OpacityGroup outer = panel.AddComponent<OpacityGroup>();
        outer.Alpha = 0.5f;
        Image image = AddImage("Image", panel);
        image.Color = image.Color.WithAlpha(0.5f);
        OpacityGroup inner = image.SceneObject.AddComponent<OpacityGroup>();
        inner.Alpha = 0.5f;
        float alpha = -1f;
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            if (c.WithAlpha(1f) == image.Color.WithAlpha(1f))
            {
                alpha = c.A;
            }
        };

        _game.RunFrame();
        // The image's own alpha and both groups multiply: 0.5 * 0.5 * 0.5 = 0.125.
        Assert.Equal(0.125f, alpha, 5);

        outer.Alpha = 0f;
        // -1 is no possible result of a draw here, so finding it afterwards proves that the quad
        // was skipped and not drawn with alpha 0.
        alpha = -1f;
        _game.RunFrame();
        Assert.Equal(-1f, alpha);
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItAndRenderDrawsOnceMore()
    {
        AddImage("UI");
        RenderTarget target = _game.Backend.CreateRenderTarget(360, 640, "Capture");
        var captureCamera = new SceneObject(_game.Host, "CaptureCamera").AddComponent<Camera>();
        captureCamera.TargetTexture = target;
        captureCamera.Enabled = false;
        _game.UIRoot.WorldCamera = _game.UICamera;

        Assert.Equal(["UI"], DrawFrame());
        // The capture camera has a target but is disabled, so the frame never leaves the window.
        Assert.Equal(0, _game.Backend.LastFrame.TargetSwitches);

        // The target is set only around Render, which draws at once without a new frame and raises
        // the count of the last frame from 0 to 2.
        _game.UICamera.TargetTexture = target;
        _game.UICamera.Render();
        _game.UICamera.TargetTexture = null;

        Assert.Equal(2, _game.Backend.LastFrame.TargetSwitches);
    }

    [Fact]
    public void ARawImageDrawsItsTextureWindowAndAMaterialOverridesTheTexture()
    {
        Texture capture = _game.Backend.CreateTexture(2, 2, new byte[16], "capture");
        Texture blurred = _game.Backend.CreateTexture(2, 2, new byte[16], "blurred");
        Image image = _game.CreateUIObject("Background").AddComponent<Image>();
        image.Texture = capture;
        image.UvRect = new RectF(0.1f, 0.2f, 0.5f, 0.6f);
        var seen = new List<(Texture? Texture, RectF Uv, ShaderKind Shader)>();
        _game.Backend.OnQuad = (Texture? t, RectF uv, in Quad q, Color c, Material? m) =>
        {
            // Only textured quads are recorded, and one without a material counts as the default
            // shader.
            if (t != null)
            {
                seen.Add((t, uv, m?.Shader ?? ShaderKind.Default));
            }
        };

        _game.RunFrame();
        image.Material = new Material(ShaderNames.BLUR) { MainTexture = blurred };
        _game.RunFrame();

        // The last two entries are the draws without and with the material. The texture changes
        // from capture to blurred, while the UV window stays that of the image.
        Assert.Equal((capture, new RectF(0.1f, 0.2f, 0.5f, 0.6f), ShaderKind.Default), seen[^2]);
        Assert.Equal((blurred, new RectF(0.1f, 0.2f, 0.5f, 0.6f), ShaderKind.Blur), seen[^1]);
    }
}
