namespace Timberline.Engine;

/// <summary>What one frame asked the backend to do.</summary>
public struct RenderStats
{
    public int Quads;
    public int Texts;

    /// <summary>How often the texture changed between consecutive draws: each one breaks a batch.</summary>
    public int TextureChanges;

    public int TargetSwitches;
    public int Clears;
    public int Captures;

    /// <summary>Characters drawn in text.</summary>
    public int Glyphs;

    /// <summary>Pixels of the screen covered by the frame's quads and glyphs, overlaps counted each time: over the screen's, the overdraw.</summary>
    public float CoveredPixels;
}
