using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints single digits (and the "x" sign) for numbers shown as images, such as a countdown cell's remaining
/// turns: white with a dark outline so they read on every colour.
/// </summary>
public static class DigitPainter
{
    public const int HEIGHT = 88;

    private const float SIZE = 52f;
    private const float STROKE = 6.5f;
    private const float OUTLINE = 4.5f;

    public static RgbaImage Paint(char digit)
    {
        string text = digit.ToString();
        float glyphWidth = StrokeFont.Measure(text, SIZE, 0f);
        int width = (int)MathF.Ceiling(glyphWidth + (2f * (STROKE + OUTLINE + 4f)));
        float top = ((HEIGHT - SIZE) / 2f) - 3f;
        if (digit == 'x')
        {
            top -= SIZE * 0.12f;
        }

        var field = new LetterField(text, new Vector2((width - glyphWidth) / 2f, top), SIZE, 0f, STROKE, OUTLINE + 6f);
        return PixelPainter.Paint(width, HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var p = new Vector2(x, y);
            float shadow = field.Distance(p - new Vector2(0f, 3f)) - OUTLINE;
            Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.5f * (1f - Shade.Smooth(-1.5f, 2.5f, shadow)));
            float d = field.Distance(p);
            c = Shade.Over(c, ArtPalette.Ink, Shade.Cover(d - OUTLINE));
            Vector3 fill = Shade.Mix(Shade.White, Shade.Rgb(255, 236, 200), Math.Clamp((y - top) / SIZE, 0f, 1f));
            return Shade.Over(c, fill, Shade.Cover(d));
        });
    }
}
