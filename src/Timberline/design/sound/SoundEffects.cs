/// <summary>Processing for the game's clips: a filter that opens over time, a warm echo, arranging notes.</summary>
public static class SoundEffects
{
    /// <summary>A one-pole low-pass whose cut-off glides exponentially across the buffer, in place.</summary>
    public static float[] SweptLowPass(float[] samples, float fromHz, float toHz, int sampleRate = SoundSynth.SAMPLE_RATE)
    {
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            float cutoff = fromHz * MathF.Pow(toHz / fromHz, t);
            float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    /// <summary>
    /// Adds repeats of the sound, each later and softer and a little duller, like a small wooden room; the buffer
    /// grows to hold the tail.
    /// </summary>
    public static float[] Echo(float[] samples, float delaySeconds, float feedback, int repeats, int sampleRate = SoundSynth.SAMPLE_RATE)
    {
        int delay = SoundSynth.SampleCount(delaySeconds, sampleRate);
        float[] result = new float[samples.Length + (delay * repeats)];
        samples.CopyTo(result, 0);
        float gain = 1f;
        float[] tap = (float[])samples.Clone();
        for (int r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            SoundSynth.LowPass(tap, 5000f - (r * 800f), sampleRate);
            int offset = delay * r;
            for (int i = 0; i < tap.Length; i++)
            {
                result[offset + i] += tap[i] * gain;
            }
        }

        return result;
    }

    /// <summary>Lays notes out in time: each (start in seconds, sound) is added into one buffer.</summary>
    public static float[] Arrange(params (float At, float[] Sound)[] notes)
    {
        float[] result = [];
        foreach ((float at, float[] sound) in notes)
        {
            result = SoundSynth.Place(result, sound, at);
        }

        return result;
    }

    /// <summary>Scales to the peak and fades the last milliseconds, so a clip neither clips nor ends with a click.</summary>
    public static float[] Finish(float[] samples, float peak)
    {
        SoundSynth.Normalize(samples, peak);
        return SoundSynth.Envelope(samples, 0f, 0f, 1f, 0.015f);
    }
}
