using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>What the backend keeps for one texture handle: the GPU texture, the render target behind it if it is
/// one, and a blurred copy (at half size) made on demand.</summary>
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

    public RenderTexture2D? Blurred { get; set; }

    public int BlurredVersion { get; set; } = -1;

    public float BlurredRadius { get; set; }

    /// <summary>The bytes of the texture and of its blurred copy, four a texel (render targets carry no depth).</summary>
    public long Bytes => (4L * Texture.Width * Texture.Height) + (Blurred is { } blurred ? 4L * blurred.Texture.Width * blurred.Texture.Height : 0);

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
        if (Blurred is RenderTexture2D blurred)
        {
            Raylib.UnloadRenderTexture(blurred);
        }

        Blurred = null;
        BlurredVersion = -1;
    }
}
