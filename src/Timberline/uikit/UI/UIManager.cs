using System.Collections;
using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>
/// The one owner of every screen. Screens are templates instantiated once and cached by path. Each UI layer keeps
/// a stack of groups: the screens of the top group are shown, refreshed every frame and may get the back action;
/// the groups below are hidden by opacity and input switches (never deactivated, so they keep running) and come
/// back when the groups above are released. Layer 0 is the lowest; a higher layer draws above.
/// </summary>
public class UIManager : Component
{
    public const int UI_LAYER_NORMAL = 0;

    private const string OVERLAY_NAME = "GameUI-Overlay";

#pragma warning disable IDE1006 // the library's field names
    /// <summary>The screen cache, by the path each screen was asked for by.</summary>
    public readonly Dictionary<string, UICachedUnit> cachedUIData = new(StringComparer.Ordinal);

    /// <summary>Snapshot backgrounds ready for use, taken from the front and returned at the back.</summary>
    public readonly List<Image> poolOverlayBackgrounds = [];

    private readonly List<SceneObject> _UILayers = [];
    private readonly HashSet<UICachedUnit> _instantiating = [];
    private readonly List<Camera> _captureCameras = [];
    private readonly List<bool> _layerWasActive = [];
    private string _baseUIPath = "UI";
    private Camera? _cameraUI;
    private SceneObject? _inputDispatcher;
    private RectTransform? _gameRect;
    private Material? _UnlitTextureColorMaterial;
#pragma warning restore IDE1006

    public static UIManager? Instance { get; private set; }

    /// <summary>The top group of each layer, the head of that layer's stack; one per layer, never absent.</summary>
    public List<UIVisibleData> VisibleUIs { get; } = [];

    public string BaseUIPath
    {
        get => _baseUIPath;
        init => _baseUIPath = value;
    }

    public Camera? CameraUI
    {
        get => _cameraUI;
        init => _cameraUI = value;
    }

    /// <summary>The object whose active state switches all UI input on and off.</summary>
    public SceneObject? InputDispatcher
    {
        get => _inputDispatcher;
        init => _inputDispatcher = value;
    }

    /// <summary>The layer roots, lowest first.</summary>
    public IReadOnlyList<SceneObject> UILayers
    {
        get => _UILayers;
        init => _UILayers.AddRange(value);
    }

    /// <summary>The game area; its anchors give the part of a snapshot that is shown.</summary>
    public RectTransform? GameRect
    {
        get => _gameRect;
        init => _gameRect = value;
    }

    public RectTransform? LeftSafeRect { get; init; }

    public RectTransform? RightSafeRect { get; init; }

    public RectTransform? TopSafeRect { get; init; }

    public RectTransform? BottomSafeRect { get; init; }

    /// <summary>Draws snapshot backgrounds.</summary>
    public Material? UnlitTextureColorMaterial
    {
        get => _UnlitTextureColorMaterial;
        init => _UnlitTextureColorMaterial = value;
    }

    public bool IsUIInteractable => _inputDispatcher?.ActiveSelf ?? true;

    private TemplateRegistry Templates => SceneObject.Host.Services.Templates;

    public string GetUIPath(string name) => $"{BaseUIPath}/{name}";

    public void SetUIInteractable(bool active) => _inputDispatcher?.SetActive(active);

    /// <summary>The screen rectangle around an element's four corners, through the UI camera or as an overlay.</summary>
    public RectF GetScreenRect(RectTransform element, bool screenOverlay) =>
        UIGeometry.GetScreenRect(element, screenOverlay ? null : CameraUI);

    public T ShowUIOnTop<T>(string path, int layer = UI_LAYER_NORMAL)
        where T : UIController => ShowUIOnTop<T>(path, false, layer);

    public T ShowUIOnTop<T>(string path, bool overlap, int layer = UI_LAYER_NORMAL)
        where T : UIController
    {
        T controller = ShowUIOnTop<T>(path, overlap, null, out bool needStart, layer);
        if (needStart)
        {
            controller.UIStart();
        }

        return controller;
    }

