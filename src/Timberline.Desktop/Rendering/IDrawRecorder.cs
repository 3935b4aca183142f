using System.Numerics;

namespace Timberline.Desktop;

/// <summary>Hears the draw calls the Raylib backend submits, in Raylib's coordinates (pixels from the window's top-left).</summary>
internal interface IDrawRecorder
{
    /// <summary>A textured quad: corners top-left, bottom-left, bottom-right, top-right, the source region and the tint.</summary>
    void Quad(uint texture, int textureWidth, int textureHeight, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a);

    void Text(ReadOnlySpan<char> text, float pixelSize, Vector2 topLeft, float angle, byte r, byte g, byte b, byte a);
}
