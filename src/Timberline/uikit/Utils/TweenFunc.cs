/*
 * Turns a progress value into an eased fraction. tweenTo is the entry for callers that hold a
 * TweenType, as ActionEaseInterval.Step does; it picks one curve function and passes the progress
 * on unchanged. Only the elastic and custom curves take anything from the parameter array. No
 * state is kept between calls, so the functions can be called directly and in any order. The
 * in-out curves run one formula up to the midpoint and another after it, and the pair must give
 * the same value there, or the animation jumps halfway.
 */
namespace Tessra.Common.Utils;

/// <summary>
/// The easing curves, Penner's equations normalised to start 0, change 1 and duration 1. Pure, single precision and
/// allocation-free: they run every frame for every animation. Progress is not clamped here.
/// </summary>
public static class TweenFunc
{
    private const float PI = MathF.PI;
    private const float HALF_PI = MathF.PI / 2f;
    private const float TWO_PI = MathF.PI * 2f;
    private const float DEFAULT_ELASTIC_PERIOD = 0.3f;
    /// <summary>
    /// Sets how far the back curves swing past their ends: with this value backEaseIn dips to about
    /// -0.1 near time 0.42.
    /// </summary>
    private const float BACK_OVERSHOOT = 1.70158f;
    /// <summary>
    /// BACK_OVERSHOOT times 1.525. The in-out curve halves the height of each swing, so it needs a
    /// larger factor to stay visible.
    /// </summary>
    private const float BACK_OVERSHOOT_IN_OUT = 2.5949094f;
    /// <summary>
    /// This is 2.75 squared, which makes the first parabola in bounceTime reach exactly 1 at time 1
    /// / 2.75. Change it only together with the 2.75 divisors there.
    /// </summary>
    private const float BOUNCE_FACTOR = 7.5625f;

    public enum TweenType
    {
        CUSTOM_EASING = -1,
        Linear = 0,
        Sine_EaseIn = 1,
        Sine_EaseOut = 2,
        Sine_EaseInOut = 3,
        Quad_EaseIn = 4,
        Quad_EaseOut = 5,
        Quad_EaseInOut = 6,
        Cubic_EaseIn = 7,
        Cubic_EaseOut = 8,
        Cubic_EaseInOut = 9,
        Quart_EaseIn = 10,
        Quart_EaseOut = 11,
        Quart_EaseInOut = 12,
        Quint_EaseIn = 13,
        Quint_EaseOut = 14,
        Quint_EaseInOut = 15,
        Expo_EaseIn = 16,
        Expo_EaseOut = 17,
        Expo_EaseInOut = 18,
        Circ_EaseIn = 19,
        Circ_EaseOut = 20,
        Circ_EaseInOut = 21,
        Elastic_EaseIn = 22,
        Elastic_EaseOut = 23,
        Elastic_EaseInOut = 24,
        Back_EaseIn = 25,
        Back_EaseOut = 26,
        Back_EaseInOut = 27,
        Bounce_EaseIn = 28,
        Bounce_EaseOut = 29,
        Bounce_EaseInOut = 30,

        /// <summary>End marker, not a curve.</summary>
        TWEEN_EASING_MAX = 10000,
    }

