/*
 * Checks how an animator plays clips on a scene object: the poses it writes, how it reports the
 * end, and which clock drives it. The constructor builds a Badge with a Glow child and registers
 * three clips: a half-second one with four tracks, a one-second loop and one of zero length. Each
 * test plays a clip by name, moves time on with `_host.Tick`, then reads the animator and the
 * transforms. Nothing advances between ticks, so the number and size of the ticks fix every
 * expected value. xUnit builds a new instance for each test case, so no clip state carries over.
 */
using System.Collections;
using System.Numerics;

namespace Timberline.Tests.Engine.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly SceneObject _badge;
    private readonly Animator _animator;
    private readonly Fader _fader;

    public AnimatorTests()
    {
        _badge = new SceneObject(_host, "Badge");
        _fader = _badge.AddComponent<Fader>();
        // Glow has to be a child of Badge under this exact name, because the rotation track finds
        // its target by name, while tracks with a null target write to Badge itself.
        var glow = new SceneObject("Glow", parent: _badge);
        glow.AddComponent<Fader>();
        _animator = _badge.AddComponent<Animator>();
        // Keyframe times are fractions of the clip, not seconds: the scale key at 0.5 is reached
        // after 0.25 s of this 0.5 s clip.
        _animator.AddClip(new AnimationClip("Streak", 0.5f)
            .Add(AnimationTrack.Position(null, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(1f, new Vector2(100f, 50f))))
            .Add(AnimationTrack.Scale(null, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(0.5f, new Vector2(1.2f)), new Keyframe<Vector2>(1f, Vector2.One)))
            .Add(AnimationTrack.Rotation("Glow", new Keyframe<float>(0f, 0f), new Keyframe<float>(1f, 90f)))
            .Add(AnimationTrack.Alpha(null, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.2f, 1f))));
        _animator.AddClip(new AnimationClip("Spin", 1f, loop: true).Add((o, t) => o.Transform.LocalRotation = 360f * t));
        _animator.AddClip(new AnimationClip("Snap", 0f).Add((o, t) => o.Transform.LocalPosition = new Vector2(t, t)));
    }

    public void Dispose() => _host.Dispose();

    private sealed class Fader : Component, IAlphaTarget
    {
        /// <summary>
        /// Starts at -1, a value no keyframe holds, so the zero-frame case can tell that `Play`
        /// itself wrote alpha 0 before the first tick.
        /// </summary>
        public float Alpha { get; set; } = -1f;
    }

    /// <summary>
    /// Worked row: 3 frames are 0.3 s of 0.5 s, so time is 0.6. Position is 0.6 of (100, 50). Scale
    /// is a fifth of the way from its key at 0.5 to the one at 1, so 1.2 - 0.2 * 0.2 = 1.16. Alpha
    /// passed its last key at 0.2 and holds 1. The 9-frame row runs past the end and must keep the
    /// final pose.
    /// </summary>
    public static TheoryData<int, float, Vector2, float, float> Poses => new()
    {
        // frames of 0.1 s into the 0.5 s clip: normalised time, position, scale, alpha
        { 0, 0f, Vector2.Zero, 0f, 0f },
        { 1, 0.2f, new Vector2(20f, 10f), 0.48f, 1f },
        { 3, 0.6f, new Vector2(60f, 30f), 1.16f, 1f },
        { 5, 1f, new Vector2(100f, 50f), 1f, 1f },
        { 9, 1f, new Vector2(100f, 50f), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TracksFollowTheNormalisedTime(int frames, float time, Vector2 position, float scale, float alpha)
    {
        _animator.Play("Streak");
        for (int i = 0; i < frames; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.Equal(time, _animator.NormalizedTime, 3);
        // The clip counts as playing only below time 1, so the frame that reaches the end also
        // clears the flag.
        Assert.Equal(time < 1f, _animator.IsPlaying);
        Assert.True(Vector2.Distance(position, _badge.Transform.LocalPosition) < 1e-3f, $"{_badge.Transform.LocalPosition}");
        Assert.Equal(scale, _badge.Transform.LocalScale.X, 3);
        Assert.Equal(alpha, _fader.Alpha, 3);
        // Rotation runs on the child from 0 to 90 over the whole clip, so it is 90 times the
        // normalised time.
        Assert.Equal(90f * time, _badge.Find("Glow")!.Transform.LocalRotation, 3);
    }

    [Fact]
    public void TheEndIsReportedOnceThroughCallbackAndEvent()
    {
        var ends = new List<string>();
        _animator.Ended += name => ends.Add("event " + name);

        _animator.Play("Streak", onEnd: () => ends.Add("callback"));
        // Ten ticks are twice the clip's length, so an end reported again on a later frame would
        // show up as extra entries.
        for (int i = 0; i < 10; i++)
        {
            _host.Tick(0.1f);
        }

        // The callback given to `Play` comes before the shared event, and the event carries the
        // clip name.
        Assert.Equal(["callback", "event Streak"], ends);
    }

    [Fact]
    public void ARoutineCanWaitUntilTheClipHasPlayedOnce()
    {
        var marks = new List<long>();
        IEnumerator Body()
        {
            _animator.Play("Streak");
            // The condition is read again each frame. The clip needs 0.5 / 0.1 = 5 ticks, and the
            // mark of 5 shows that the routine sees the cleared flag in the very frame the clip
            // ends, not one later.
            yield return new WaitWhile(() => _animator.IsPlaying);
            marks.Add(_host.Time.FrameCount);
        }

        _animator.StartRoutine(Body());
        for (int i = 0; i < 10; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.Equal([5L], marks);
    }

    [Fact]
    public void PlayRestartsFromTheStartAndStopSkipsTheEnd()
    {
        bool ended = false;
        _animator.Play("Streak", onEnd: () => ended = true);
        _host.Tick(0.1f);
        _host.Tick(0.1f);

        // Replaces the clip that is 0.2 s in. The pose must be back at the start without a tick,
        // which is why both asserts follow directly.
        _animator.Play("Streak", 0f);
        Assert.Equal(0f, _animator.NormalizedTime);
        Assert.Equal(Vector2.Zero, _badge.Transform.LocalPosition);

        _animator.Play("Streak", onEnd: () => ended = true);
        _animator.Stop();
        for (int i = 0; i < 10; i++)
        {
            _host.Tick(0.1f);
        }

        // Both callbacks set the same flag, so this covers the run that was replaced as well as
        // the one that was stopped.
        Assert.False(ended);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void ALoopingClipKeepsCountingAndNeverEnds()
    {
        bool ended = false;
        _animator.Play("Spin", onEnd: () => ended = true);
        for (int i = 0; i < 25; i++)
        {
            _host.Tick(0.1f);
        }

        Assert.True(_animator.IsPlaying);
        // 25 ticks of 0.1 s are 2.5 passes of the one-second loop. The normalised time keeps the
        // whole passes, while the rotation shows the half pass: 360 * 0.5 = 180.
        Assert.Equal(2.5f, _animator.NormalizedTime, 3);
        Assert.Equal(180f, _badge.Transform.LocalRotation, 2);
        Assert.False(ended);
    }

    [Fact]
    public void AZeroLengthClipJumpsToItsEndAtOnce()
    {
        bool ended = false;

        _animator.Play("Snap", onEnd: () => ended = true);

        // No tick has run: a zero-length clip applies its pose at time 1, giving (1, 1), and calls
        // the callback inside `Play`.
        Assert.True(ended);
        Assert.False(_animator.IsPlaying);
        Assert.Equal(new Vector2(1f, 1f), _badge.Transform.LocalPosition);
    }

    /// <summary>
    /// Two ticks give 0.2 s of real time. Scaled by 0 the clip stands still; unscaled it reaches
    /// 0.2 / 0.5 = 0.4; scaled by 2 it reaches 0.4 / 0.5 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.4f)]
    [InlineData(false, 2f, 0.8f)]
    public void ScaledOrUnscaledTimeDrivesTheClip(bool unscaled, float timeScale, float expected)
    {
        _animator.UseUnscaledTime = unscaled;
        _host.Time.TimeScale = timeScale;
        _animator.Play("Streak");

        _host.Tick(0.1f);
        _host.Tick(0.1f);

        Assert.Equal(expected, _animator.NormalizedTime, 3);
    }

    [Fact]
    public void AnInactiveObjectHoldsItsClip()
    {
        _animator.Play("Streak");
        _host.Tick(0.1f);

        _badge.SetActive(false);
        _host.Tick(0.1f);
        _badge.SetActive(true);
        _host.Tick(0.1f);

        // Only two of the three ticks count, so 0.2 / 0.5 = 0.4; the clip neither advances while
        // inactive nor restarts when the object comes back.
        Assert.Equal(0.4f, _animator.NormalizedTime, 3);
    }

    [Fact]
    public void AnUnknownNameIsAWarning()
    {
        using LogCapture log = Log.Capture();

        Assert.False(_animator.Play("high_score"));

        Assert.False(_animator.IsPlaying);
        Assert.Contains(log.Warnings, w => w.Message.Contains("\"high_score\"", StringComparison.Ordinal));
    }
}
