namespace Timberline.Engine;

/// <summary>
/// The background music: one loop at a time at a quiet level, which sinks under the sound effects for a moment
/// (<see cref="Duck"/>) and falls silent while it is switched off or held (an advert on the whole screen, the game
/// in the background). Volume changes glide over a few frames so nothing clicks.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>How low the music sinks under an effect, as a share of its level.</summary>
    public const float DUCKED = 0.4f;

    /// <summary>Seconds the music stays down after an effect, then seconds it takes to come back.</summary>
    public const float DUCK_HOLD_SECONDS = 0.25f;
    public const float DUCK_RETURN_SECONDS = 0.6f;

    /// <summary>How fast the volume may move, in full scale a second.</summary>
    private const float GLIDE_PER_SECOND = 2.5f;

    private float _level = 0.35f;
    private float _current;
    private float _sinceDuck = float.PositiveInfinity;
    private float _sent = -1f;

    /// <summary>The loop playing, or null.</summary>
    public AudioClip? Clip { get; private set; }

    /// <summary>The music's level when nothing holds it down.</summary>
    public float Level
    {
        get => _level;
        set => _level = AudioPlayer.ClampVolume(value);
    }

    /// <summary>The player's music switch.</summary>
    public bool IsOn { get; set; } = true;

    /// <summary>Held silent (a full-screen advert, the background).</summary>
    public bool IsHeld { get; set; }

    /// <summary>The volume the music plays at now.</summary>
    public float Volume => _current;

    /// <summary>Plays this loop from its start, unless it is already the one playing.</summary>
    public void Play(AudioClip? clip)
    {
        if (clip == null || clip == Clip)
        {
            return;
        }

        Clip = clip;
        SceneObject.Host.Services.Audio.PlayMusic(clip, _current);
        _sent = _current;
    }

    public void Stop()
    {
        if (Clip != null)
        {
            Clip = null;
            SceneObject.Host.Services.Audio.StopMusic();
        }
    }

    /// <summary>An effect is sounding: the music makes room for it.</summary>
    public void Duck() => _sinceDuck = 0f;

    protected internal override void Update()
    {
        IAudioBackend audio = SceneObject.Host.Services.Audio;
        float dt = SceneObject.Host.Time.UnscaledDeltaTime;
        _sinceDuck += dt;
        float duck = _sinceDuck <= DUCK_HOLD_SECONDS ? DUCKED
            : _sinceDuck >= DUCK_HOLD_SECONDS + DUCK_RETURN_SECONDS ? 1f
            : DUCKED + ((1f - DUCKED) * ((_sinceDuck - DUCK_HOLD_SECONDS) / DUCK_RETURN_SECONDS));
        float target = IsOn && !IsHeld && Clip != null ? _level * duck : 0f;

        // Held or switched off it stops at once; otherwise it glides.
        float step = GLIDE_PER_SECOND * dt;
        _current = target == 0f && (!IsOn || IsHeld) ? 0f : _current + Math.Clamp(target - _current, -step, step);
        if (_current != _sent)
        {
            audio.SetMusicVolume(_current);
            _sent = _current;
        }

        if (Clip != null)
        {
            audio.UpdateMusic();
        }
    }

    protected internal override void OnDestroy() => Stop();
}
