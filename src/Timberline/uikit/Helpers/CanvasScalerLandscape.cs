using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>
/// Fits a landscape UI: matches the height on a screen wider than <see cref="DesignRatio"/>, else the width, and
/// stretches every direct child over the root.
/// </summary>
public sealed class CanvasScalerLandscape : Component
{
    private UIScaler? _scaler;

    /// <summary>The design width and height, used only as a ratio.</summary>
    public Vector2 DesignRatio { get; set; } = new(16f, 9f);

    public void UpdateRatio()
    {
        _scaler ??= GetComponent<UIScaler>();
        if (_scaler != null)
        {
            _scaler.MatchWidthOrHeight = SceneObject.Host.Display.Aspect > DesignRatio.X / DesignRatio.Y ? 1f : 0f;
        }

        foreach (SceneObject child in SceneObject.Children)
        {
            if (child.RectTransform is { } rect)
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
            }
        }
    }

    protected override void Awake() => UpdateRatio();
}
