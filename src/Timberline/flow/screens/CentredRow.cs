using System.Numerics;

/// <summary>
/// Spaces the active children of a row evenly about its centre, so a row stays balanced when a screen hides one
/// of its buttons (the vibration switch on a device without haptics). Lays out only when the active set changes.
/// </summary>
public sealed class CentredRow : Component
{
    private int _laidOutMask = -1;

    /// <summary>Distance between the centres of two neighbours.</summary>
    public float Spacing { get; init; } = 160f;

    protected override void Update() => Layout();

    protected override void OnEnable() => Layout();

    private void Layout()
    {
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        int mask = 0;
        int count = 0;
        for (int i = 0; i < children.Count && i < 31; i++)
        {
            if (children[i].ActiveSelf)
            {
                mask |= 1 << i;
                count++;
            }
        }

        if (mask == _laidOutMask)
        {
            return;
        }

        _laidOutMask = mask;
        float x = -(count - 1) * Spacing / 2f;
        for (int i = 0; i < children.Count && i < 31; i++)
        {
            if (children[i].ActiveSelf && children[i].RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
                x += Spacing;
            }
        }
    }
}
