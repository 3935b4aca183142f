using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Draws the scene in the host's draw phase. Cameras draw in order of depth (into the game area or their target):
/// each draws the UI roots it owns and the renderers outside any UI root on the layers it sees, by sort order and
/// then in hierarchy order; roots drawn straight onto the screen come last, by sort order. Inside a UI root the
/// walk is depth-first, a later sibling above an earlier one. Hit testing walks the same order backwards.
/// Allocates nothing per frame once its lists have grown.
/// </summary>
public sealed class SceneRenderer
{
    private readonly EngineHost _host;
    private readonly Display _display;
    private readonly List<Camera> _cameras = [];
    private readonly List<UIRoot> _uiRoots = [];
    private readonly List<DrawItem> _items = [];
    private readonly List<DrawItem> _pass = [];
    private readonly List<Graphic> _hitCandidates = [];
    private readonly DrawContext _context;
    private bool _frameOpen;

    internal SceneRenderer(EngineHost host, IRenderBackend backend, Display display)
    {
        _host = host;
        Backend = backend;
        _display = display;
        _context = new DrawContext(backend);
    }

    public IRenderBackend Backend { get; }

    /// <summary>
    /// A white region of the game's atlas: plain-colour quads draw it instead of no texture, so they do not break
    /// the batch of the sprites around them.
    /// </summary>
    public Sprite? WhiteSprite
    {
        get => _context.WhiteSprite;
        set => _context.WhiteSprite = value;
    }

    /// <summary>The colour of the bars around the game area.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>Enabled cameras on active objects, in drawing order once a frame has been drawn.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Whether the backend frame is open: between drawing and presenting.</summary>
    public bool IsFrameOpen => _frameOpen;

    /// <summary>Reads the window size and lays the top-level UI roots out over the game area.</summary>
    public void UpdateLayout()
    {
        _display.SetWindowSize(Backend.ScreenWidth, Backend.ScreenHeight);
        for (int i = 0; i < _uiRoots.Count; i++)
        {
            _uiRoots[i].UpdateLayout();
        }
    }

    /// <summary>Opens the backend frame and draws every camera and the screen-drawn UI roots.</summary>
    public void Draw()
    {
        UpdateLayout();
        Backend.BeginFrame(LetterboxColor);
        _frameOpen = true;
        SortCameras();
        CollectItems();
        for (int i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(_cameras[i]);
        }

        DrawOverlayRoots();
    }

    /// <summary>Presents the frame opened by <see cref="Draw"/>.</summary>
    public void Present()
    {
        if (_frameOpen)
        {
            _frameOpen = false;
            Backend.EndFrame();
        }
    }

    /// <summary>Draws one camera now, as <see cref="Camera.Render"/> asks.</summary>
    public void RenderCamera(Camera camera)
    {
        bool opened = false;
        if (!_frameOpen)
        {
            Backend.BeginFrame(LetterboxColor);
            _frameOpen = true;
            opened = true;
        }

        UpdateLayout();
        CollectItems();
        DrawCamera(camera);
        if (opened)
        {
            Present();
        }
    }

    /// <summary>A new texture of what the game area shows now; the caller owns it.</summary>
    public Texture CaptureScreen() => Backend.CaptureScreen(_display.Viewport);

