using System.Globalization;

namespace Tessra.Common.UI;

/// <summary>The shared layout of the bitmap number displays: glyphs side by side, each after a gap, centred as a row.</summary>
internal static class DigitRow
{
    /// <summary>The x of a glyph of width <paramref name="glyph"/> at the running width, which it then extends.</summary>
    public static float Place(ref float width, float glyph, float spacing)
    {
        float x = width + spacing + (glyph / 2f);
        width += glyph + spacing;
        return x;
    }

    public static int MaxNumber(int digitCount)
    {
        long max = 1;
        for (int i = 0; i < digitCount && max <= int.MaxValue; i++)
        {
            max *= 10;
        }

        return (int)Math.Min(max - 1, int.MaxValue);
    }

    public static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number's digits written into <paramref name="buffer"/> (room for any int).</summary>
    public static ReadOnlySpan<char> Format(int number, Span<char> buffer) =>
        number.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture) ? buffer[..written] : Text(number);
}
