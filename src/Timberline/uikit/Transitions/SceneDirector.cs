using System.Collections;

namespace Tessra.Common;

/// <summary>
/// Runs full-screen transitions, one at a time, drawn by an overlay camera above every other camera. Lives as
/// long as the process.
/// </summary>
public sealed class SceneDirector : Component
{
    public const string OVERLAY_LAYER_NAME = "ScreenOverlay";

    private static SceneDirector? _instance;

    private Camera? _overlayCamera;
    private TransitionDelegate? _transition;

    /// <summary>The director; when none was created yet, the first one in the scene.</summary>
    public static SceneDirector? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false })
            {
                return _instance;
            }

            _instance = null;
            return _instance;
        }
    }

    /// <summary>The index of the overlay layer, or -1 (with an error logged) when the project lacks it.</summary>
    public static int OverlayLayer
    {
        get
        {
            int layer = Layers.NameToLayer(OVERLAY_LAYER_NAME);
            if (layer < 0)
            {
                Log.Error("ScreenOverlay layer not found! Please add in your editor!");
            }

            return layer;
        }
    }

    /// <summary>Set up when the director is made; draws only the overlay layer.</summary>
    public Camera? OverlayCamera
    {
        get => _overlayCamera;
        init => _overlayCamera = value;
    }

    /// <summary>A director with its overlay camera, idle.</summary>
    public static SceneDirector Create(EngineHost host)
    {
        var obj = new SceneObject(host, nameof(SceneDirector));
        var cameraObject = new SceneObject("OverlayCamera", parent: obj);
        Camera camera = cameraObject.AddComponent<Camera>();
        SceneDirector director = obj.AddComponent(new SceneDirector { OverlayCamera = camera });
        cameraObject.Layer = obj.Layer;
        cameraObject.SetActive(false);
        return director;
    }

    public bool IsRunningTransition() => _transition != null;

    /// <summary>Runs a transition. It does not check for a running one; callers ask <see cref="IsRunningTransition"/>.</summary>
    public Routine Transition(TransitionDelegate transition)
    {
        if (transition is SceneTransitionSequential sequential)
        {
            sequential.Time = SceneObject.Host.Time;
        }

        _transition = transition;
        return StartRoutine(RunTransition(transition));
    }

    /// <summary>A quad that exactly fills the overlay camera's view.</summary>
    public Mesh CreateQuadMesh()
    {
        float h = _overlayCamera?.OrthographicSize ?? Camera.UI_ORTHOGRAPHIC_SIZE;
        Display display = SceneObject.Host.Display;
        float w = h * ((float)display.Width / display.Height);
        return new Mesh
        {
            Vertices = [new(-w, -h), new(-w, h), new(w, -h), new(w, h)],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f)],
            Triangles = [0, 1, 2, 3, 2, 1],
        };
    }

    /// <summary>A new texture of what the screen shows now; the caller owns it.</summary>
    public static Texture GetScreenshotTexture() =>
        (Instance ?? throw new InvalidOperationException("No director is running.")).SceneObject.Host.Renderer.CaptureScreen();

    protected override void Awake()
    {
        _instance = this;
        int layer = OverlayLayer;
        SceneObject.Layer = layer < 0 ? 0 : layer;
        if (_overlayCamera is { } camera)
        {
            camera.Orthographic = true;
            camera.NearClipPlane = -1f;
            camera.FarClipPlane = 1f;
            camera.Depth = float.MaxValue;
            camera.CullingMask = Layers.MaskOf(layer);
            camera.ClearFlags = CameraClearFlags.DepthOnly;
            camera.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private IEnumerator RunTransition(TransitionDelegate transition)
    {
        _overlayCamera?.SceneObject.SetActive(true);
        yield return transition.Execute();
        _transition = null;
        _overlayCamera?.SceneObject.SetActive(false);
    }
}
