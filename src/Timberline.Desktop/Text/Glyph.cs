namespace Timberline.Desktop;

/// <summary>One glyph of a face: its texture rectangle (pixels, y from the top), drawing offsets and advance.</summary>
internal readonly record struct Glyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);
