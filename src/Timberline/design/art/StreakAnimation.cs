using System.Numerics;

/// <summary>
/// The streak badge's entrance, played by name before the badge drops away: it pops up from nothing past its
/// size, settles with a little wobble and fades in on the way.
/// </summary>
public static class StreakAnimation
{
    public const string NAME = "Streak";

    public const float DURATION = 0.6f;

    public static AnimationClip Create() => new AnimationClip(NAME, DURATION)
        .Add(AnimationTrack.Scale(
            null,
            new Keyframe<Vector2>(0f, new Vector2(0.2f)),
            new Keyframe<Vector2>(0.35f, new Vector2(1.28f)),
            new Keyframe<Vector2>(0.55f, new Vector2(0.9f)),
            new Keyframe<Vector2>(0.75f, new Vector2(1.06f)),
            new Keyframe<Vector2>(1f, Vector2.One)))
        .Add(AnimationTrack.Rotation(
            null,
            new Keyframe<float>(0f, -10f),
            new Keyframe<float>(0.4f, 5f),
            new Keyframe<float>(0.7f, -2f),
            new Keyframe<float>(1f, 0f)))
        .Add(AnimationTrack.Alpha(
            null,
            new Keyframe<float>(0f, 0f),
            new Keyframe<float>(0.25f, 1f),
            new Keyframe<float>(1f, 1f)));
}
