namespace Tessra.Common.UI;

/// <summary>
/// Fits a portrait UI: on a screen wider than the design the height decides the scale, on a narrower one the
/// width, so the design area is always whole.
/// </summary>
public sealed class CanvasScalerPortrait : Component
{
    private UIScaler? _scaler;

    public void UpdateRatio()
    {
        if (_scaler == null)
        {
            return;
        }

        float reference = _scaler.ReferenceResolution.X / _scaler.ReferenceResolution.Y;
        _scaler.MatchWidthOrHeight = reference <= SceneObject.Host.Display.Aspect ? 1f : 0f;
    }

    protected override void Awake()
    {
        _scaler = GetComponent<UIScaler>();
        UpdateRatio();
    }
}
