namespace Timberline.Engine;

/// <summary>
/// The project's rendering layers (0–31). A camera draws the objects whose layer is in its culling mask.
/// </summary>
public static class Layers
{
    public const int DEFAULT = 0;
    public const int UI = 5;
    public const int SCREEN_OVERLAY = 8;
    public const int EVERYTHING = ~0;

    private static readonly string?[] _names = CreateNames();

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    public static string LayerToName(int layer) => (uint)layer < 32u ? _names[layer] ?? string.Empty : string.Empty;

    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));
        _names[layer] = name;
    }

    public static int MaskOf(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[DEFAULT] = "Default";
        names[UI] = "UI";
        names[SCREEN_OVERLAY] = "ScreenOverlay";
        return names;
    }
}