    /// <summary>
    /// The eased fraction of <paramref name="time"/>. Elastic curves read their period from element 0 of
    /// <paramref name="easingParam"/> (0.3 without one); the custom curve reads Bézier control points from it. A
    /// value that is no curve eases as <see cref="TweenType.Sine_EaseInOut"/>.
    /// </summary>
    public static float tweenTo(float time, TweenType type, float[]? easingParam = null)
    {
        switch (type)
        {
            // A null array is allowed here and gives linear easing; any other array needs at least
            // 8 elements, because customEase reads index 7.
            case TweenType.CUSTOM_EASING:
                return customEase(time, easingParam);
            case TweenType.Linear:
                return linear(time);
            case TweenType.Sine_EaseIn:
                return sineEaseIn(time);
            case TweenType.Sine_EaseOut:
                return sineEaseOut(time);
            case TweenType.Quad_EaseIn:
                return quadEaseIn(time);
            case TweenType.Quad_EaseOut:
                return quadEaseOut(time);
            case TweenType.Quad_EaseInOut:
                return quadEaseInOut(time);
            case TweenType.Cubic_EaseIn:
                return cubicEaseIn(time);
            case TweenType.Cubic_EaseOut:
                return cubicEaseOut(time);
            case TweenType.Cubic_EaseInOut:
                return cubicEaseInOut(time);
            case TweenType.Quart_EaseIn:
                return quartEaseIn(time);
            case TweenType.Quart_EaseOut:
                return quartEaseOut(time);
            case TweenType.Quart_EaseInOut:
                return quartEaseInOut(time);
            case TweenType.Quint_EaseIn:
                return quintEaseIn(time);
            case TweenType.Quint_EaseOut:
                return quintEaseOut(time);
            case TweenType.Quint_EaseInOut:
                return quintEaseInOut(time);
            case TweenType.Expo_EaseIn:
                return expoEaseIn(time);
            case TweenType.Expo_EaseOut:
                return expoEaseOut(time);
            case TweenType.Expo_EaseInOut:
                return expoEaseInOut(time);
            case TweenType.Circ_EaseIn:
                return circEaseIn(time);
            case TweenType.Circ_EaseOut:
                return circEaseOut(time);
            case TweenType.Circ_EaseInOut:
                return circEaseInOut(time);
            case TweenType.Elastic_EaseIn:
                return elasticEaseIn(time, ElasticPeriod(easingParam));
            case TweenType.Elastic_EaseOut:
                return elasticEaseOut(time, ElasticPeriod(easingParam));
            case TweenType.Elastic_EaseInOut:
                return elasticEaseInOut(time, ElasticPeriod(easingParam));
            case TweenType.Back_EaseIn:
                return backEaseIn(time);
            case TweenType.Back_EaseOut:
                return backEaseOut(time);
            case TweenType.Back_EaseInOut:
                return backEaseInOut(time);
            case TweenType.Bounce_EaseIn:
                return bounceEaseIn(time);
            case TweenType.Bounce_EaseOut:
                return bounceEaseOut(time);
            case TweenType.Bounce_EaseInOut:
                return bounceEaseInOut(time);
            // Shares the default label, so a new enum member without its own case silently eases
            // as this curve instead of throwing.
            case TweenType.Sine_EaseInOut:
            default:
                return sineEaseInOut(time);
        }
    }

    public static float linear(float time) => time;

    public static float sineEaseIn(float time) => 1f - MathF.Cos(time * HALF_PI);

    public static float sineEaseOut(float time) => MathF.Sin(time * HALF_PI);

    /// <summary>
    /// The cosine runs from 1 to -1 over half a turn; subtracting 1 and scaling by -0.5 maps that
    /// to 0 through 1.
    /// </summary>
    public static float sineEaseInOut(float time) => -0.5f * (MathF.Cos(PI * time) - 1f);

    public static float quadEaseIn(float time) => time * time;

    /// <summary>
    /// Equals 1 - (1 - time)², so 0.5 gives 0.75.
    /// </summary>
    public static float quadEaseOut(float time) => -time * (time - 2f);

    public static float quadEaseInOut(float time)
    {
        // Doubling makes each half one unit long: time 0.25 gives u = 0.5 and a result of 0.125.
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * u * u;
        }

