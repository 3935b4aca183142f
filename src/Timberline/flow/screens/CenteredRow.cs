using System.Numerics;

/// <summary>
/// Lays its active children out side by side, centred, a fixed distance apart: a row of buttons stays balanced
/// when a screen hides one of them (the vibration switch on a device without haptics).
/// </summary>
public sealed class CenteredRow : Component
{
    /// <summary>Distance between the centres of two neighbours.</summary>
    public float Spacing { get; init; } = 150f;

    public void Arrange()
    {
        int count = 0;
        foreach (SceneObject child in SceneObject.Children)
        {
            count += child.ActiveSelf ? 1 : 0;
        }

        float x = -Spacing * (count - 1) / 2f;
        foreach (SceneObject child in SceneObject.Children)
        {
            if (child.ActiveSelf && child.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
                x += Spacing;
            }
        }
    }

    protected override void Awake() => Arrange();
}
