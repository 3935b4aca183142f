namespace Timberline.Engine;

/// <summary>Where sound goes: a device on the desktop, a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Multiplies every sound; 0 silences, 1 leaves the volumes as they are.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays the clip once from its start, over whatever is already playing.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Loops the clip as the music, in place of any before it; a backend without music ignores it.</summary>
    void PlayMusic(AudioClip clip, float volume)
    {
    }

    /// <summary>The music's volume from now on; 0 pauses it.</summary>
    void SetMusicVolume(float volume)
    {
    }

    void StopMusic()
    {
    }

    /// <summary>Once a frame: a streaming backend tops its music up.</summary>
    void UpdateMusic()
    {
    }
}
