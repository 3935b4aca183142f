/*
 * Turns a normalised time into a value and writes it to the animated object or one of its
 * children. The factories store keys for every property as vectors, with rotation and alpha in X,
 * so one sorted array and one interpolation serve them all. Apply finds the target, calls Evaluate
 * and writes the result by Property.
 */
using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Keyframes of one property of the animated object or of a child found by path. Values between keys are
/// linear; before the first key the first value holds, after the last the last.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe<Vector2>[] _keys;

    private AnimationTrack(AnimatedProperty property, string? path, Keyframe<Vector2>[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        Property = property;
        Path = path;
        // Evaluate needs ascending times. OrderBy is stable, so keys sharing a time keep the order
        // they were passed in.
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public AnimatedProperty Property { get; }

    /// <summary>The child the track drives ("Panel/Glow"); null for the animated object itself.</summary>
    public string? Path { get; }

    public static AnimationTrack Position(string? path, params Keyframe<Vector2>[] keys) => new(AnimatedProperty.Position, path, keys);

    public static AnimationTrack Scale(string? path, params Keyframe<Vector2>[] keys) => new(AnimatedProperty.Scale, path, keys);

    public static AnimationTrack Rotation(string? path, params Keyframe<float>[] keys) =>
        new(AnimatedProperty.Rotation, path, ToVectors(keys));

    public static AnimationTrack Alpha(string? path, params Keyframe<float>[] keys) =>
        new(AnimatedProperty.Alpha, path, ToVectors(keys));

    public Vector2 Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        // The first key at or after t closes the segment. With keys at 0, 0.5 and 1, t = 0.75
        // stops at the last and blends by (0.75 - 0.5) / 0.5 = 0.5. Two keys at one time make a
        // jump: exactly there the earlier value holds, just past it the later.
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                Keyframe<Vector2> a = _keys[i - 1];
                Keyframe<Vector2> b = _keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Value : Vector2.Lerp(a.Value, b.Value, (t - a.Time) / span);
            }
        }

        return _keys[^1].Value;
    }

    internal void Apply(SceneObject root, float t)
    {
        // The path is resolved on every call; when no child is found the track does nothing.
        SceneObject? target = Path == null ? root : root.Find(Path);
        if (target == null)
        {
            return;
        }

        Vector2 value = Evaluate(t);
        switch (Property)
        {
            case AnimatedProperty.Position:
                target.Transform.LocalPosition = value;
                break;
            case AnimatedProperty.Scale:
                target.Transform.LocalScale = value;
                break;
            case AnimatedProperty.Rotation:
                target.Transform.LocalRotation = value.X;
                break;
            case AnimatedProperty.Alpha:
                // A target without an IAlphaTarget component is left as it is.
                if (target.GetComponent<IAlphaTarget>() is { } alpha)
                {
                    alpha.Alpha = value.X;
                }

                break;
        }
    }

    private static Keyframe<Vector2>[] ToVectors(Keyframe<float>[] keys) =>
        [.. keys.Select(k => new Keyframe<Vector2>(k.Time, new Vector2(k.Value, 0f)))];
}
