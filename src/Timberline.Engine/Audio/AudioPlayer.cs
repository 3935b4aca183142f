namespace Timberline.Engine;

/// <summary>
/// A sound source on a scene object: one-shots at its <see cref="Volume"/> through the host's audio backend.
/// The game's sound switch sets the volume to 0 or 1; a silent play is still a play.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = ClampVolume(value);
    }

    public bool Mute { get; set; }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"[AudioPlayer] No clip to play on {SceneObject?.Name}");
            return;
        }

        float volume = Mute ? 0f : _volume * ClampVolume(volumeScale);
        SceneObject.Host.Services.Audio.PlayOneShot(clip, volume);
    }

    internal static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
