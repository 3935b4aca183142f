namespace Timberline.Engine;

/// <summary>Plays nothing and records every one-shot, for tests and machines without a sound device.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<AudioPlay> _plays = [];
    private float _masterVolume = 1f;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioPlayer.ClampVolume(value);
    }

    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>The plays that would have been heard.</summary>
    public IEnumerable<AudioPlay> Audible => _plays.Where(p => p.EffectiveVolume > 0f);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        float v = AudioPlayer.ClampVolume(volume);
        _plays.Add(new AudioPlay(clip, v, v * _masterVolume, Time.FrameCount));
    }

    public void Clear() => _plays.Clear();
}
