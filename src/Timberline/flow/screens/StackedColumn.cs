using System.Numerics;

/// <summary>
/// Stacks the active children of a popup's column from the top, centred, and fits the popup's height round them,
/// so a popup stays tidy when a screen hides one of its rows (the vibration switch on a device without haptics).
/// Lays out only when the set of active rows changes.
/// </summary>
public sealed class StackedColumn : Component
{
    private const int MAX_ROWS = 31;

    private int _laidOutMask = -1;

    /// <summary>Space between two rows.</summary>
    public float Spacing { get; init; } = 20f;

    /// <summary>Height of the popup beyond its rows: the frame, the title plaque and the margins.</summary>
    public float Padding { get; init; } = 200f;

    /// <summary>How far the rows sit below the popup's centre, to leave room for the title.</summary>
    public float OffsetY { get; init; }

    /// <summary>The popup whose height follows the rows; none keeps its size.</summary>
    public RectTransform? Frame { get; init; }

    protected override void OnEnable() => Layout();

    protected override void Update() => Layout();

    private void Layout()
    {
        IReadOnlyList<SceneObject> rows = SceneObject.Children;
        int mask = 0;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < rows.Count && i < MAX_ROWS; i++)
        {
            if (rows[i].ActiveSelf && rows[i].RectTransform is { } rect)
            {
                mask |= 1 << i;
                total += rect.SizeDelta.Y;
                count++;
            }
        }

        if (mask == _laidOutMask)
        {
            return;
        }

        _laidOutMask = mask;
        total += Math.Max(0, count - 1) * Spacing;
        float top = (total / 2f) - OffsetY;
        for (int i = 0; i < rows.Count && i < MAX_ROWS; i++)
        {
            if (rows[i].ActiveSelf && rows[i].RectTransform is { } rect)
            {
                float height = rect.SizeDelta.Y;
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, top - (height / 2f));
                top -= height + Spacing;
            }
        }

        Frame?.SizeDelta = new Vector2(Frame.SizeDelta.X, total + Padding);
    }
}
