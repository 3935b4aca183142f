/*
 * Pins down the easing functions of TweenFunc, nearly always through tweenTo, which picks a curve
 * by type and takes optional parameters. Tables of curves feed the theories: exact values at the
 * ends and at inner points, then properties that hold over whole curves, such as mirroring,
 * symmetry, rising without a dip, and overshoot. The remaining tests cover what the tables cannot:
 * unknown types, the elastic period, custom control points, progress outside 0 to 1, and the joins
 * of the bounce curve. The tests share only constant data, so their order does not matter.
 */
using static Tessra.Common.Utils.TweenFunc;

namespace Timberline.Tests.UiKit;

public class TweenFuncTests
{
    /// <summary>
    /// An absolute allowance for float rounding. Checks that expect the very same computation on
    /// both sides leave it out and compare exactly.
    /// </summary>
    private const float TOLERANCE = 1e-5f;

    /// <summary>
    /// Each row holds the curve, its value at 0 and its value at 1. Two curves miss the round
    /// numbers: Expo_EaseIn ends at 0.999 because it carries an offset of -0.001, and
    /// Expo_EaseInOut starts at half of 2^-10, which is 1/2048, and ends the same distance below 1.
    /// </summary>
    public static TheoryData<TweenType, float, float> EndPoints => new()
    {
        { TweenType.Linear, 0f, 1f },
        { TweenType.Sine_EaseIn, 0f, 1f },
        { TweenType.Sine_EaseOut, 0f, 1f },
        { TweenType.Sine_EaseInOut, 0f, 1f },
        { TweenType.Quad_EaseIn, 0f, 1f },
        { TweenType.Quad_EaseOut, 0f, 1f },
        { TweenType.Quad_EaseInOut, 0f, 1f },
        { TweenType.Cubic_EaseIn, 0f, 1f },
        { TweenType.Cubic_EaseOut, 0f, 1f },
        { TweenType.Cubic_EaseInOut, 0f, 1f },
        { TweenType.Quart_EaseIn, 0f, 1f },
        { TweenType.Quart_EaseOut, 0f, 1f },
        { TweenType.Quart_EaseInOut, 0f, 1f },
        { TweenType.Quint_EaseIn, 0f, 1f },
        { TweenType.Quint_EaseOut, 0f, 1f },
        { TweenType.Quint_EaseInOut, 0f, 1f },
        { TweenType.Expo_EaseIn, 0f, 0.999f },
        { TweenType.Expo_EaseOut, 0f, 1f },
        { TweenType.Expo_EaseInOut, 1f / 2048f, 1f - (1f / 2048f) },
        { TweenType.Circ_EaseIn, 0f, 1f },
        { TweenType.Circ_EaseOut, 0f, 1f },
        { TweenType.Circ_EaseInOut, 0f, 1f },
        { TweenType.Elastic_EaseIn, 0f, 1f },
        { TweenType.Elastic_EaseOut, 0f, 1f },
        { TweenType.Elastic_EaseInOut, 0f, 1f },
        { TweenType.Back_EaseIn, 0f, 1f },
        { TweenType.Back_EaseOut, 0f, 1f },
        { TweenType.Back_EaseInOut, 0f, 1f },
        { TweenType.Bounce_EaseIn, 0f, 1f },
        { TweenType.Bounce_EaseOut, 0f, 1f },
        { TweenType.Bounce_EaseInOut, 0f, 1f },
        { TweenType.CUSTOM_EASING, 0f, 1f },
    };

