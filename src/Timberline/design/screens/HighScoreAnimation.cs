using System.Numerics;

/// <summary>
/// The new-best panel's entrance, played by name: it drops in from nothing past its size with a turn, overshoots,
/// settles and fades in on the way. The continue button wakes when it has played.
/// </summary>
internal static class HighScoreAnimation
{
    public const string NAME = HighScoreUI.ANIMATION;

    public const float DURATION = 0.9f;

    public static AnimationClip Create() => new AnimationClip(NAME, DURATION)
        .Add(AnimationTrack.Scale(
            null,
            new Keyframe<Vector2>(0f, new Vector2(0.3f)),
            new Keyframe<Vector2>(0.4f, new Vector2(1.16f)),
            new Keyframe<Vector2>(0.6f, new Vector2(0.94f)),
            new Keyframe<Vector2>(0.8f, new Vector2(1.03f)),
            new Keyframe<Vector2>(1f, Vector2.One)))
        .Add(AnimationTrack.Rotation(
            null,
            new Keyframe<float>(0f, -14f),
            new Keyframe<float>(0.45f, 4f),
            new Keyframe<float>(0.75f, -1.5f),
            new Keyframe<float>(1f, 0f)))
        .Add(AnimationTrack.Alpha(
            null,
            new Keyframe<float>(0f, 0f),
            new Keyframe<float>(0.3f, 1f),
            new Keyframe<float>(1f, 1f)));
}
