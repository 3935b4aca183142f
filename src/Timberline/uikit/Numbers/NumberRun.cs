namespace Tessra.Common.UI;

/// <summary>The value a number run shows at an eased fraction.</summary>
internal static class NumberRun
{
    /// <summary>The clamped interpolation, rounded up: a run down to 0 shows 1 until its last step.</summary>
    public static int ValueAt(int from, int to, float f)
    {
        double t = Math.Clamp(f, 0f, 1f);
        return (int)Math.Ceiling(from + ((double)(to - from) * t));
    }
}
