namespace Tessra.Common.UI;

/// <summary>A group of screens shown together; the groups of a layer form a stack linked through <see cref="HiddenData"/>.</summary>
public sealed class UIVisibleData
{
    /// <summary>The last one is on top.</summary>
    public List<ActiveControllerData> ActiveControllers { get; } = [];

    /// <summary>The group directly below, which this one hides.</summary>
    public UIVisibleData? HiddenData { get; set; }

    /// <summary>A frozen snapshot drawn behind this group's screens.</summary>
    public Image? Background { get; set; }
}
