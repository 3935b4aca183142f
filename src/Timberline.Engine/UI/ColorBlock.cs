/*
 * Groups four state tints in one immutable value; the default Disabled is the Pressed grey at half
 * alpha.
 */
namespace Timberline.Engine;

/// <summary>The tints of a control's states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