        // Continues from 0.5 at u = 1 to 1 at u = 2; time 0.75 gives u = 1.5 and 0.875.
        return -0.5f * (((u - 1f) * (u - 3f)) - 1f);
    }

    public static float cubicEaseIn(float time) => time * time * time;

    public static float cubicEaseOut(float time)
    {
        // Shifts progress to -1 through 0. The odd power keeps the sign, so adding 1 gives a rise
        // from 0 to 1; time 0.5 gives 0.875.
        float v = time - 1f;
        return (v * v * v) + 1f;
    }

    public static float cubicEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * u * u * u;
        }

        // Moves the second half from 1 through 2 to -1 through 0; at its start this gives 0.5 *
        // (-1 + 2) = 0.5, meeting the first half.
        u -= 2f;
        return 0.5f * ((u * u * u) + 2f);
    }

    public static float quartEaseIn(float time) => time * time * time * time;

    public static float quartEaseOut(float time)
    {
        float v = time - 1f;
        // An even power loses the sign of v, so the result is negated, unlike in the cubic and
        // quintic versions; time 0.5 gives 0.9375.
        return -((v * v * v * v) - 1f);
    }

    public static float quartEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * u * u * u * u;
        }

        u -= 2f;
        // Negated for the same even-power reason; at u = -1 it gives -0.5 * (1 - 2) = 0.5.
        return -0.5f * ((u * u * u * u) - 2f);
    }

    public static float quintEaseIn(float time) => time * time * time * time * time;

    public static float quintEaseOut(float time)
    {
        float v = time - 1f;
        return (v * v * v * v * v) + 1f;
    }

    public static float quintEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * u * u * u * u * u;
        }

        u -= 2f;
        return 0.5f * ((u * u * u * u * u) + 2f);
    }

    /// <summary>Ends at 0.999, not 1: the curve's offset is kept as the games have always eased with it.</summary>
    public static float expoEaseIn(float time) => time == 0f ? 0f : MathF.Pow(2f, 10f * (time - 1f)) - 0.001f;

    /// <summary>
    /// The exact test for 1 lets the curve finish on its target; the formula alone would stop at 1
    /// - 2^-10, about 0.999.
    /// </summary>
    public static float expoEaseOut(float time) => time == 1f ? 1f : 1f - MathF.Pow(2f, -10f * time);

    /// <summary>No special end points: 2^-11 at 0 and 1 - 2^-11 at 1.</summary>
    public static float expoEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * MathF.Pow(2f, 10f * (u - 1f));
        }

        // Both halves reach 0.5 at u = 1, where the power is 1.
        return 0.5f * (2f - MathF.Pow(2f, -10f * (u - 1f)));
    }

    /// <summary>
    /// Follows a quarter circle. Time above 1 makes the root's argument negative and the result
    /// NaN, so progress must be clamped beforehand.
    /// </summary>
    public static float circEaseIn(float time) => -(MathF.Sqrt(1f - (time * time)) - 1f);

    public static float circEaseOut(float time)
    {
        float v = time - 1f;
        // Here it is a negative time that gives NaN, since v then falls below -1.
        return MathF.Sqrt(1f - (v * v));
    }

    public static float circEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return -0.5f * (MathF.Sqrt(1f - (u * u)) - 1f);
        }

        u -= 2f;
        return 0.5f * (MathF.Sqrt(1f - (u * u)) + 1f);
    }

    public static float elasticEaseIn(float time, float period)
    {
        // Returns the ends exactly, because the decaying sine still leaves a small remainder at
        // time 0.
        if (time == 0f || time == 1f)
        {
            return time;
        }

        float v = time - 1f;
        // The quarter-period shift puts the sine at -1 when v is 0, so the negated swing arrives
        // at 1. The period is a divisor and must not be zero.
        return -MathF.Pow(2f, 10f * v) * MathF.Sin((v - (period / 4f)) * TWO_PI / period);
    }

    public static float elasticEaseOut(float time, float period)
    {
        if (time == 0f || time == 1f)
        {
            return time;
        }

        // At time 0 the shifted sine is -1, so the curve starts from 0; the power then shrinks the
        // swing around 1.
        return (MathF.Pow(2f, -10f * time) * MathF.Sin((time - (period / 4f)) * TWO_PI / period)) + 1f;
    }

    public static float elasticEaseInOut(float time, float period)
    {
        if (time == 0f || time == 1f)
        {
            return time;
        }

        // Reached when the caller passes 0, as ElasticPeriod returns 0.3 when there is no array.
        // The replacement period is 0.45.
        if (period == 0f)
        {
            period = DEFAULT_ELASTIC_PERIOD * 1.5f;
        }

        float s = period / 4f;
        // Runs from -1 to 1, so the swing is widest at the midpoint, where both branches give 0.5.
        float v = (time * 2f) - 1f;
        if (v < 0f)
        {
            return -0.5f * MathF.Pow(2f, 10f * v) * MathF.Sin((v - s) * TWO_PI / period);
        }

        return (0.5f * MathF.Pow(2f, -10f * v) * MathF.Sin((v - s) * TWO_PI / period)) + 1f;
    }

    /// <summary>
    /// Goes below 0 before rising: time 0.5 gives about -0.088. Whatever consumes the value must
    /// accept results outside 0 to 1.
    /// </summary>
    public static float backEaseIn(float time) => time * time * (((BACK_OVERSHOOT + 1f) * time) - BACK_OVERSHOOT);

    /// <summary>
    /// Mirrors backEaseIn, so it passes 1 before settling: time 0.5 gives about 1.088.
    /// </summary>
    public static float backEaseOut(float time)
    {
        float v = time - 1f;
        return (v * v * (((BACK_OVERSHOOT + 1f) * v) + BACK_OVERSHOOT)) + 1f;
    }

    public static float backEaseInOut(float time)
    {
        float u = time * 2f;
        if (u < 1f)
        {
            return 0.5f * u * u * (((BACK_OVERSHOOT_IN_OUT + 1f) * u) - BACK_OVERSHOOT_IN_OUT);
        }

        float v = u - 2f;
        return (0.5f * v * v * (((BACK_OVERSHOOT_IN_OUT + 1f) * v) + BACK_OVERSHOOT_IN_OUT)) + 1f;
    }

    /// <summary>The bounce shape that the three bounce curves are made of.</summary>
    public static float bounceTime(float time)
    {
        // Four parabolas meet at height 1, at times of about 0.364, 0.727 and 0.909.
        if (time < 1f / 2.75f)
        {
            return BOUNCE_FACTOR * time * time;
        }

        if (time < 2f / 2.75f)
        {
            // Measures from the middle of this bounce, where the curve is lowest at 0.75. Time 0.5
            // gives v of about -0.045 and a result of 0.765625.
            float v = time - (1.5f / 2.75f);
            return (BOUNCE_FACTOR * v * v) + 0.75f;
        }

        if (time < 2.5f / 2.75f)
        {
            float v = time - (2.25f / 2.75f);
            return (BOUNCE_FACTOR * v * v) + 0.9375f;
        }

        // The last and smallest bounce, lowest at 0.984375, ends at exactly 1 in principle when
        // time is 1.
        float w = time - (2.625f / 2.75f);
        return (BOUNCE_FACTOR * w * w) + 0.984375f;
    }

    /// <summary>
    /// Flips the shape in both time and value, so the small bounces come first; time 0.5 gives
    /// 0.234375.
    /// </summary>
    public static float bounceEaseIn(float time) => 1f - bounceTime(1f - time);

    public static float bounceEaseOut(float time) => bounceTime(time);

    public static float bounceEaseInOut(float time)
    {
        if (time < 0.5f)
        {
            // Plays bounceEaseIn at double speed and half height: time 0.25 gives half of
            // 0.234375.
            return 0.5f * (1f - bounceTime(1f - (time * 2f)));
        }

        return (0.5f * bounceTime((time * 2f) - 1f)) + 0.5f;
    }

    /// <summary>
    /// The y of a cubic Bézier whose parameter is the progress itself; elements 1, 3, 5 and 7 of the control points
    /// are the y values, the x values are not used. Linear without control points.
    /// </summary>
    public static float customEase(float time, float[]? easingParam)
    {
        if (easingParam == null)
        {
            return time;
        }

        // The result starts at element 1 and ends at element 7, so the curve runs from 0 to 1 only
        // if those hold 0 and 1. With y values 0, 0, 1, 1, time 0.25 gives 0.15625.
        float s = 1f - time;
        return (easingParam[1] * s * s * s)
            + (3f * easingParam[3] * time * s * s)
            + (3f * easingParam[5] * time * time * s)
            + (easingParam[7] * time * time * time);
    }

    /// <summary>
    /// Only null selects the default: an empty array throws, and a stored 0 is passed on as it is.
    /// </summary>
    private static float ElasticPeriod(float[]? easingParam) => easingParam != null ? easingParam[0] : DEFAULT_ELASTIC_PERIOD;
}
