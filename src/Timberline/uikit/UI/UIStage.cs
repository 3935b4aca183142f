using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>
/// Builds what an editor scene would hold for the UI manager: the orthographic UI camera, one UI root per layer
/// (sorted by index and drawn by that camera, scaled by the portrait adapter), the input dispatcher, the game
/// area and its safe-area margins, and the snapshot material; then the manager on top of them.
/// </summary>
public static class UIStage
{
    public const string CAMERA_NAME = "UICamera";

    /// <summary>The layers the game uses: ordinary screens, then the tutorial overlay.</summary>
    public const int DEFAULT_LAYER_COUNT = 2;

    /// <summary>A new manager with its own UI camera.</summary>
    public static UIManager Create(EngineHost host, int layerCount = DEFAULT_LAYER_COUNT, string baseUIPath = "UI")
    {
        var cameraObject = new SceneObject(host, CAMERA_NAME);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Camera.UI_ORTHOGRAPHIC_SIZE;
        camera.CullingMask = Layers.EVERYTHING & ~Layers.MaskOf(Layers.SCREEN_OVERLAY);
        return Create(camera, layerCount, baseUIPath);
    }

    /// <summary>A new manager whose layers the given camera draws.</summary>
    public static UIManager Create(Camera uiCamera, int layerCount = DEFAULT_LAYER_COUNT, string baseUIPath = "UI")
    {
        var managerObject = new SceneObject(uiCamera.SceneObject.Host, "UIManager");
        var layers = new List<SceneObject>(layerCount);
        for (int i = 0; i < layerCount; i++)
        {
            var layer = new SceneObject($"UILayer{i}", managerObject, isRect: true) { Layer = Layers.UI };
            UIRoot root = layer.AddComponent<UIRoot>();
            root.RenderMode = UIRenderMode.ScreenSpaceCamera;
            root.WorldCamera = uiCamera;
            root.SortOrder = i;
            layer.AddComponent<UIScaler>();
            layer.AddComponent<CanvasScalerPortrait>();
            layers.Add(layer);
        }

        var dispatcher = new SceneObject("InputDispatcher", parent: managerObject);
        dispatcher.AddComponent<InputDispatcher>();

        // The game area fills the base layer; the margins are empty on a desktop, which has no notch.
        SceneObject baseLayer = layers[0];
        RectTransform game = Element("GameRect", baseLayer, Vector2.Zero, Vector2.One);
        RectTransform left = Element("LeftSafeRect", baseLayer, Vector2.Zero, new Vector2(0f, 1f));
        RectTransform right = Element("RightSafeRect", baseLayer, new Vector2(1f, 0f), Vector2.One);
        RectTransform top = Element("TopSafeRect", baseLayer, new Vector2(0f, 1f), Vector2.One);
        RectTransform bottom = Element("BottomSafeRect", baseLayer, Vector2.Zero, new Vector2(1f, 0f));

        // Laid out at once, as an editor scene is, so positions are right before the first frame.
        managerObject.Host.Renderer.UpdateLayout();
        return managerObject.AddComponent(new UIManager
        {
            BaseUIPath = baseUIPath,
            CameraUI = uiCamera,
            InputDispatcher = dispatcher,
            UILayers = layers,
            GameRect = game,
            LeftSafeRect = left,
            RightSafeRect = right,
            TopSafeRect = top,
            BottomSafeRect = bottom,
            UnlitTextureColorMaterial = new Material(ShaderNames.UNLIT_TEXTURE_COLOR) { Name = "UnlitTextureColor" },
        });
    }

    private static RectTransform Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new SceneObject(name, parent, isRect: true) { Layer = parent.Layer };
        RectTransform rect = obj.RectTransform!;
        rect.Stretch();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        return rect;
    }
}