    /// <summary>Values worked out by hand at points inside the curves, away from where the pieces join.</summary>
    public static TheoryData<TweenType, float, float> InnerPoints => new()
    {
        { TweenType.Linear, 0.3f, 0.3f },
        { TweenType.Sine_EaseIn, 0.5f, 1f - MathF.Sqrt(0.5f) },
        { TweenType.Sine_EaseOut, 0.5f, MathF.Sqrt(0.5f) },
        { TweenType.Sine_EaseInOut, 0.25f, 0.5f - (0.5f * MathF.Sqrt(0.5f)) },
        { TweenType.Quad_EaseIn, 0.5f, 0.25f },
        { TweenType.Quad_EaseOut, 0.5f, 0.75f },
        { TweenType.Quad_EaseInOut, 0.25f, 0.125f },
        { TweenType.Quad_EaseInOut, 0.75f, 0.875f },
        { TweenType.Cubic_EaseIn, 0.5f, 0.125f },
        { TweenType.Cubic_EaseOut, 0.5f, 0.875f },
        { TweenType.Cubic_EaseInOut, 0.25f, 0.0625f },
        { TweenType.Cubic_EaseInOut, 0.75f, 0.9375f },
        { TweenType.Quart_EaseIn, 0.5f, 0.0625f },
        { TweenType.Quart_EaseOut, 0.5f, 0.9375f },
        { TweenType.Quart_EaseInOut, 0.75f, 0.96875f },
        { TweenType.Quint_EaseIn, 0.5f, 0.03125f },
        { TweenType.Quint_EaseOut, 0.5f, 0.96875f },
        { TweenType.Quint_EaseInOut, 0.25f, 0.015625f },
        { TweenType.Expo_EaseIn, 0.5f, (1f / 32f) - 0.001f },
        { TweenType.Expo_EaseOut, 0.5f, 1f - (1f / 32f) },
        { TweenType.Expo_EaseInOut, 0.5f, 0.5f },
        { TweenType.Circ_EaseIn, 0.6f, 0.2f },
        { TweenType.Circ_EaseOut, 0.4f, 0.8f },
        { TweenType.Circ_EaseInOut, 0.3f, 0.1f },
        { TweenType.Circ_EaseInOut, 0.7f, 0.9f },
        { TweenType.Back_EaseIn, 0.5f, 0.25f * ((2.70158f * 0.5f) - 1.70158f) },
        { TweenType.Bounce_EaseOut, 0.5f, 0.765625f },
        { TweenType.Bounce_EaseOut, 0.2f, 7.5625f * 0.04f },
        { TweenType.Bounce_EaseIn, 0.5f, 0.234375f },
        { TweenType.Bounce_EaseInOut, 0.25f, 0.1171875f },
        { TweenType.Bounce_EaseInOut, 0.75f, 0.8828125f },
        { TweenType.Elastic_EaseOut, 0.075f, 1f },
        { TweenType.Elastic_EaseOut, 0.15f, (MathF.Pow(2f, -1.5f) * MathF.Sin(MathF.PI / 2f)) + 1f },
        { TweenType.CUSTOM_EASING, 0.25f, 0.25f },
    };

    /// <summary>Curves whose eased-out form is the eased-in form played backwards.</summary>
    public static TheoryData<TweenType, TweenType> InOutPairs => new()
    {
        { TweenType.Sine_EaseIn, TweenType.Sine_EaseOut },
        { TweenType.Quad_EaseIn, TweenType.Quad_EaseOut },
        { TweenType.Cubic_EaseIn, TweenType.Cubic_EaseOut },
        { TweenType.Quart_EaseIn, TweenType.Quart_EaseOut },
        { TweenType.Quint_EaseIn, TweenType.Quint_EaseOut },
        { TweenType.Circ_EaseIn, TweenType.Circ_EaseOut },
        { TweenType.Elastic_EaseIn, TweenType.Elastic_EaseOut },
        { TweenType.Back_EaseIn, TweenType.Back_EaseOut },
        { TweenType.Bounce_EaseIn, TweenType.Bounce_EaseOut },
    };

    /// <summary>In-out curves that are point-symmetric about (0.5, 0.5).</summary>
    public static TheoryData<TweenType> SymmetricInOut => new()
    {
        TweenType.Sine_EaseInOut,
        TweenType.Quad_EaseInOut,
        TweenType.Cubic_EaseInOut,
        TweenType.Quart_EaseInOut,
        TweenType.Quint_EaseInOut,
        TweenType.Expo_EaseInOut,
        TweenType.Circ_EaseInOut,
        TweenType.Back_EaseInOut,
        TweenType.Bounce_EaseInOut,
    };

    /// <summary>
    /// Back and Elastic curves are absent because they leave the range. Bounce curves stay inside
    /// it but fall between bounces: Bounce_EaseOut touches 1 near 0.364 and is back at about 0.77
    /// at 0.5.
    /// </summary>
    public static TheoryData<TweenType> Monotonic => new()
    {
        TweenType.Linear,
        TweenType.Sine_EaseIn,
        TweenType.Sine_EaseOut,
        TweenType.Sine_EaseInOut,
        TweenType.Quad_EaseIn,
        TweenType.Quad_EaseOut,
        TweenType.Quad_EaseInOut,
        TweenType.Cubic_EaseIn,
        TweenType.Cubic_EaseOut,
        TweenType.Cubic_EaseInOut,
        TweenType.Quart_EaseIn,
        TweenType.Quart_EaseOut,
        TweenType.Quart_EaseInOut,
        TweenType.Quint_EaseIn,
        TweenType.Quint_EaseOut,
        TweenType.Quint_EaseInOut,
        TweenType.Expo_EaseIn,
        TweenType.Expo_EaseOut,
        TweenType.Expo_EaseInOut,
        TweenType.Circ_EaseIn,
        TweenType.Circ_EaseOut,
        TweenType.Circ_EaseInOut,
    };

