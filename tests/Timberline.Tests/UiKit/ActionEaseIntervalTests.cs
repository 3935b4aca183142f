/*
 * Pins how ActionEaseInterval turns frame times into an eased value. The first Step after creation
 * or Reset returns the curve at zero and leaves Elapsed at zero; later steps add their time and
 * return the curve at Elapsed over duration, held at its end value once the time is up.
 */
using Tessra.Common.Utils;
using static Tessra.Common.Utils.TweenFunc;

namespace Timberline.Tests.UiKit;

public class ActionEaseIntervalTests
{
    public static TheoryData<TweenType, float> FirstSteps => new()
    {
        { TweenType.Linear, 5f },
        { TweenType.Quad_EaseOut, 0.016f },
        { TweenType.Expo_EaseInOut, 100f },
        { TweenType.Back_EaseIn, 1f },
        { TweenType.Sine_EaseOut, float.MaxValue },
    };

    /// <summary>
    /// Most of these deltas are as long as the one-second duration or longer, so an action that
    /// counted its first step would be finished at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstSteps))]
    public void First_step_ignores_its_delta_on_a_fresh_and_on_a_reset_action(TweenType type, float dt)
    {
        var action = new ActionEaseInterval { duration = 1f, tweenType = type };
        Assert.Equal(tweenTo(0f, type), action.Step(dt));
        Assert.Equal(0f, action.Elapsed);
        Assert.False(action.IsFinished);

        // Two steps of 0.7 s make 1.4 s, past the duration, so Reset has a finished action to
        // clear.
        action.Step(0.7f);
        action.Step(0.7f);
        Assert.True(action.IsFinished);

        action.Reset();
        Assert.False(action.IsFinished);
        Assert.Equal(tweenTo(0f, type), action.Step(dt));
        Assert.Equal(0f, action.Elapsed);
    }

    [Fact]
    public void Steps_accumulate_into_eased_progress_and_clamp_after_the_end()
    {
        var action = new ActionEaseInterval { duration = 0.5f, tweenType = TweenType.Quad_EaseIn };
        // The first step counts as zero, then progress goes 0.2, 0.4 and so on, squared by the
        // curve: 0.4 gives 0.16. The sixth step, i = 5, reaches the end.
        float[] expected = [0f, 0.04f, 0.16f, 0.36f, 0.64f, 1f, 1f, 1f];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], action.Step(0.1f), 1e-5f);
            Assert.Equal(i >= 5, action.IsFinished);
        }

        // Seven of the eight steps counted; Elapsed runs on past the duration while the value
        // stays at 1.
        Assert.Equal(0.7f, action.Elapsed, 1e-5f);
    }

    [Fact]
    public void Zero_duration_is_finished_before_and_after_its_first_step()
    {
        var action = new ActionEaseInterval { duration = 0f, tweenType = TweenType.Expo_EaseInOut };
        Assert.True(action.IsFinished);
        // Even with no duration the first step gives the start of the curve, and only the second
        // its end.
        Assert.Equal(tweenTo(0f, TweenType.Expo_EaseInOut), action.Step(0.016f));
        Assert.True(action.IsFinished);
        Assert.Equal(tweenTo(1f, TweenType.Expo_EaseInOut), action.Step(0.016f));
    }

    [Fact]
    public void Defaults_are_linear_without_parameters()
    {
        var action = new ActionEaseInterval { duration = 2f };
        // Uses up the step that ignores its time, so the next one gives 0.5 / 2 = 0.25.
        action.Step(0f);
        Assert.Equal(0.25f, action.Step(0.5f), 1e-6f);
        Assert.Null(action.easingParam);
    }

    [Fact]
    public void Easing_parameters_reach_the_curve()
    {
        var action = new ActionEaseInterval { duration = 1f, tweenType = TweenType.Elastic_EaseOut, easingParam = [0.5f] };
        action.Step(0f);
        Assert.Equal(elasticEaseOut(0.25f, 0.5f), action.Step(0.25f), 1e-6f);
    }
}
