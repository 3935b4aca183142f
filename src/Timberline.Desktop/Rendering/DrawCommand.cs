using System.Numerics;
using System.Runtime.InteropServices;

namespace Timberline.Desktop;

/// <summary>
/// One recorded draw of a frame for the screen: a quad (already in Raylib's space, with its texture, shader, texture
/// coordinates and tint), a clear of the game area or a clear of the whole window. Plain data of four-byte fields,
/// so two frames compare as bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    public DrawCommandKind Kind;
    public uint Texture;
    public ShaderKind Shader;
    public uint Rgba;
    public Vector2 TopLeft;
    public Vector2 BottomLeft;
    public Vector2 BottomRight;
    public Vector2 TopRight;
    public float ULeft;
    public float URight;
    public float VTop;
    public float VBottom;
}

internal enum DrawCommandKind : uint
{
    Quad,

    /// <summary>Clears the game area (drawing is clipped to it).</summary>
    Clear,

    /// <summary>Clears the whole window, bars included: the start of a frame.</summary>
    ClearWindow,
}