    /// <summary>
    /// Shows the screen of a path on top of its layer; with <paramref name="overlap"/> in a new group that hides the
    /// current one. Does not start it: <paramref name="needStart"/> says whether the caller must call UIStart, which
    /// is so for a new screen or one released earlier, not for one that only moved up the stack.
    /// </summary>
    public T ShowUIOnTop<T>(string path, bool overlap, Image? background, out bool needStart, int layer = UI_LAYER_NORMAL)
        where T : UIController
    {
        if (!cachedUIData.TryGetValue(path, out UICachedUnit? unit))
        {
            unit = new UICachedUnit { templatePath = path, asset = Templates.Load(GetUIPath(path)) };
            cachedUIData[path] = unit;
        }

        T? controller = IsLive(unit.instanceUI) ? unit.instanceUI!.GetComponent<T>() : null;
        if (overlap)
        {
            HideTopGroup(layer, controller);
        }

        ActiveControllerData? entry = null;
        if (controller == null)
        {
            SceneObject instance = TemplateOf(unit).Instantiate(SceneObject.Host);
            controller = instance.GetComponent<T>()
                ?? throw new InvalidOperationException($"Screen {path} has no {typeof(T).Name}.");
            unit.instanceUI = instance;
        }
        else
        {
            entry = TakeEntry(layer, controller);
        }

        if (overlap)
        {
            UIVisibleData group = PushGroup(layer);
            if (background != null)
            {
                SceneObject bg = background.SceneObject;
                bg.SetParent(controller.SceneObject, 0);
                bg.Transform.LocalPosition = Vector2.Zero;
                bg.SetActive(true);
                group.Background = background;
            }
        }

        PlaceOnLayer(controller, layer, resetScale: false);
        controller.SceneObject.SetAsLastSibling();
        needStart = false;
        if (entry == null)
        {
            entry = new ActiveControllerData(controller);
            needStart = true;
        }

        Append(entry, layer);
        return controller;
    }

    public void ShowUIOnTop(UIController instanceUI, int layer = UI_LAYER_NORMAL) => ShowUIOnTop(instanceUI, false, layer);

    /// <summary>Shows a screen that is in no group and not in the cache, such as one placed in the scene.</summary>
    public void ShowUIOnTop(UIController instanceUI, bool overlap, int layer = UI_LAYER_NORMAL)
    {
        if (overlap)
        {
            HideTopGroup(layer, instanceUI);
            PushGroup(layer);
        }

        PlaceOnLayer(instanceUI, layer, resetScale: true);
        if (!overlap)
        {
            instanceUI.SceneObject.SetAsLastSibling();
        }

        Append(new ActiveControllerData(instanceUI), layer);
        instanceUI.UIStart();
    }

    /// <summary>Like the instance form of <see cref="ShowUIOnTop(UIController, bool, int)"/>, without ever overlapping.</summary>
    public void ShowUI(UIController instanceUI, bool showTop, int layer = UI_LAYER_NORMAL)
    {
        PlaceOnLayer(instanceUI, layer, resetScale: true);
        if (showTop)
        {
            instanceUI.SceneObject.SetAsLastSibling();
        }

        Append(new ActiveControllerData(instanceUI), layer);
        instanceUI.UIStart();
    }

    /// <summary>
    /// Shows a screen on layer 0 over a frozen snapshot of the current picture, at the end of this frame. The
    /// callback runs before the screen's start hook, so it can configure the screen first.
    /// </summary>
    public Routine ShowUIWithOverlayBackgroundAsync<T>(string path, Action<T>? onInstanceCreated)
        where T : UIController
    {
        Image background = GetBackgroundFromPool();
        return StartRoutine(CaptureOverlayBG(background, (RenderTarget)background.Texture!, () =>
        {
            T controller = ShowUIOnTop<T>(path, true, background, out bool needStart, UI_LAYER_NORMAL);
            onInstanceCreated?.Invoke(controller);
            if (needStart)
            {
                controller.UIStart();
            }
        }, UI_LAYER_NORMAL));
    }

