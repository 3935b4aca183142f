namespace Timberline.Engine;

/// <summary>
/// Plays the named clips of its object. <see cref="Play"/> shows the clip's pose at the given time at once;
/// every update then moves it on by the frame's (scaled, unless <see cref="UseUnscaledTime"/>) time. A clip
/// that does not loop stops at normalised time 1 and reports its end; a looping clip's normalised time goes on
/// counting (its whole part is the number of loops played).
/// </summary>
public sealed class Animator : Component
{
    // An array, not a dictionary, so that a copy of the object (a pooled one) keeps the clips.
    private AnimationClip[] _clips = [];
    private AnimationClip? _current;
    private Action? _onEnd;

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing or last played.</summary>
    public string? CurrentClip => _current?.Name;

    public float NormalizedTime { get; private set; }

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string>? Ended;

    public IEnumerable<string> ClipNames => _clips.Select(c => c.Name);

    public Animator AddClip(AnimationClip clip)
    {
        int index = IndexOf(clip.Name);
        if (index >= 0)
        {
            _clips[index] = clip;
        }
        else
        {
            _clips = [.. _clips, clip];
        }

        return this;
    }

    public bool HasClip(string name) => IndexOf(name) >= 0;

    /// <summary>Plays a clip from a normalised time (0: its start); false, with a warning, for an unknown name.</summary>
    public bool Play(string name, float normalizedTime = 0f, Action? onEnd = null)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Warning($"[Animator] No animation named \"{name}\" on {SceneObject.Name}");
            return false;
        }

        _current = _clips[index];
        _onEnd = onEnd;
        NormalizedTime = Math.Max(0f, normalizedTime);
        IsPlaying = true;
        Advance(0f);
        return true;
    }

    /// <summary>Stops where it is, without the end callback.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _onEnd = null;
    }

    /// <summary>Puts the object in a clip's pose at a normalised time without playing it.</summary>
    public void Sample(string name, float normalizedTime)
    {
        int index = IndexOf(name);
        if (index >= 0)
        {
            _clips[index].Sample(SceneObject, normalizedTime);
        }
    }

    protected internal override void Update()
    {
        if (IsPlaying)
        {
            Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed);
        }
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            if (string.Equals(_clips[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void Advance(float seconds)
    {
        AnimationClip clip = _current!;
        if (clip.Duration > 0f)
        {
            NormalizedTime += seconds / clip.Duration;
        }
        else
        {
            NormalizedTime = 1f;
        }

        if (clip.Loop && clip.Duration > 0f)
        {
            clip.Sample(SceneObject, NormalizedTime - MathF.Floor(NormalizedTime));
            return;
        }

        if (NormalizedTime < 1f)
        {
            clip.Sample(SceneObject, NormalizedTime);
            return;
        }

        NormalizedTime = 1f;
        clip.Sample(SceneObject, 1f);
        IsPlaying = false;
        Action? onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke();
        Ended?.Invoke(clip.Name);
    }
}
