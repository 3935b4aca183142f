namespace Timberline.Engine;

/// <summary>
/// Multiplies the alpha of everything under its object, and can switch off interaction (buttons, fields, sliders)
/// and hit testing (the pointer passes through) for the subtree.
/// </summary>
public sealed class OpacityGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When off, the graphics under it are invisible to the pointer.</summary>
    public bool HitTesting { get; set; } = true;

    /// <summary>The product of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float alpha = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<OpacityGroup>() is { Enabled: true } group)
            {
                alpha *= group._alpha;
            }
        }

        return alpha;
    }

    public static bool AllowsInteraction(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<OpacityGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public static bool AllowsHitTesting(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<OpacityGroup>() is { Enabled: true, HitTesting: false })
            {
                return false;
            }
        }

        return true;
    }
}
