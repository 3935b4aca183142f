namespace Timberline.Engine;

/// <summary>
/// A small synthesiser for the game's own sounds: oscillators, glides, seeded noise, envelopes, a low-pass
/// filter and mixing. Everything works on mono float buffers at <see cref="SAMPLE_RATE"/> unless told otherwise;
/// the same arguments always give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    public static int SampleCount(float seconds, int sampleRate = SAMPLE_RATE) =>
        seconds <= 0f || float.IsNaN(seconds) ? 0 : (int)MathF.Round(seconds * sampleRate);

    public static float[] Silence(float seconds, int sampleRate = SAMPLE_RATE) => new float[SampleCount(seconds, sampleRate)];

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f, int sampleRate = SAMPLE_RATE) =>
        Sweep(frequency, frequency, seconds, wave, amplitude, sampleRate);

    /// <summary>A tone whose pitch glides exponentially from one frequency to the other (a chirp, a drop).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f, int sampleRate = SAMPLE_RATE)
    {
        float[] samples = new float[SampleCount(seconds, sampleRate)];
        double phase = 0;
        double ratio = fromHz > 0f && toHz > 0f ? toHz / (double)fromHz : 1.0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0;
            double frequency = ratio == 1.0 ? fromHz + ((toHz - fromHz) * t) : fromHz * Math.Pow(ratio, t);
            samples[i] = amplitude * Oscillator(wave, phase);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
        }

        return samples;
    }

    /// <summary>White noise from a seed.</summary>
    public static float[] Noise(float seconds, int seed = 1, float amplitude = 1f, int sampleRate = SAMPLE_RATE)
    {
        float[] samples = new float[SampleCount(seconds, sampleRate)];
        uint state = (uint)seed | 1u;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = amplitude * ((state / (float)uint.MaxValue * 2f) - 1f);
        }

        return samples;
    }

    /// <summary>Shapes the buffer in place with attack, decay to a sustain level, and a release at its end.</summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = SAMPLE_RATE)
    {
        int a = SampleCount(attack, sampleRate);
        int d = SampleCount(decay, sampleRate);
        int r = Math.Min(SampleCount(release, sampleRate), samples.Length);
        int releaseStart = samples.Length - r;
        for (int i = 0; i < samples.Length; i++)
        {
            float level;
            if (i < a)
            {
                level = i / (float)a;
            }
            else if (i < a + d)
            {
                level = 1f - ((1f - sustain) * ((i - a) / (float)d));
            }
            else
            {
                level = sustain;
            }

            if (i >= releaseStart && r > 0)
            {
                level *= (samples.Length - 1 - i) / (float)Math.Max(1, r - 1);
            }

            samples[i] *= level;
        }

        return samples;
    }

    /// <summary>Exponential fade in place: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public static float[] Decay(float[] samples, float halfLife, int sampleRate = SAMPLE_RATE)
    {
        double perSample = halfLife > 0f ? Math.Pow(0.5, 1.0 / (halfLife * sampleRate)) : 0.0;
        double level = 1.0;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= (float)level;
            level *= perSample;
        }

        return samples;
    }

    /// <summary>A one-pole low-pass filter in place; takes the hiss out of noise (a thud, a knock of wood).</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = SAMPLE_RATE)
    {
        if (cutoffHz <= 0f)
        {
            Array.Clear(samples);
            return samples;
        }

        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return samples;
    }

    /// <summary>Scales in place so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max > 0f ? Gain(samples, peak / max) : samples;
    }

    /// <summary>The sum of the tracks, as long as the longest, clipped to [-1, 1].</summary>
    public static float[] Mix(params float[][] tracks)
    {
        int length = tracks.Length == 0 ? 0 : tracks.Max(t => t.Length);
        float[] mixed = new float[length];
        foreach (float[] track in tracks)
        {
            Add(mixed, track, 0);
        }

        return Clip(mixed);
    }

    /// <summary>The tracks one after another.</summary>
    public static float[] Concat(params float[][] tracks)
    {
        float[] joined = new float[tracks.Sum(t => t.Length)];
        int at = 0;
        foreach (float[] track in tracks)
        {
            track.CopyTo(joined, at);
            at += track.Length;
        }

        return joined;
    }

    /// <summary>Adds a track into a buffer starting at a time, growing the buffer when the track runs past its end.</summary>
    public static float[] Place(float[] into, float[] track, float atSeconds, int sampleRate = SAMPLE_RATE)
    {
        int offset = SampleCount(atSeconds, sampleRate);
        float[] target = into.Length >= offset + track.Length ? into : Grow(into, offset + track.Length);
        Add(target, track, offset);
        return target;
    }

    public static float[] Clip(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return samples;
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = SAMPLE_RATE) => new(name, Clip(samples), sampleRate);

    private static float Oscillator(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        Waveform.Saw => (float)((2 * phase) - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    private static void Add(float[] target, float[] track, int offset)
    {
        for (int i = 0; i < track.Length && offset + i < target.Length; i++)
        {
            target[offset + i] += track[i];
        }
    }

    private static float[] Grow(float[] samples, int length)
    {
        float[] grown = new float[length];
        samples.CopyTo(grown, 0);
        return grown;
    }
}