    /// <summary>
    /// Takes a screen out of its group. Without <paramref name="destroy"/> it is deactivated and kept for the next
    /// show; with it, it leaves the cache and is destroyed at once. An emptied top group uncovers the one below.
    /// </summary>
    public void ReleaseUI(UIController? controller, bool destroy)
    {
        if (controller == null)
        {
            return;
        }

        int layer = controller.UILayer;
        if (!FindEntry(layer, controller, out UIVisibleData? group, out UIVisibleData? above, out int index))
        {
            if (destroy)
            {
                controller.SceneObject.DestroyImmediate();
            }

            return;
        }

        group!.ActiveControllers.RemoveAt(index);
        bool wasTop = group == VisibleUIs[layer];
        bool empty = group.ActiveControllers.Count == 0;
        if (!wasTop && empty)
        {
            above!.HiddenData = group.HiddenData;
        }

        if (group.Background != null && empty)
        {
            StoreBackgroundToPool(group.Background, UI_LAYER_NORMAL);
            group.Background = null;
        }

        if (destroy)
        {
            controller.UIRemoved();
            ForgetCached(controller);
            controller.SceneObject.DestroyImmediate();
        }
        else
        {
            controller.SceneObject.SetActive(false);
            controller.UIRemoved();
        }

        if (wasTop && empty && group.HiddenData is { } below)
        {
            VisibleUIs[layer] = below;
            List<ActiveControllerData> screens = below.ActiveControllers;
            for (int i = 0; i < screens.Count; i++)
            {
                if (screens[i].Controller.SceneObject.ActiveSelf)
                {
                    EnableUI(screens[i], layer);
                }
            }
        }
    }

    /// <summary>Destroys every screen of a layer and leaves it one empty group.</summary>
    public void ReleaseAllUIInstances(int layer)
    {
        for (UIVisibleData? group = VisibleUIs[layer]; group != null; group = group.HiddenData)
        {
            if (group.Background != null)
            {
                StoreBackgroundToPool(group.Background, UI_LAYER_NORMAL);
                group.Background = null;
            }

            foreach (ActiveControllerData entry in group.ActiveControllers.ToArray())
            {
                entry.Controller.UIRemoved();
                ForgetCached(entry.Controller);
                entry.Controller.SceneObject.DestroyImmediate();
            }

            group.ActiveControllers.Clear();
        }

        // Templates are builders held by the registry: there is nothing unreferenced to unload.
        VisibleUIs[layer] = new UIVisibleData();
    }

    /// <summary>Destroys the screens of these paths one frame apart, then forgets the whole cache.</summary>
    public IEnumerator CleanCachedUIInstances(IEnumerable<string> uiPaths)
    {
        foreach (string path in uiPaths)
        {
            if (cachedUIData.TryGetValue(path, out UICachedUnit? unit) && IsLive(unit.instanceUI))
            {
                ReleaseUI(unit.instanceUI!.GetComponent<UIController>(), true);
                yield return null;
            }

            if (cachedUIData.TryGetValue(path, out unit))
            {
                SceneObject? instance = unit.instanceUI;
                Clear(unit);
                if (IsLive(instance))
                {
                    instance!.Destroy();
                }

                cachedUIData.Remove(path);
            }
        }

        cachedUIData.Clear();
    }

    /// <summary>Starts loading a screen's template in the background, and with <paramref name="createInstance"/> builds it inactive.</summary>
    public void PreloadUI(string path, bool createInstance)
    {
        UICachedUnit unit = CacheForLoading(path);
        if (createInstance && !IsLive(unit.instanceUI))
        {
            StartInstantiation(unit);
        }
    }

    public bool IsUILoaded(string path, bool creatInstance) =>
        cachedUIData.TryGetValue(path, out UICachedUnit? unit) && (!creatInstance || IsLive(unit.instanceUI));

    public SceneObject? GetLoadedUI(string path) =>
        cachedUIData.TryGetValue(path, out UICachedUnit? unit) && IsLive(unit.instanceUI) ? unit.instanceUI : null;

    /// <summary>Whether the screen of a path exists; when not, and asked to, starts loading and building it.</summary>
    public bool CheckAndLoadUI(string path, bool loadIfNotExist)
    {
        UICachedUnit? unit = loadIfNotExist ? CacheForLoading(path) : cachedUIData.GetValueOrDefault(path);
        if (unit == null)
        {
            return false;
        }

        if (IsLive(unit.instanceUI))
        {
            return true;
        }

        if (loadIfNotExist)
        {
            StartInstantiation(unit);
        }

        return false;
    }

    public bool IsActive(UIController controller) =>
        controller.SceneObject.ActiveInHierarchy && IndexInTopGroup(controller) >= 0;

