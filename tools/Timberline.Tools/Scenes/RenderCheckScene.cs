using System.Collections;
using System.Numerics;

namespace Timberline.Tools;

/// <summary>
/// A plain card that checks the Raylib backend, shown by <c>--render-check</c>: a header band with a title, a panel, a strip wider than the screen (its ends must not show in the borders), a dot that
/// moves every frame, two swatches of a two-row texture (header colour on top), once as a sprite and once through
/// a camera's render target, and after a few frames a blurred capture of the screen as a thumbnail: the swatches
/// and the thumbnail show that textures, render targets and captures all read the right way up. Clicking the
/// panel changes its colour.
/// </summary>
internal static class RenderCheckScene
{
    public static readonly Color BackgroundColor = Color.FromBytes(43, 29, 20);
    public static readonly Color HeaderColor = Color.FromBytes(200, 85, 61);
    public static readonly Color PanelColor = Color.FromBytes(232, 192, 125);
    public static readonly Color PanelPressedColor = Color.FromBytes(120, 170, 90);

    /// <summary>The header band's height, as a share of the game area's height from its top.</summary>
    public const float HEADER_SHARE = 0.12f;

    /// <summary>A strip laid out twice as wide as the game area at this height share: the border must hide its ends.</summary>
    public const float WIDE_STRIP_SHARE = 0.21f;

    /// <summary>The swatch drawn from a texture, as shares of the game area (from the bottom-left).</summary>
    public static readonly RectF SpriteSwatchShare = new(0.05f, 0.04f, 0.2f, 0.1f);

    /// <summary>The swatch drawn from a render target.</summary>
    public static readonly RectF TargetSwatchShare = new(0.3f, 0.04f, 0.2f, 0.1f);

    /// <summary>The layer only the render target's camera sees.</summary>
    public const int TARGET_LAYER = 9;

    /// <summary>The frame after which the screen is captured into the thumbnail.</summary>
    public const int CAPTURE_FRAME = 5;

    /// <summary>The thumbnail's rectangle as shares of the game area (from the bottom-left): a quarter-size copy.</summary>
    public static readonly RectF ThumbnailShare = new(0.7f, 0.04f, 0.25f, 0.25f);

    public static void Build(EngineHost host)
    {
        var cameraObject = new SceneObject(host, "UICamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.CullingMask = Layers.EVERYTHING & ~Layers.MaskOf(TARGET_LAYER);
        Sprite twoRows = TwoRowSprite(host.Renderer.Backend);
        RenderTarget target = TargetOf(host, twoRows);

        var rootObject = new SceneObject(host, "RenderCheckRoot", isRect: true) { Layer = Layers.UI };
        UIRoot root = rootObject.AddComponent<UIRoot>();
        root.RenderMode = UIRenderMode.ScreenSpaceCamera;
        root.WorldCamera = camera;
        rootObject.AddComponent<UIScaler>().MatchWidthOrHeight = 1f;
        rootObject.AddComponent<HitTester>();

        Vector2 design = UIScaler.DesignResolution;
        Image header = AddImage(rootObject, "Header", HeaderColor, new Vector2(0f, 1f - HEADER_SHARE), Vector2.One);
        TextLabel title = new SceneObject("Title", isRect: true, parent: header.SceneObject) { Layer = Layers.UI }.AddComponent<TextLabel>();
        title.RectTransform!.Stretch();
        title.Text = "Timberline";
        title.FontSize = 64f;
        title.Color = Color.White;

        Image panel = AddImage(rootObject, "Panel", PanelColor, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f));
        panel.SceneObject.AddComponent<PanelToggle>();
        TextLabel hint = new SceneObject("Hint", isRect: true, parent: panel.SceneObject) { Layer = Layers.UI }.AddComponent<TextLabel>();
        hint.RectTransform!.Stretch();
        hint.Text = "Render check\nclick the panel";
        hint.FontSize = 36f;
        hint.Color = BackgroundColor;

        AddImage(rootObject, "WideStrip", HeaderColor, new Vector2(-0.5f, WIDE_STRIP_SHARE - 0.01f), new Vector2(1.5f, WIDE_STRIP_SHARE + 0.01f));

        RectF ss = SpriteSwatchShare;
        AddImage(rootObject, "SpriteSwatch", Color.White, ss.Min, ss.Max).Sprite = twoRows;
        RectF ts = TargetSwatchShare;
        AddImage(rootObject, "TargetSwatch", Color.White, ts.Min, ts.Max).Texture = target;

        Image dot = AddImage(rootObject, "Dot", HeaderColor, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f));
        dot.RectTransform!.SizeDelta = new Vector2(design.X * 0.08f, design.X * 0.08f);
        dot.SceneObject.AddComponent<Swing>();

