namespace Timberline.Engine;

/// <summary>An off-screen colour target (with depth) that can be drawn into and then drawn as a texture.</summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int handle, int width, int height, string name)
        : base(handle, width, height, name)
    {
    }
}