    /// <summary>Where the curve leaves [0, 1]: its extreme, near which progress, and roughly how far.</summary>
    public static TheoryData<TweenType, float, float> Overshoots => new()
    {
        { TweenType.Back_EaseOut, 0.58f, 1.1f },
        { TweenType.Back_EaseIn, 0.42f, -0.1f },
        { TweenType.Back_EaseInOut, 0.76f, 1.1f },
        { TweenType.Back_EaseInOut, 0.24f, -0.1f },
        { TweenType.Elastic_EaseOut, 0.15f, 1.35f },
        { TweenType.Elastic_EaseIn, 0.85f, -0.35f },
    };

    [Theory]
    [MemberData(nameof(EndPoints))]
    public void Curves_start_and_end_where_they_should(TweenType type, float atZero, float atOne)
    {
        // Four control points as x, y pairs. The heights are 0, 0.2, 1.4 and 1; a Bezier curve
        // starts at its first point and ends at its last, so the 1.4 in between must not show at
        // either end.
        float[]? param = type == TweenType.CUSTOM_EASING ? [0f, 0f, 0.3f, 0.2f, 0.7f, 1.4f, 1f, 1f] : null;
        Assert.Equal(atZero, tweenTo(0f, type, param), TOLERANCE);
        Assert.Equal(atOne, tweenTo(1f, type, param), TOLERANCE);
    }

    [Theory]
    [MemberData(nameof(InnerPoints))]
    public void Curves_pass_through_known_inner_points(TweenType type, float time, float expected)
    {
        // Null selects the defaults: a period of 0.3 for Elastic and unchanged progress for the
        // custom curve. Two rows traced: Circ_EaseIn at 0.6 is 1 - sqrt(1 - 0.36) = 0.2, and
        // Elastic_EaseOut at 0.075, a quarter of the period, is exactly where the sine is zero,
        // leaving 1.
        Assert.Equal(expected, tweenTo(time, type, null), TOLERANCE);
    }