        RectF t = ThumbnailShare;
        Image thumbnail = AddImage(rootObject, "Thumbnail", Color.White, new Vector2(t.X, t.Y), new Vector2(t.XMax, t.YMax));
        thumbnail.Material = new Material(ShaderNames.BLUR);
        thumbnail.SceneObject.SetActive(false);
        rootObject.AddComponent<Capturer>().Thumbnail = thumbnail;
    }

    /// <summary>A 1 × 2 texture: the header colour on the top row, the panel colour below.</summary>
    private static Sprite TwoRowSprite(IRenderBackend backend)
    {
        var image = new RgbaImage(1, 2);
        image.SetPixel(0, 0, PanelColor);
        image.SetPixel(0, 1, HeaderColor);
        Texture texture = backend.CreateTexture(1, 2, image.Pixels, "TwoRows", TextureFilter.Point);
        return Sprite.Whole(texture);
    }

    /// <summary>A camera that draws the two-row sprite over the whole of a small render target, before the UI.</summary>
    private static RenderTarget TargetOf(EngineHost host, Sprite sprite)
    {
        RenderTarget target = host.Renderer.Backend.CreateRenderTarget(32, 32, "RenderCheckSwatch");
        var cameraObject = new SceneObject(host, "SwatchCamera");
        cameraObject.Transform.LocalPosition = new Vector2(1000f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.Depth = -1f;
        camera.CullingMask = Layers.MaskOf(TARGET_LAYER);
        camera.BackgroundColor = BackgroundColor;

        var spriteObject = new SceneObject(host, "Swatch") { Layer = TARGET_LAYER };
        spriteObject.Transform.LocalPosition = cameraObject.Transform.LocalPosition;
        float cover = 2f * Camera.UI_ORTHOGRAPHIC_SIZE * sprite.PixelsPerUnit;
        spriteObject.Transform.LocalScale = new Vector2(cover / sprite.Size.X, cover / sprite.Size.Y);
        spriteObject.AddComponent<SpriteRenderer>().Sprite = sprite;
        return target;
    }

    private static Image AddImage(SceneObject parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new SceneObject(name, isRect: true, parent: parent) { Layer = Layers.UI };
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private sealed class Swing : Component
    {
        protected override void Update()
        {
            float x = MathF.Sin((float)Time.UnscaledTimeSinceStart * 2f) * UIScaler.DesignResolution.X * 0.3f;
            RectTransform!.AnchoredPosition = new Vector2(x, 0f);
        }
    }

    private sealed class PanelToggle : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
            Image image = GetComponent<Image>()!;
            image.Color = image.Color == PanelColor ? PanelPressedColor : PanelColor;
        }
    }

    private sealed class Capturer : Component
    {
        public Image? Thumbnail { get; set; }

        protected override void Start() => StartRoutine(CaptureLater());

        private IEnumerator CaptureLater()
        {
            while (Time.FrameCount < CAPTURE_FRAME)
            {
                yield return null;
            }

            // What the frame shows is complete only once it has been drawn.
            yield return WaitForEndOfFrame.Instance;
            Thumbnail!.Texture = SceneObject.Host.Renderer.CaptureScreen();
            Thumbnail.SceneObject.SetActive(true);
        }
    }
}
