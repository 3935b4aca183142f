/*
 * Builds the interface objects of the advert screens and computes the emblem bitmaps. Rect and
 * Stretched create the objects on the UI layer; Panel, Label and Button put components on them or
 * on children. EmblemPixels samples the shape formulas in Inside and returns raw RGBA bytes, which
 * leaves making a texture to the caller.
 */
using System.Numerics;
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>Small builders for the house network's screens: rectangles, panels, labels, buttons and emblems.</summary>
internal static class AdViewKit
{
    public const int EMBLEM_SIZE = 64;

    /// <summary>
    /// The pivot defaults to the centre, so position then places the middle of the rectangle
    /// relative to its anchors.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, isRect: true, parent: parent) { Layer = Layers.UI };
        // Never null here, because the object was created with isRect set.
        RectTransform rect = obj.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    public static SceneObject Centered(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, isRect: true, parent: parent) { Layer = Layers.UI };
        obj.RectTransform!.Stretch();
        return obj;
    }

    /// <summary>
    /// With blocksInput false the image is drawn but is no target for taps, as decoration over a
    /// button needs.
    /// </summary>
    public static Image Panel(SceneObject obj, Color color, bool blocksInput = true)
    {
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksInput;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        SceneObject obj = Centered(parent, name, position, box);
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Text is no tap target, so it does not take taps meant for a button beneath it.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(SceneObject obj, Color color, string text, float textSize, Color textColor, Action onClick)
    {
        // The panel comes with its default of blocking input, which gives the button a surface
        // that receives taps.
        Panel(obj, color);
        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        SceneObject caption = Stretched(obj, "Caption");
        TextLabel label = caption.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = textSize;
        label.Color = textColor;
        label.RaycastTarget = false;
        return button;
    }

    public static Color Rgb(uint rgb) => Color.FromHex(rgb);

    /// <summary>A white emblem on a clear ground, tinted by the image that shows it: circle, diamond, triangle or leaf.</summary>
    public static byte[] EmblemPixels(int emblem)
    {
        const int n = EMBLEM_SIZE;
        // Four bytes per pixel, row by row: 64 × 64 × 4 = 16384 bytes.
        byte[] rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Four samples per pixel for a soft edge.
                int inside = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks the left or right sample and the high bit the row, at
                    // 0.25 and 0.75 of the pixel. Coordinates are scaled to -1..1, so x = 0 gives
                    // u of about -0.992 and -0.977.
                    float u = ((x + 0.25f + (0.5f * (s & 1))) / n * 2f) - 1f;
                    float v = ((y + 0.25f + (0.5f * (s >> 1))) / n * 2f) - 1f;
                    // The remainder wraps large numbers, so emblem 5 draws shape 1.
                    if (Inside(emblem % AdCreativeCatalog.EMBLEM_COUNT, u, v))
                    {
                        inside++;
                    }
                }

                int i = ((y * n) + x) * 4;
                // Colour stays white even where alpha is 0, so smoothing at the edge does not
                // blend in black.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Coverage becomes alpha: 0, 1, 2, 3 or 4 samples inside give 0, 63, 127, 191 or
                // 255.
                rgba[i + 3] = (byte)(inside * 255 / 4);
            }
        }

        return rgba;
    }

    /// <summary>
    /// The triangle's half-width shrinks from about 0.91 at v = -0.8 to 0 at v = 0.85. The last
    /// case is the overlap of two circles centred at u = 0.35 and -0.35, a leaf about 0.36 wide and
    /// 0.61 high on either side of the centre; negative remainders land there too.
    /// </summary>
    private static bool Inside(int emblem, float u, float v) => emblem switch
    {
        0 => (u * u) + (v * v) <= 0.85f,
        1 => MathF.Abs(u) + MathF.Abs(v) <= 0.92f,
        2 => v >= -0.8f && v <= 0.85f && MathF.Abs(u) <= (0.85f - v) * 0.55f,
        _ => ((u - 0.35f) * (u - 0.35f)) + (v * v) <= 0.5f && ((u + 0.35f) * (u + 0.35f)) + (v * v) <= 0.5f,
    };
}
