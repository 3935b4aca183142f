using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// What draws the game: the headless backend for tests and benchmarks, Raylib on the desktop. All positions are
/// pixels of the current target (the window, or a bound render target) with the origin at the bottom-left and y up;
/// texture coordinates likewise start at the bottom-left. Drawing happens between <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/>, on the main thread, and must not allocate per call.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The window's drawable size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void BeginFrame(Color clearColor);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>Clears the current target (the window or the bound render target).</summary>
    void Clear(Color color);

    /// <summary>Makes a texture from RGBA pixels whose rows run bottom to top (see <see cref="RgbaImage"/>).</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name, TextureFilter filter = TextureFilter.Bilinear);

    void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba);

    /// <summary>Frees a texture or render target; drawing it afterwards is a programming error.</summary>
    void DestroyTexture(Texture texture);

    RenderTarget CreateRenderTarget(int width, int height, string name);

    /// <summary>Sends the following draws into the target until <see cref="EndRenderTarget"/>; the target is not cleared.</summary>
    void BeginRenderTarget(RenderTarget target);

    void EndRenderTarget();

    /// <summary>
    /// A new texture holding what the window shows now, in the given rectangle of window pixels (the game area);
    /// the caller owns it.
    /// </summary>
    Texture CaptureScreen(RectF area);

    /// <summary>
    /// A textured quad: <paramref name="uv"/> is the source region in texture coordinates, <paramref name="corners"/>
    /// the destination (any rotation or shear), <paramref name="tint"/> multiplies the texels. A null texture draws
    /// the tint alone. A null material is the default shader.
    /// </summary>
    void DrawQuad(Texture? texture, RectF uv, in Quad corners, Color tint, Material? material = null);

    /// <summary>The game font loaded at (or near) this pixel size; the backend caches the faces it loads.</summary>
    Font GetFont(int pixelSize);

    /// <summary>
    /// One line of text. <paramref name="topLeft"/> is the top-left corner of its line box; the text turns
    /// <paramref name="rotation"/> degrees counter-clockwise about that corner.
    /// </summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float rotation, Color color);

    /// <summary>The width and the line height of one line of text, in pixels.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float pixelSize);
}
