namespace Timberline.Tests.Gameplay;

/// <summary>Counts the one-shots and keeps nothing, so long runs hold no growing record.</summary>
internal sealed class CountingAudioBackend : IAudioBackend
{
    public float MasterVolume { get; set; } = 1f;

    public int Plays { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume) => Plays++;
}
