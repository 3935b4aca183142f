namespace Timberline.Desktop;

/// <summary>Plays nothing and keeps nothing: a machine without a sound device, for as long as the game runs.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private float _masterVolume = 1f;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioPlayer.ClampVolume(value);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }
}
