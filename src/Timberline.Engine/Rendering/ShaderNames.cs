namespace Timberline.Engine;

/// <summary>The names materials use for the backend's shaders.</summary>
public static class ShaderNames
{
    public const string DEFAULT = "default";
    public const string FADE = "fade";
    public const string BLUR = "blur";

    /// <summary>The screen-colour overlay of the fade transition: the fade shader.</summary>
    public const string SCREEN_COLOR_OVERLAY = "Custom/ScreenColorOverlay";

    /// <summary>Unlit texture times colour: the default shader.</summary>
    public const string UNLIT_TEXTURE_COLOR = "Unlit/TextureColor";

    /// <summary>Float parameter of the blur shader: the radius in texels (default 4).</summary>
    public const string BLUR_RADIUS = "radius";

    public static ShaderKind Resolve(string name) => name switch
    {
        FADE or SCREEN_COLOR_OVERLAY => ShaderKind.Fade,
        BLUR => ShaderKind.Blur,
        _ => ShaderKind.Default,
    };
}
