using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A UI root (a canvas): the rectangle elements under it are drawn and hit-tested together, in hierarchy order.
/// A root that is not under another, or that overrides sorting, is drawn on its own: roots of a higher
/// <see cref="SortOrder"/> draw and take input above lower ones. A top-level root in a screen mode is sized to the
/// game area divided by its <see cref="UIScaler"/>'s factor and placed over the camera's view (or the screen).
/// </summary>
public sealed class UIRoot : Component
{
    public UIRenderMode RenderMode { get; set; } = UIRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of <see cref="UIRenderMode.ScreenSpaceCamera"/>; without one the root draws as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Kept for code that sets it; an orthographic view has no distance.</summary>
    public float PlaneDistance { get; set; }

    public int SortOrder { get; set; }

    /// <summary>A nested root that sorts by its own <see cref="SortOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether no root above it is active: it lays itself out over the screen.</summary>
    public bool IsRootCanvas => FindParentRoot() == null;

    /// <summary>The top-level root it belongs to (itself when it is one).</summary>
    public UIRoot RootCanvas
    {
        get
        {
            UIRoot root = this;
            while (root.FindParentRoot() is { } parent)
            {
                root = parent;
            }

            return root;
        }
    }

    /// <summary>The effective mode: a camera mode without a camera is an overlay.</summary>
    public UIRenderMode EffectiveMode
    {
        get
        {
            UIRoot root = RootCanvas;
            return root.RenderMode == UIRenderMode.ScreenSpaceCamera && root.WorldCamera == null
                ? UIRenderMode.ScreenSpaceOverlay
                : root.RenderMode;
        }
    }

    /// <summary>The camera that draws it and maps its events, or null for an overlay.</summary>
    public Camera? EventCamera => EffectiveMode == UIRenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera;

    /// <summary>Units to screen pixels, from the UI scale component (1 without one).</summary>
    public float ScaleFactor => GetComponent<UIScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFactor : 1f;

    /// <summary>Sizes and places a top-level root over the game area; nested roots keep their own layout.</summary>
    public void UpdateLayout()
    {
        if (RectTransform is not { } rect || !IsRootCanvas || RenderMode == UIRenderMode.WorldSpace)
        {
            return;
        }

        Display display = SceneObject.Host.Display;
        float scale = ScaleFactor;
        float w = display.Width;
        float h = display.Height;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(w / scale, h / scale);
        rect.LocalRotation = 0f;
        if (EffectiveMode == UIRenderMode.ScreenSpaceCamera && WorldCamera is { } camera)
        {
            // The root fills the camera's view: its height in world units over its height in UI units.
            float unit = 2f * camera.OrthographicSize / (h / scale);
            rect.LocalScale = new Vector2(unit, unit);
            rect.Position = camera.Center;
        }
        else
        {
            rect.LocalScale = new Vector2(scale, scale);
            rect.Position = new Vector2(w / 2f, h / 2f);
        }
    }

    protected internal override void OnEnable() => SceneObject.Host.Renderer.AddUIRoot(this);

    protected internal override void OnDisable() => SceneObject.Host.Renderer.RemoveUIRoot(this);

    private UIRoot? FindParentRoot()
    {
        for (SceneObject? p = SceneObject.Parent; p != null; p = p.Parent)
        {
            if (p.UIRoot is { IsActiveAndEnabled: true } root)
            {
                return root;
            }
        }

        return null;
    }
}