    /// <summary>The topmost graphic under a screen point that takes part in hit testing.</summary>
    public Graphic? HitTest(Vector2 screenPoint, out Camera? eventCamera)
    {
        SortCameras();
        CollectItems();

        // Screen-drawn roots are above every camera, the highest sort order first.
        _pass.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Root is { } root && root.EffectiveMode == UIRenderMode.ScreenSpaceOverlay)
            {
                _pass.Add(_items[i]);
            }
        }

        SortPass();
        for (int i = _pass.Count - 1; i >= 0; i--)
        {
            if (HitRoot(_pass[i].Root!, screenPoint, null) is { } hit)
            {
                eventCamera = null;
                return hit;
            }
        }

        for (int c = _cameras.Count - 1; c >= 0; c--)
        {
            Camera camera = _cameras[c];
            if (camera.TargetTexture != null)
            {
                continue;
            }

            FillPass(camera);
            for (int i = _pass.Count - 1; i >= 0; i--)
            {
                if (_pass[i].Root is { } root && HitRoot(root, screenPoint, camera) is { } hit)
                {
                    eventCamera = camera;
                    return hit;
                }
            }
        }

        eventCamera = null;
        return null;
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddUIRoot(UIRoot root)
    {
        if (!_uiRoots.Contains(root))
        {
            _uiRoots.Add(root);
        }
    }

    internal void RemoveUIRoot(UIRoot root) => _uiRoots.Remove(root);

    private void SortCameras()
    {
        // Insertion sort, cheap on a list that is almost always sorted already.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && (_cameras[j].Depth > c.Depth || (_cameras[j].Depth == c.Depth && _cameras[j].CreationOrder > c.CreationOrder)))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private void CollectItems()
    {
        _items.Clear();
        IReadOnlyList<SceneObject> roots = _host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], false);
        }
    }

    private void Collect(SceneObject obj, bool insideRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        UIRoot? root = obj.UIRoot;
        if (root is { Enabled: true })
        {
            if (!insideRoot || root.OverrideSorting)
            {
                _items.Add(new DrawItem(root, null, root.SortOrder, _items.Count));
            }

            insideRoot = true;
        }
        else if (!insideRoot)
        {
            IReadOnlyList<Component> components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer { IsActiveAndEnabled: true } renderer)
                {
                    _items.Add(new DrawItem(null, renderer, renderer.SortingOrder, _items.Count));
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], insideRoot);
        }
    }

    private void FillPass(Camera camera)
    {
        _pass.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            DrawItem item = _items[i];
            if (item.Root is { } root)
            {
                UIRenderMode mode = root.EffectiveMode;
                bool mine = mode == UIRenderMode.WorldSpace || (mode == UIRenderMode.ScreenSpaceCamera && root.RootCanvas.WorldCamera == camera);
                if (mine && camera.IsInCullingMask(root.SceneObject.Layer))
                {
                    _pass.Add(item);
                }
            }
            else if (camera.IsInCullingMask(item.Renderer!.SceneObject.Layer))
            {
                _pass.Add(item);
            }
        }

        SortPass();
    }

    private void SortPass()
    {
        for (int i = 1; i < _pass.Count; i++)
        {
            DrawItem item = _pass[i];
            int j = i - 1;
            while (j >= 0 && (_pass[j].Sort > item.Sort || (_pass[j].Sort == item.Sort && _pass[j].Sequence > item.Sequence)))
            {
                _pass[j + 1] = _pass[j];
                j--;
            }

            _pass[j + 1] = item;
        }
    }

    private void DrawCamera(Camera camera)
    {
        RenderTarget? target = camera.TargetTexture;
        float width;
        float height;
        Vector2 offset;
        if (target != null)
        {
            Backend.BeginRenderTarget(target);
            width = target.Width;
            height = target.Height;
            offset = Vector2.Zero;
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                Backend.Clear(camera.BackgroundColor);
            }
        }
        else
        {
            RectF viewport = _display.Viewport;
            width = viewport.Width;
            height = viewport.Height;
            offset = viewport.Min;
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                // The window's drawing is clipped to the game area, so a clear fills just the viewport, and a clear
                // costs far less than a blended quad over the whole screen.
                Backend.Clear(camera.BackgroundColor);
            }
        }

        _context.Camera = camera;
        _context.View = camera.WorldToPixelMatrix(width, height) * Matrix3x2.CreateTranslation(offset);
        FillPass(camera);
        for (int i = 0; i < _pass.Count; i++)
        {
            DrawItem item = _pass[i];
            if (item.Root is { } root)
            {
                DrawTree(root.SceneObject, OpacityGroup.AlphaOf(root.SceneObject), true);
            }
            else
            {
                Renderer renderer = item.Renderer!;
                _context.Alpha = OpacityGroup.AlphaOf(renderer.SceneObject);
                Guard(renderer);
            }
        }

        if (target != null)
        {
            Backend.EndRenderTarget();
        }
    }

    private void DrawOverlayRoots()
    {
        _pass.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Root is { } root && root.EffectiveMode == UIRenderMode.ScreenSpaceOverlay)
            {
                _pass.Add(_items[i]);
            }
        }

        if (_pass.Count == 0)
        {
            return;
        }

        SortPass();
        _context.Camera = null;
        _context.View = Matrix3x2.CreateTranslation(_display.Viewport.Min);
        for (int i = 0; i < _pass.Count; i++)
        {
            SceneObject obj = _pass[i].Root!.SceneObject;
            DrawTree(obj, OpacityGroup.AlphaOf(obj), true);
        }
    }

    private void DrawTree(SceneObject obj, float alpha, bool isItemRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        if (!isItemRoot)
        {
            // Groups on an item's own object and above are already in the alpha it starts with.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is OpacityGroup { Enabled: true } group)
                {
                    alpha *= group.Alpha;
                }
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        _context.Alpha = alpha;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsActiveAndEnabled: true } renderer)
            {
                Guard(renderer);
                _context.Alpha = alpha;
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.UIRoot is { Enabled: true, OverrideSorting: true })
            {
                continue;
            }

            DrawTree(child, alpha, false);
        }
    }

    private void Guard(Renderer renderer)
    {
        try
        {
            renderer.Draw(_context);
        }
        catch (Exception e)
        {
            Log.Error($"[SceneRenderer] {e.GetType().Name} drawing {renderer.GetType().Name} on {renderer.SceneObject.Name}: {e.Message}");
        }
    }

    private Graphic? HitRoot(UIRoot root, Vector2 screenPoint, Camera? camera)
    {
        _hitCandidates.Clear();
        CollectHittable(root.SceneObject, true, null);
        for (int i = _hitCandidates.Count - 1; i >= 0; i--)
        {
            Graphic g = _hitCandidates[i];
            if (g.Raycast(screenPoint, camera))
            {
                _hitCandidates.Clear();
                return g;
            }
        }

        _hitCandidates.Clear();
        return null;
    }

    private void CollectHittable(SceneObject obj, bool isItemRoot, HitTester? tester)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is HitTester t)
            {
                tester = t;
            }
            else if (components[i] is OpacityGroup { Enabled: true, HitTesting: false })
            {
                return;
            }
        }

        if (isItemRoot && tester == null)
        {
            tester = NearestTesterAbove(obj);
        }

        if (tester is { IsActiveAndEnabled: true })
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g)
                {
                    _hitCandidates.Add(g);
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.UIRoot is { Enabled: true, OverrideSorting: true })
            {
                continue;
            }

            CollectHittable(child, false, tester);
        }
    }

    private static HitTester? NearestTesterAbove(SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<HitTester>() is { } tester)
            {
                return tester;
            }
        }

        return null;
    }

    private readonly record struct DrawItem(UIRoot? Root, Renderer? Renderer, int Sort, int Sequence);
}