    /// <summary>
    /// Expo is not among the pairs because its ease-in offset breaks the mirror: at 0.5 the two
    /// halves add up to 0.999 instead of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Ease_out_is_ease_in_mirrored(TweenType easeIn, TweenType easeOut)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // For Quint at 0.5, ease-in gives 0.03125, so ease-out must give 1 - 0.03125 =
            // 0.96875.
            Assert.Equal(1f - tweenTo(1f - t, easeIn), tweenTo(t, easeOut), TOLERANCE);
        }
    }

    [Theory]
    [MemberData(nameof(SymmetricInOut))]
    public void In_out_curves_are_point_symmetric(TweenType type)
    {
        // Walking the lower half is enough, since each step also evaluates the matching point 1 -
        // t in the upper half.
        for (float t = 0.02f; t < 0.5f; t += 0.04f)
        {
            // Square roots near the middle of the circle curve lose a few more bits.
            Assert.Equal(1f, tweenTo(t, type) + tweenTo(1f - t, type), 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Monotonic))]
    public void Curves_without_overshoot_rise_and_stay_in_range(TweenType type)
    {
        float previous = tweenTo(0f, type);
        for (int i = 1; i <= 200; i++)
        {
            float value = tweenTo(i / 200f, type);
            // Neighbouring samples, 0.005 apart, may fall by no more than rounding; the range
            // check allows the same slack at both ends.
            Assert.True(value >= previous - TOLERANCE, $"{type} falls at {i / 200f}");
            Assert.InRange(value, -TOLERANCE, 1f + TOLERANCE);
            previous = value;
        }
    }

    [Theory]
    [MemberData(nameof(Overshoots))]
    public void Overshooting_curves_leave_the_range_by_about_their_amount(TweenType type, float near, float extreme)
    {
        // An extreme above 1 means searching for the highest sample, otherwise for the lowest. The
        // opposite limit as a starting value lets the first sample always replace it.
        float best = extreme > 1f ? float.MinValue : float.MaxValue;
        float bestAt = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float v = tweenTo(t, type);
            // The strict comparison keeps the earliest of equal samples.
            if (extreme > 1f ? v > best : v < best)
            {
                best = v;
                bestAt = t;
            }
        }

        // The table holds rounded figures, so the height may differ by 0.05 and the position by
        // 0.03, far more than the sampling step of 0.001.
        Assert.Equal(extreme, best, 0.05f);
        Assert.Equal(near, bestAt, 0.03f);
    }

    /// <summary>
    /// Covers numbers below and above the curves as well as the enum's own end marker, none of
    /// which may throw.
    /// </summary>
    [Theory]
    [InlineData(TweenType.TWEEN_EASING_MAX)]
    [InlineData((TweenType)31)]
    [InlineData((TweenType)(-2))]
    [InlineData((TweenType)int.MaxValue)]
    public void Values_that_are_no_curve_ease_as_sine_in_out(TweenType type)
    {
        // A step of 0.125 is exact in binary, so the loop hits 1 precisely and checks nine points.
        // Exact equality is right here because both sides should run the same function.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(sineEaseInOut(t), tweenTo(t, type));
        }
    }

    [Theory]
    [InlineData(TweenType.Elastic_EaseIn)]
    [InlineData(TweenType.Elastic_EaseOut)]
    [InlineData(TweenType.Elastic_EaseInOut)]
    public void Elastic_curves_take_their_period_from_the_first_parameter(TweenType type)
    {
        // The last arm serves Elastic_EaseInOut, the only other type passed in.
        Func<float, float, float> direct = type switch
        {
            TweenType.Elastic_EaseIn => elasticEaseIn,
            TweenType.Elastic_EaseOut => elasticEaseOut,
            _ => elasticEaseInOut,
        };

        for (float t = 0.1f; t < 1f; t += 0.1f)
        {
            // A missing parameter array means a period of 0.3 for all three curves, the in-out one
            // included.
            Assert.Equal(direct(t, 0.3f), tweenTo(t, type, null));
            Assert.Equal(direct(t, 0.5f), tweenTo(t, type, [0.5f]));
        }

        // Guards against a period that is accepted but has no effect, which the comparisons above
        // would not reveal.
        Assert.NotEqual(tweenTo(0.3f, type, null), tweenTo(0.3f, type, [0.5f]));
    }

    [Fact]
    public void Elastic_in_out_with_period_zero_uses_the_wider_period()
    {
        for (float t = 0.1f; t < 1f; t += 0.1f)
        {
            // Zero stands for 0.45, one and a half times the usual 0.3. Used as it is, it would be
            // a division by zero, hence the check for a finite result through tweenTo as well.
            Assert.Equal(elasticEaseInOut(t, 0.45f), elasticEaseInOut(t, 0f), TOLERANCE);
            Assert.True(float.IsFinite(tweenTo(t, TweenType.Elastic_EaseInOut, [0f])));
        }
    }

    [Fact]
    public void Custom_curve_uses_only_the_y_of_its_control_points()
    {
        // The x values are deliberately out of order. With heights 0, 0, 1, 1 the cubic Bezier
        // reduces to 3t² - 2t³, which is 0.5 at t = 0.5; any use of x would shift it.
        float[] smooth = [0.9f, 0f, 0.1f, 0f, 0.8f, 1f, 0.3f, 1f];
        for (float t = 0f; t <= 1f; t += 0.1f)
        {
            Assert.Equal((3f * t * t) - (2f * t * t * t), customEase(t, smooth), TOLERANCE);
            // Without control points the progress comes back untouched, so no tolerance is needed.
            Assert.Equal(t, tweenTo(t, TweenType.CUSTOM_EASING, null));
        }
    }

    [Fact]
    public void Progress_outside_the_unit_range_is_not_clamped()
    {
        // The formulas simply continue: 2 squared is 4, and -0.5 squared is 0.25, so an eased
        // value can rise again below zero. A caller that needs 0 to 1 must clamp the progress
        // first.
        Assert.Equal(4f, tweenTo(2f, TweenType.Quad_EaseIn));
        Assert.Equal(-0.5f, tweenTo(-0.5f, TweenType.Linear));
        Assert.Equal(0.25f, tweenTo(-0.5f, TweenType.Quad_EaseIn));
    }

    [Fact]
    public void Bounce_shape_joins_its_pieces_without_jumps()
    {
        // The curve changes formula at these three points. Its slope there is at most about 5.5,
        // so a step of 0.0001 moves it by roughly 0.0006, and a difference over 0.01 can only be a
        // jump.
        foreach (float edge in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
        {
            Assert.Equal(bounceTime(edge - 1e-4f), bounceTime(edge), 0.01f);
        }

        Assert.Equal(1f, bounceTime(1f), TOLERANCE);
    }
}
