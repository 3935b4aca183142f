using Raylib_cs;
using TextureFilter = Timberline.Engine.TextureFilter;

namespace Timberline.Desktop;

internal static unsafe class RaylibTextures
{
    /// <summary>
    /// A render target of colour only: the UI is drawn without depth, so Raylib's depth buffer, as big again as the
    /// colour, is left out. Sampled bilinearly, edges clamped; null when the driver refuses the framebuffer.
    /// </summary>
    public static RenderTexture2D? LoadColorTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return null;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
            return null;
        }

        SetSampling(texture, TextureFilter.Bilinear);
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>A colour-only target, or Raylib's own (with depth) where the driver will not make one without.</summary>
    public static RenderTexture2D LoadTarget(int width, int height)
    {
        if (LoadColorTarget(width, height) is { } target)
        {
            return target;
        }

        RenderTexture2D withDepth = Raylib.LoadRenderTexture(width, height);
        SetSampling(withDepth.Texture.Id, TextureFilter.Bilinear);
        return withDepth;
    }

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
