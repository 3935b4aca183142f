using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The UI scale component: scales a UI designed at <see cref="ReferenceResolution"/> to the game area, matching
/// its width (<see cref="MatchWidthOrHeight"/> 0), its height (1) or a blend in between.
/// </summary>
public sealed class UIScaler : Component
{
    /// <summary>The design size of the UI: 720 × 1280 units.</summary>
    public static readonly Vector2 DesignResolution = new(720f, 1280f);

    public Vector2 ReferenceResolution { get; set; } = DesignResolution;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Display display = SceneObject.Host.Display;
            return ComputeScaleFactor(display.Width, display.Height, ReferenceResolution.X, ReferenceResolution.Y, MatchWidthOrHeight);
        }
    }

    /// <summary>The blend of the two ratios is taken in log space, so matching halfway treats both sides alike.</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || referenceWidth <= 0f || referenceHeight <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log2(screenWidth / referenceWidth);
        float logHeight = MathF.Log2(screenHeight / referenceHeight);
        float t = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * t));
    }
}
