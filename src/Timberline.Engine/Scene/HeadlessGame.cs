using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A whole engine without a window, for tests and benchmarks: the headless backend at 720 × 1280 pixels, a
/// scripted pointer and keyboard, a manual clock moved with every frame, a seeded random source, the UI camera
/// (orthographic, half height 6.4) and one UI root drawn by it at 720 × 1280 units with a hit tester, and an input
/// dispatcher. Frames run at a fixed step.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FRAME_STEP = 1f / 60f;

    public HeadlessGame(int seed = 1, int width = 720, int height = 1280)
        : this(CreateServices(seed, width, height))
    {
    }

    /// <summary>Services of your own; their backend and input must be the headless ones.</summary>
    public HeadlessGame(EngineServices services)
    {
        Backend = services.RenderBackend as HeadlessRenderBackend
            ?? throw new ArgumentException("A headless game draws through the headless backend.", nameof(services));
        Input = services.InputSource as HeadlessInput
            ?? throw new ArgumentException("A headless game takes scripted input.", nameof(services));
        Services = services;
        Host = new EngineHost(services);

        var cameraObject = new SceneObject(Host, "UICamera");
        UICamera = cameraObject.AddComponent<Camera>();
        UICamera.OrthographicSize = Camera.UI_ORTHOGRAPHIC_SIZE;
        UICamera.CullingMask = Layers.EVERYTHING & ~Layers.MaskOf(Layers.SCREEN_OVERLAY);

        var rootObject = new SceneObject(Host, "UIRoot", isRect: true) { Layer = Layers.UI };
        UIRoot = rootObject.AddComponent<UIRoot>();
        UIRoot.RenderMode = UIRenderMode.ScreenSpaceCamera;
        UIRoot.WorldCamera = UICamera;
        Scaler = rootObject.AddComponent<UIScaler>();
        rootObject.AddComponent<HitTester>();
        MatchPortrait();

        InputDispatcher = new SceneObject(Host, "InputDispatcher");
        InputDispatcher.AddComponent<InputDispatcher>();
        Host.Renderer.UpdateLayout();
    }

    public EngineServices Services { get; }

    public EngineHost Host { get; }

    public HeadlessRenderBackend Backend { get; }

    public HeadlessInput Input { get; }

    public ManualClock? Clock => Services.Clock as ManualClock;

    public IRandomSource Random => Services.Random;

    public Camera UICamera { get; }

    public UIRoot UIRoot { get; }

    public UIScaler Scaler { get; }

    /// <summary>Deactivating it switches all UI input off.</summary>
    public SceneObject InputDispatcher { get; }

    public Display Display => Host.Display;

    public static EngineServices CreateServices(int seed = 1, int width = 720, int height = 1280) => new()
    {
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        Random = new RandomSource(seed),
        Settings = new MemorySettingsStore(),
        RenderBackend = new HeadlessRenderBackend(width, height),
        InputSource = new HeadlessInput(),
    };

    /// <summary>Runs one frame; the manual clock moves by the same step.</summary>
    public void RunFrame(float dt = FRAME_STEP)
    {
        Clock?.AdvanceSeconds(dt);
        Host.Tick(dt);
    }

    public void RunFrames(int count, float dt = FRAME_STEP)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame(dt);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = FRAME_STEP)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame(dt);
        }

        return condition();
    }

    /// <summary>Runs frames until every scripted input step has been used, and one more.</summary>
    public void RunInput(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && Input.HasPending; i++)
        {
            RunFrame();
        }

        RunFrame();
    }

    /// <summary>A new rectangle element under the given parent (the UI root by default), stretched over it.</summary>
    public SceneObject CreateUIObject(string name, SceneObject? parent = null, bool stretch = true)
    {
        var obj = new SceneObject(name, isRect: true, parent: parent ?? UIRoot.SceneObject) { Layer = Layers.UI };
        if (stretch)
        {
            obj.RectTransform!.Stretch();
        }

        return obj;
    }

    /// <summary>The window pixel at the centre of an element, where a scripted pointer should go to press it.</summary>
    public Vector2 WindowPointOf(RectTransform rect) => Display.ScreenToWindow(UIGeometry.ScreenCenterOf(rect));

    /// <summary>Taps the centre of an element and runs the frames the tap takes.</summary>
    public void Click(RectTransform rect)
    {
        Input.Tap(WindowPointOf(rect));
        RunInput();
    }

    /// <summary>Changes the window's size; the game area follows on the next frame.</summary>
    public void Resize(int width, int height)
    {
        Backend.Resize(width, height);
        Host.Renderer.UpdateLayout();
        MatchPortrait();
        Host.Renderer.UpdateLayout();
    }

    public void Dispose() => Host.Dispose();

    // The portrait rule: wider than the design, the height decides the scale; narrower, the width.
    private void MatchPortrait()
    {
        Vector2 reference = Scaler.ReferenceResolution;
        Scaler.MatchWidthOrHeight = reference.X / reference.Y <= Display.Aspect ? 1f : 0f;
    }
}
