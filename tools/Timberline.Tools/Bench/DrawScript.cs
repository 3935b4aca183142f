using System.Globalization;
using System.Numerics;
using System.Text;
using Timberline.Desktop;

namespace Timberline.Tools;

/// <summary>
/// One frame's draw calls as the Raylib backend submitted them, written as text for the bare comparison program,
/// which draws the same quads (same textures' sizes, corners and source regions) and the same texts with plain
/// Raylib calls. Coordinates are Raylib's: pixels from the top-left of the window.
/// <code>
/// window W H
/// font PATH
/// texture ID W H
/// quad ID x0 y0 x1 y1 x2 y2 x3 y3 u0 v0 u1 v1 R G B A     corners top-left, bottom-left, bottom-right, top-right
/// text SIZE X Y ANGLE R G B A TEXT                         the rest of the line is the text
/// </code>
/// </summary>
internal sealed class DrawScript : IDrawRecorder
{
    private readonly StringBuilder _text = new();
    private readonly HashSet<uint> _textures = [];

    public void Window(int width, int height) => Line($"window {width} {height}");

    public void Font(string? path)
    {
        if (path != null)
        {
            Line($"font {path}");
        }
    }

    public void Quad(uint texture, int textureWidth, int textureHeight, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        if (_textures.Add(texture))
        {
            Line($"texture {texture} {textureWidth} {textureHeight}");
        }

        Line($"quad {texture} {F(topLeft.X)} {F(topLeft.Y)} {F(bottomLeft.X)} {F(bottomLeft.Y)} {F(bottomRight.X)} {F(bottomRight.Y)} {F(topRight.X)} {F(topRight.Y)} {F(u0)} {F(v0)} {F(u1)} {F(v1)} {r} {g} {b} {a}");
    }

    public void Text(ReadOnlySpan<char> text, float pixelSize, Vector2 topLeft, float angle, byte r, byte g, byte b, byte a)
    {
        if (text.ContainsAny('\n', '\r'))
        {
            return;
        }

        Line($"text {F(pixelSize)} {F(topLeft.X)} {F(topLeft.Y)} {F(angle)} {r} {g} {b} {a} {text}");
    }

    public void Save(string path) => File.WriteAllText(path, _text.ToString());

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private void Line(string line) => _text.Append(line).Append('\n');
}
