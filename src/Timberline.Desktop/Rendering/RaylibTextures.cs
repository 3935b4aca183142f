using Raylib_cs;
using TextureFilter = Timberline.Engine.TextureFilter;

namespace Timberline.Desktop;

internal static class RaylibTextures
{
    /// <summary>Filtering as asked, and edges clamped: atlas regions and screen captures must not wrap around.</summary>
    public static void SetSampling(uint id, TextureFilter filter)
    {
        int gl = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, gl);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, gl);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }
}
