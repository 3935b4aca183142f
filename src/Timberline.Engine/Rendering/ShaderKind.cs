namespace Timberline.Engine;

/// <summary>The shaders a backend provides; a material names one.</summary>
public enum ShaderKind
{
    /// <summary>The texture times the tint, alpha blended.</summary>
    Default = 0,

    /// <summary>The tint alone over everything, alpha blended (the full-screen fade cover).</summary>
    Fade = 1,

    /// <summary>A blurred copy of the texture times the tint (captured backgrounds under dialogs).</summary>
    Blur = 2,
}
