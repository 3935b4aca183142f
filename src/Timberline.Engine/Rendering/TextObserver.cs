using System.Numerics;

namespace Timberline.Engine;

/// <summary>Sees one text the headless backend was asked to draw.</summary>
public delegate void TextObserver(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color);
