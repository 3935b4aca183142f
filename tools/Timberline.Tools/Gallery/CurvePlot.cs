/*
 * Samples an easing function at even steps and places a dot for each value, mapping time to x and
 * value to y inside a padded rectangle.
 */
using Tessra.Common.Utils;

namespace Timberline.Tools;

/// <summary>One easing curve drawn as dots over its rectangle, with guides at 0 and 1; room is left for overshoot.</summary>
public sealed class CurvePlot : Graphic
{
    /// <summary>
    /// The span of 1.9 puts value 0 about 24% and value 1 about 76% of the way along the padded
    /// height.
    /// </summary>
    private const float LOW = -0.45f;
    private const float HIGH = 1.45f;
    private const float PAD = 6f;

    public TweenFunc.TweenType Curve { get; set; }

    public float[]? EasingParam { get; set; }

    public Sprite? Dot { get; set; }

    public Sprite? Line { get; set; }

    public int Samples { get; set; } = 28;

    public float DotSize { get; set; } = 5f;

    protected override void Draw(DrawContext context)
    {
        // Without a dot sprite nothing is drawn; without a line sprite only the guides are
        // missing.
        if (RectTransform is not { } rect || Dot is not { } dot)
        {
            return;
        }

        RectF r = rect.Rect;
        if (Line is { } line)
        {
            DrawRect(context, line.Texture, line.UvRect, new RectF(r.X + PAD, Y(r, 0f) - 1f, r.Width - (2f * PAD), 2f), GalleryLook.Guide);
            DrawRect(context, line.Texture, line.UvRect, new RectF(r.X + PAD, Y(r, 1f) - 1f, r.Width - (2f * PAD), 2f), GalleryLook.Guide);
        }

        // Both ends are included, so 28 samples draw 29 dots.
        for (int i = 0; i <= Samples; i++)
        {
            float t = (float)i / Samples;
            float x = r.X + PAD + (t * (r.Width - (2f * PAD)));
            float y = Y(r, TweenFunc.tweenTo(t, Curve, EasingParam));
            DrawRect(context, dot.Texture, dot.UvRect, new RectF(x - (DotSize / 2f), y - (DotSize / 2f), DotSize, DotSize), Color);
        }
    }

    /// <summary>
    /// Values beyond LOW or HIGH are held at the edge, so a strong overshoot flattens there instead
    /// of leaving the rectangle.
    /// </summary>
    private static float Y(RectF r, float value) =>
        r.Y + PAD + ((Math.Clamp(value, LOW, HIGH) - LOW) / (HIGH - LOW) * (r.Height - (2f * PAD)));
}