    /// <summary>Whether nothing covers the screen on its layer.</summary>
    public bool IsActiveOnTop(UIController controller)
    {
        List<ActiveControllerData> top = VisibleUIs[controller.UILayer].ActiveControllers;
        return top.Count > 0 && top[^1].Controller == controller;
    }

    /// <summary>In the top group of the highest layer that shows anything.</summary>
    public bool IsVisible(UIController? controller) => controller != null && VisibleOn(controller, onTop: false);

    public bool IsVisibleOnTop(UIController? controller) => controller != null && VisibleOn(controller, onTop: true);

    /// <summary>Activates the screen's hooks, then shows it again if it was hidden.</summary>
    public void EnableUI(ActiveControllerData activeData, int layer)
    {
        activeData.Controller.UIActive(layer);
        activeData.ActiveUI();
    }

    public void DisableUI(ActiveControllerData activeData)
    {
        activeData.DisableUI();
        activeData.Controller.UIDeactive();
    }

    public void RefreshUI(ActiveControllerData activeData) => activeData.Controller.UIRefresh();

    public UICachedUnit? FindCachedUnit(UIController controller)
    {
        foreach (UICachedUnit unit in cachedUIData.Values)
        {
            if (unit.instanceUI == controller.SceneObject)
            {
                return unit;
            }
        }

        return null;
    }

    public void InitPoolBackgrounds(int count)
    {
        for (int i = 0; i < count; i++)
        {
            StoreBackgroundToPool(CreateBackground(UI_LAYER_NORMAL), UI_LAYER_NORMAL);
        }
    }

    public Image GetBackgroundFromPool()
    {
        while (poolOverlayBackgrounds.Count > 0)
        {
            Image background = poolOverlayBackgrounds[0];
            poolOverlayBackgrounds.RemoveAt(0);

            // One that went down with a destroyed screen is no use any more.
            if (!background.IsDestroyed && !background.SceneObject.IsDestroyed)
            {
                return background;
            }
        }

        return CreateBackground(UI_LAYER_NORMAL);
    }

    /// <summary>
    /// An inactive full-layer image behind everything of the layer, drawing a half-size render target through the
    /// snapshot material, showing only the game area's part of it.
    /// </summary>
    public Image CreateBackground(int layer)
    {
        SceneObject root = _UILayers[layer];
        var obj = new SceneObject(OVERLAY_NAME, isRect: true, parent: root) { Layer = root.Layer };
        obj.SetActive(false);
        obj.RectTransform!.Stretch();
        obj.SetAsFirstSibling();

        RenderTarget target = SceneObject.Host.Renderer.Backend.CreateRenderTarget(SceneObject.Host.Display.Width / 2, SceneObject.Host.Display.Height / 2, OVERLAY_NAME);
        Image image = obj.AddComponent<Image>();
        image.Texture = target;
        image.Material = UnlitTextureColorMaterial;
        if (GameRect is { } game)
        {
            Vector2 span = game.AnchorMax - game.AnchorMin;
            image.UvRect = new RectF(game.AnchorMin.X, game.AnchorMin.Y, span.X, span.Y);
        }

        return image;
    }

    public void StoreBackgroundToPool(Image background, int layer)
    {
        SceneObject obj = background.SceneObject;
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(false);
        if (!_UILayers[layer].IsDestroyed)
        {
            obj.SetParent(_UILayers[layer]);
        }

        poolOverlayBackgrounds.Add(background);
    }

    /// <summary>At the end of this frame, draws what lies under <paramref name="layer"/> into the texture, then shows the background.</summary>
    public IEnumerator CaptureOverlayBG(Image overlayBG, RenderTarget overlayTexture, Action? cb, int layer)
    {
        yield return WaitForEndOfFrame.Instance;
        RenderLayerInto(overlayTexture, layer);
        overlayBG.SceneObject.SetActive(true);
        cb?.Invoke();
    }

    /// <summary>At the end of this frame, draws the cameras and the layers up to <paramref name="layer"/> into the texture.</summary>
    public IEnumerator CaptureUIScreen(RenderTarget overlayTexture, int layer)
    {
        yield return WaitForEndOfFrame.Instance;
        RenderLayerInto(overlayTexture, layer);
    }

