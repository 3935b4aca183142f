using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>What the backend keeps for one texture handle: the GPU texture, the render target behind it if it is
/// one, and a blurred copy made on demand.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture2D texture, RenderTexture2D? target = null)
    {
        Texture = texture;
        Target = target;
    }

    public Texture2D Texture { get; }

    public RenderTexture2D? Target { get; }

    /// <summary>Goes up whenever the pixels change, so a blurred copy knows when it is stale.</summary>
    public int Version { get; set; }

    public RenderTexture2D? BlurPass { get; set; }

    public RenderTexture2D? Blurred { get; set; }

    public int BlurredVersion { get; set; } = -1;

    public float BlurredRadius { get; set; }

    /// <summary>Four bytes a texel, and for a render target (each blur pass is one) four more for its depth buffer.</summary>
    public long Bytes
    {
        get
        {
            long texels = (long)Texture.Width * Texture.Height;
            int perTexel = (Target != null ? 8 : 4) + (BlurPass != null ? 8 : 0) + (Blurred != null ? 8 : 0);
            return texels * perTexel;
        }
    }

    public void Unload()
    {
        if (Target is RenderTexture2D target)
        {
            Raylib.UnloadRenderTexture(target);
        }
        else
        {
            Raylib.UnloadTexture(Texture);
        }

        UnloadBlur();
    }

    public void UnloadBlur()
    {
        if (BlurPass is RenderTexture2D pass)
        {
            Raylib.UnloadRenderTexture(pass);
        }

        if (Blurred is RenderTexture2D blurred)
        {
            Raylib.UnloadRenderTexture(blurred);
        }

        BlurPass = null;
        Blurred = null;
        BlurredVersion = -1;
    }
}
