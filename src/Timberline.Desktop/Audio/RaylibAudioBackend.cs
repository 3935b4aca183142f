using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// One-shot sounds on the machine's sound device. A clip is uploaded on its first play; overlapping plays of the
/// same clip use aliases that share its samples, a few per clip; once all are busy they restart in turn.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once.</summary>
    public const int MAX_VOICES_PER_CLIP = 6;

    private readonly List<ClipVoices> _uploaded = [];
    private float _masterVolume = 1f;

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

    public void Dispose()
    {
        foreach (ClipVoices voices in _uploaded)
        {
            voices.Unload();
        }

        _uploaded.Clear();
    }

    private static ClipVoices Upload(AudioClip clip)
    {
        short[] pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = clip.Samples[i];
            pcm[i] = (short)(float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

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
