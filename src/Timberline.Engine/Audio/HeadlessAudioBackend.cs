namespace Timberline.Engine;

/// <summary>Plays nothing and records every one-shot, for tests and machines without a sound device.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<AudioPlay> _plays = [];
    private float _masterVolume = 1f;
    private FrameTime? _time;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioPlayer.ClampVolume(value);
    }

    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>The loop playing as the music, or null.</summary>
    public AudioClip? Music { get; private set; }

    /// <summary>The music's volume now (0 while it is silent).</summary>
    public float MusicVolume { get; private set; }

    public void PlayMusic(AudioClip clip, float volume)
    {
        Music = clip;
        MusicVolume = AudioPlayer.ClampVolume(volume);
    }

    public void SetMusicVolume(float volume) => MusicVolume = AudioPlayer.ClampVolume(volume);

    public void StopMusic()
    {
        Music = null;
        MusicVolume = 0f;
    }

    /// <summary>The plays that would have been heard.</summary>
    public IEnumerable<AudioPlay> Audible => _plays.Where(p => p.EffectiveVolume > 0f);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        float v = AudioPlayer.ClampVolume(volume);
        _plays.Add(new AudioPlay(clip, v, v * _masterVolume, _time?.FrameCount ?? 0));
    }

    /// <summary>The frames plays are recorded at: those of the host this backend plays for.</summary>
    internal void Attach(FrameTime time) => _time = time;

    public void Clear() => _plays.Clear();
}
