using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// One-shot sounds on the machine's sound device. A clip is uploaded on its first play; overlapping plays of the
/// same clip use aliases that share its samples, a few per clip; once all are busy they restart in turn. The music
/// is streamed: the loop's samples are handed to the device a short chunk at a time, round and round.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once.</summary>
    public const int MAX_VOICES_PER_CLIP = 6;

    /// <summary>Frames of music handed over at a time (two such buffers are queued).</summary>
    public const int MUSIC_CHUNK = 4096;

    private readonly List<ClipVoices> _uploaded = [];
    private readonly short[] _chunk = new short[MUSIC_CHUNK];
    private float _masterVolume = 1f;
    private AudioStream _music;
    private bool _hasMusic;
    private bool _musicPaused;
    private short[] _musicPcm = [];
    private int _musicAt;

    public RaylibAudioBackend()
    {
        Raylib.SetMasterVolume(_masterVolume);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = AudioPlayer.ClampVolume(value);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0)
        {
            return;
        }

        if (clip.BackendData is not ClipVoices voices)
        {
            voices = Upload(clip);
            clip.BackendData = voices;
            _uploaded.Add(voices);
        }

        Sound voice = voices.NextVoice();
        Raylib.SetSoundVolume(voice, AudioPlayer.ClampVolume(volume));
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        StopMusic();
        if (clip.Samples.Length == 0)
        {
            return;
        }

        // Kept with the clip: menu and play swap their loops, and each is converted once.
        if (clip.BackendData is not short[] pcm)
        {
            pcm = ToPcm(clip.Samples);
            clip.BackendData = pcm;
        }

        _musicPcm = pcm;
        _musicAt = 0;
        Raylib.SetAudioStreamBufferSizeDefault(MUSIC_CHUNK);
        _music = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        _hasMusic = true;
        UpdateMusic();
        Raylib.PlayAudioStream(_music);
        _musicPaused = false;
        SetMusicVolume(volume);
    }

    public void SetMusicVolume(float volume)
    {
        if (!_hasMusic)
        {
            return;
        }

        float v = AudioPlayer.ClampVolume(volume);
        Raylib.SetAudioStreamVolume(_music, v);
        if (v == 0f && !_musicPaused)
        {
            Raylib.PauseAudioStream(_music);
            _musicPaused = true;
        }
        else if (v > 0f && _musicPaused)
        {
            Raylib.ResumeAudioStream(_music);
            _musicPaused = false;
        }
    }

    public void StopMusic()
    {
        if (_hasMusic)
        {
            Raylib.StopAudioStream(_music);
            Raylib.UnloadAudioStream(_music);
            _hasMusic = false;
        }
    }

    public void UpdateMusic()
    {
        if (!_hasMusic || _musicPcm.Length == 0)
        {
            return;
        }

        while (Raylib.IsAudioStreamProcessed(_music))
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = _musicPcm[_musicAt];
                _musicAt = _musicAt + 1 == _musicPcm.Length ? 0 : _musicAt + 1;
            }

            fixed (short* data = _chunk)
            {
                Raylib.UpdateAudioStream(_music, data, _chunk.Length);
            }
        }
    }

    public void Dispose()
    {
        StopMusic();
        foreach (ClipVoices voices in _uploaded)
        {
            voices.Unload();
        }

        _uploaded.Clear();
    }

    private static short[] ToPcm(float[] samples)
    {
        short[] pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = samples[i];
            pcm[i] = (short)(float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    private static ClipVoices Upload(AudioClip clip)
    {
        short[] pcm = ToPcm(clip.Samples);

        fixed (short* data = pcm)
        {
            // The sound keeps its own copy of the samples, so the array may go once it is loaded.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return new ClipVoices(Raylib.LoadSoundFromWave(wave));
        }
    }

    private sealed class ClipVoices
    {
        private readonly Sound _sound;
        private readonly List<Sound> _voices = [];
        private int _next;

        public ClipVoices(Sound sound)
        {
            _sound = sound;
            _voices.Add(sound);
        }

        public Sound NextVoice()
        {
            foreach (Sound voice in _voices)
            {
                if (!Raylib.IsSoundPlaying(voice))
                {
                    return voice;
                }
            }

            if (_voices.Count < MAX_VOICES_PER_CLIP)
            {
                Sound alias = Raylib.LoadSoundAlias(_sound);
                _voices.Add(alias);
                return alias;
            }

            Sound oldest = _voices[_next];
            _next = (_next + 1) % _voices.Count;
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Count; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }

            Raylib.UnloadSound(_sound);
        }
    }
}
