namespace Tessra.Common.Utils;

/// <summary>
/// An eased action over a fixed duration, stepped once per frame with the frame's delta. The first step ignores
/// its delta, so an animation always shows its start value on its first frame however long that frame took.
/// </summary>
public class ActionEaseInterval
{
#pragma warning disable IDE1006 // the library's field names, which every animation sets by name
    /// <summary>Seconds.</summary>
    public float duration;

    public TweenFunc.TweenType tweenType = TweenFunc.TweenType.Linear;

    public float[]? easingParam;

    protected float _elapsed;

    protected bool _firstTick = true;
#pragma warning restore IDE1006

    public bool IsFinished => _elapsed >= duration;

    /// <summary>Seconds accumulated so far; it keeps growing after the end.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Advances by <paramref name="dt"/> seconds and returns the eased fraction of the clamped progress.</summary>
    public float Step(float dt)
    {
        if (_firstTick)
        {
            _firstTick = false;
            _elapsed = 0f;
        }
        else
        {
            _elapsed += dt;
        }

        // The tiny divisor only keeps a zero duration from dividing by zero.
        float progress = Math.Clamp(_elapsed / MathF.Max(duration, float.Epsilon), 0f, 1f);
        return TweenFunc.tweenTo(progress, tweenType, easingParam);
    }

    public void Reset()
    {
        _firstTick = true;
        _elapsed = 0f;
    }
}
