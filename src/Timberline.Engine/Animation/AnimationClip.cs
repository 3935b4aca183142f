namespace Timberline.Engine;

/// <summary>
/// A named animation defined in code: a duration and what it does at each normalised time, as keyframe tracks,
/// a function of the time applied to the animated object, or both (tracks first).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<Action<SceneObject, float>> _functions = [];

    public AnimationClip(string name, float duration, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end; 0 jumps straight to the end pose.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a function of the normalised time (0 to 1) applied to the animated object.</summary>
    public AnimationClip Add(Action<SceneObject, float> apply)
    {
        _functions.Add(apply);
        return this;
    }

    public void Sample(SceneObject target, float normalizedTime)
    {
        float t = Math.Clamp(normalizedTime, 0f, 1f);
        foreach (AnimationTrack track in _tracks)
        {
            track.Apply(target, t);
        }

        foreach (Action<SceneObject, float> apply in _functions)
        {
            apply(target, t);
        }
    }
}