    protected override void Awake()
    {
        Instance = this;
        VisibleUIs.Clear();
        for (int i = 0; i < _UILayers.Count; i++)
        {
            VisibleUIs.Add(new UIVisibleData());
        }

        // Screens placed under the layers from the start are shown and started at once.
        for (int layer = 0; layer < _UILayers.Count; layer++)
        {
            foreach (SceneObject child in _UILayers[layer].Children.ToArray())
            {
                if (child.ActiveSelf && child.GetComponent<UIController>() is { } controller)
                {
                    var entry = new ActiveControllerData(controller);
                    VisibleUIs[layer].ActiveControllers.Add(entry);
                    EnableUI(entry, layer);
                    controller.UIStart();
                }
            }
        }
    }

    protected override void Update()
    {
        for (int layer = 0; layer < VisibleUIs.Count; layer++)
        {
            List<ActiveControllerData> screens = VisibleUIs[layer].ActiveControllers;
            for (int i = screens.Count - 1; i >= 0; i--)
            {
                // A screen may release itself or others while it refreshes.
                if (i < screens.Count)
                {
                    RefreshUI(screens[i]);
                }
            }
        }

        if (SceneObject.Host.Input.BackPressed)
        {
            for (int layer = VisibleUIs.Count - 1; layer >= 0; layer--)
            {
                List<ActiveControllerData> screens = VisibleUIs[layer].ActiveControllers;
                if (screens.Count > 0)
                {
                    screens[^1].Controller.OnBack();
                    break;
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (VisibleUIs.Count > 0)
        {
            ReleaseAllUIInstances(UI_LAYER_NORMAL);
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static bool IsLive(SceneObject? instance) => instance is { IsDestroyed: false };

    private static void Clear(UICachedUnit unit)
    {
        unit.instanceUI = null;
        unit.asset = null;
        unit.resourceRequest = null;
    }

    private Template TemplateOf(UICachedUnit unit)
    {
        if (unit.resourceRequest is { } request)
        {
            return request.IsDone ? request.Template! : Templates.Load(GetUIPath(unit.templatePath));
        }

        return unit.asset ?? Templates.Load(GetUIPath(unit.templatePath));
    }

    private UICachedUnit CacheForLoading(string path)
    {
        if (!cachedUIData.TryGetValue(path, out UICachedUnit? unit))
        {
            unit = new UICachedUnit { templatePath = path, resourceRequest = Templates.LoadAsync(GetUIPath(path), SceneObject.Host.Time) };
            cachedUIData[path] = unit;
        }

        return unit;
    }

    private void StartInstantiation(UICachedUnit unit)
    {
        // Asked again while it is being built (a caller polling), the one build in progress is enough.
        if (_instantiating.Add(unit))
        {
            StartRoutine(InstancetiateUI(unit, UI_LAYER_NORMAL));
        }
    }

    private IEnumerator InstancetiateUI(UICachedUnit cached, int layer)
    {
        try
        {
            if (cached.resourceRequest is { } request)
            {
                yield return request.Wait();
            }

            SceneObject instance = TemplateOf(cached).Instantiate(SceneObject.Host);
            instance.SetActive(false);
            instance.SetParent(_UILayers[layer]);
            instance.RectTransform?.Stretch();
            yield return null;
            cached.instanceUI = instance;
        }
        finally
        {
            _instantiating.Remove(cached);
        }
    }

    private void ForgetCached(UIController controller)
    {
        if (FindCachedUnit(controller) is { } unit)
        {
            cachedUIData.Remove(unit.templatePath);
            Clear(unit);
        }
    }

    private void HideTopGroup(int layer, UIController? except)
    {
        List<ActiveControllerData> top = VisibleUIs[layer].ActiveControllers;
        for (int i = 0; i < top.Count; i++)
        {
            if (top[i].Controller != except)
            {
                DisableUI(top[i]);
            }
        }
    }

    /// <summary>A new empty top group over the highest group that still has screens; empty ones between are dropped.</summary>
    private UIVisibleData PushGroup(int layer)
    {
        UIVisibleData? below = VisibleUIs[layer];
        while (below != null && below.ActiveControllers.Count == 0)
        {
            below = below.HiddenData;
        }

        var group = new UIVisibleData { HiddenData = below };
        VisibleUIs[layer] = group;
        return group;
    }

    /// <summary>Removes and returns the screen's entry from the highest group that has it.</summary>
    private ActiveControllerData? TakeEntry(int layer, UIController controller)
    {
        if (!FindEntry(layer, controller, out UIVisibleData? group, out UIVisibleData? above, out int index))
        {
            return null;
        }

        ActiveControllerData entry = group!.ActiveControllers[index];
        group.ActiveControllers.RemoveAt(index);
        if (group != VisibleUIs[layer] && group.ActiveControllers.Count == 0)
        {
            above!.HiddenData = group.HiddenData;
        }

        return entry;
    }

    private bool FindEntry(int layer, UIController controller, out UIVisibleData? group, out UIVisibleData? above, out int index)
    {
        above = null;
        for (group = VisibleUIs[layer]; group != null; above = group, group = group.HiddenData)
        {
            List<ActiveControllerData> screens = group.ActiveControllers;
            for (index = 0; index < screens.Count; index++)
            {
                if (screens[index].Controller == controller)
                {
                    return true;
                }
            }
        }

        index = -1;
        return false;
    }

    private void PlaceOnLayer(UIController controller, int layer, bool resetScale)
    {
        SceneObject root = _UILayers[layer];
        SceneObject screen = controller.SceneObject;
        if (screen.Parent == root)
        {
            return;
        }

        screen.SetParent(root);
        screen.RectTransform?.Stretch();
        if (resetScale)
        {
            screen.Transform.LocalScale = Vector2.One;
        }

        if (screen.GetComponent<UIRoot>() is { } surface)
        {
            surface.RenderMode = UIRenderMode.ScreenSpaceCamera;
            surface.WorldCamera = CameraUI;
            surface.PlaneDistance = 0f;
        }
    }

    private void Append(ActiveControllerData entry, int layer)
    {
        VisibleUIs[layer].ActiveControllers.Add(entry);
        SceneObject screen = entry.Controller.SceneObject;
        if (!screen.ActiveSelf)
        {
            screen.SetActive(true);
        }

        EnableUI(entry, layer);
    }

    private int IndexInTopGroup(UIController controller)
    {
        List<ActiveControllerData> top = VisibleUIs[controller.UILayer].ActiveControllers;
        for (int i = 0; i < top.Count; i++)
        {
            if (top[i].Controller == controller)
            {
                return i;
            }
        }

        return -1;
    }

    private bool VisibleOn(UIController controller, bool onTop)
    {
        for (int layer = VisibleUIs.Count - 1; layer >= 0; layer--)
        {
            if (!_UILayers[layer].ActiveInHierarchy || VisibleUIs[layer].ActiveControllers.Count == 0)
            {
                continue;
            }

            if (controller.SceneObject.Parent != _UILayers[layer])
            {
                return false;
            }

            int index = IndexInTopGroup(controller);
            return onTop ? index >= 0 && index == VisibleUIs[controller.UILayer].ActiveControllers.Count - 1 : index >= 0;
        }

        return false;
    }

    /// <summary>Every camera but the UI's, then the UI camera with the layers above <paramref name="layer"/> switched off.</summary>
    private void RenderLayerInto(RenderTarget texture, int layer)
    {
        IReadOnlyList<Camera> cameras = SceneObject.Host.Renderer.Cameras;
        if (cameras.Count > 1)
        {
            _captureCameras.Clear();
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i] != CameraUI)
                {
                    _captureCameras.Add(cameras[i]);
                }
            }

            _captureCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            foreach (Camera camera in _captureCameras)
            {
                camera.Enabled = false;
                camera.TargetTexture = texture;
                camera.Render();
                camera.Enabled = true;
                camera.TargetTexture = null;
            }

            _captureCameras.Clear();
        }

        _layerWasActive.Clear();
        for (int i = layer + 1; i < _UILayers.Count; i++)
        {
            _layerWasActive.Add(_UILayers[i].ActiveSelf);
            _UILayers[i].SetActive(false);
        }

        SceneObject own = _UILayers[layer];
        bool ownWasActive = own.ActiveSelf;
        own.SetActive(true);
        CameraUI?.Enabled = false;
        CameraUI?.TargetTexture = texture;
        CameraUI?.Render();
        own.SetActive(ownWasActive);
        for (int i = layer + 1; i < _UILayers.Count; i++)
        {
            _UILayers[i].SetActive(_layerWasActive[i - layer - 1]);
        }

        CameraUI?.TargetTexture = null;
        CameraUI?.Enabled = true;
    }
}
