namespace Timberline.Engine;

/// <summary>Where sound goes: a device on the desktop, a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Multiplies every sound; 0 silences, 1 leaves the volumes as they are.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays the clip once from its start, over whatever is already playing.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}
