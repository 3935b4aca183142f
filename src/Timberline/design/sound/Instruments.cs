/// <summary>
/// The game's voices, built on the engine's synthesiser: a marimba, a glockenspiel-like chime, a wood block and
/// a low wooden knock. Each returns a fresh mono buffer that starts at the strike.
/// </summary>
public static class Instruments
{
    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A struck marimba bar: the fundamental with the bar's tuned overtones at about 4 and 10 times, which die away
    /// much faster, and the soft thump of the mallet.
    /// </summary>
    public static float[] Marimba(float frequency, float level = 1f, float seconds = 0.9f)
    {
        // Higher bars ring shorter.
        float ring = 0.2f * MathF.Pow(440f / frequency, 0.35f);
        float[] body = Partial(frequency, seconds, 1f, ring);
        float[] second = Partial(frequency * 3.93f, seconds, 0.22f, ring * 0.18f);
        float[] third = Partial(frequency * 9.2f, seconds, 0.05f, ring * 0.06f);
        float[] mallet = SoundSynth.LowPass(SoundSynth.Decay(Strike(SoundSynth.Noise(0.02f, (int)frequency, 0.18f)), 0.003f), 2500f);
        return Level(Fade(Mix(body, second, third, mallet), seconds), level);
    }

    /// <summary>A small bell: bright, long, inharmonic overtones, for sparkles and fanfares.</summary>
    public static float[] Chime(float frequency, float level = 1f, float seconds = 1.2f)
    {
        float[] body = Partial(frequency, seconds, 1f, 0.32f);
        float[] second = Partial(frequency * 2.76f, seconds, 0.3f, 0.12f);
        float[] third = Partial(frequency * 5.4f, seconds, 0.12f, 0.05f);
        return Level(Fade(Mix(body, second, third), seconds), level);
    }

    /// <summary>The dry tock of a hollow wood block.</summary>
    public static float[] WoodBlock(float frequency, float level = 1f)
    {
        const float seconds = 0.12f;
        float[] body = Partial(frequency, seconds, 1f, 0.018f);
        float[] overtone = Partial(frequency * 2.7f, seconds, 0.35f, 0.008f);
        float[] click = SoundSynth.LowPass(SoundSynth.Decay(Strike(SoundSynth.Noise(seconds, (int)frequency + 3, 0.4f)), 0.002f), 4000f);
        return Level(Fade(Mix(body, overtone, click), seconds), level);
    }

    /// <summary>A low knock of wood on wood: a falling thump with a little rattle.</summary>
    public static float[] Knock(float frequency, float level = 1f)
    {
        const float seconds = 0.25f;
        float[] thump = SoundSynth.Decay(SoundSynth.Sweep(frequency * 1.6f, frequency, seconds), 0.045f);
        float[] rattle = SoundSynth.Decay(SoundSynth.LowPass(Strike(SoundSynth.Noise(seconds, (int)frequency + 9, 0.5f)), 900f), 0.03f);
        return Level(Fade(Mix(thump, rattle), seconds), level);
    }

    /// <summary>Air moving: noise through a filter that opens from one cut-off to the other, swelling and fading.</summary>
    public static float[] Whoosh(float seconds, float fromHz, float toHz, int seed, float level = 1f)
    {
        float[] noise = SoundSynth.Noise(seconds, seed);
        // Two passes make a steeper filter: less hiss, more air.
        float[] swept = SoundEffects.SweptLowPass(SoundEffects.SweptLowPass(noise, fromHz, toHz), fromHz, toHz);
        float[] shaped = SoundSynth.Envelope(swept, seconds * 0.35f, seconds * 0.1f, 0.8f, seconds * 0.55f);
        return Level(SoundSynth.Normalize(shaped, 1f), level);
    }

    // Even a strike takes a millisecond to arrive; noise that starts at full level clicks.
    private static float[] Strike(float[] noise) => SoundSynth.Envelope(noise, 0.001f, 0f, 1f, 0f);

    private static float[] Partial(float frequency, float seconds, float amplitude, float halfLife)
    {
        float[] tone = SoundSynth.Tone(frequency, seconds, Waveform.Sine, amplitude);
        // A two-millisecond attack: a sine started at full level clicks.
        SoundSynth.Envelope(tone, 0.002f, 0f, 1f, 0f);
        return SoundSynth.Decay(tone, halfLife);
    }

    private static float[] Mix(params float[][] parts)
    {
        int length = parts.Max(p => p.Length);
        float[] mixed = new float[length];
        foreach (float[] part in parts)
        {
            for (int i = 0; i < part.Length; i++)
            {
                mixed[i] += part[i];
            }
        }

        return mixed;
    }

    /// <summary>Lets the last part of a note die away to nothing, so a note cut to its length does not click.</summary>
    private static float[] Fade(float[] samples, float seconds) => SoundSynth.Envelope(samples, 0f, 0f, 1f, Math.Max(0.02f, seconds * 0.3f));

    /// <summary>A quick upward flick of pitch, dying fast: the snap of a piece let go.</summary>
    public static float[] Flick(float fromHz, float toHz, float seconds, float level = 1f)
    {
        float[] tone = SoundSynth.Sweep(fromHz, toHz, seconds);
        SoundSynth.Envelope(tone, 0.004f, 0f, 1f, seconds * 0.5f);
        return Level(SoundSynth.Decay(tone, seconds * 0.3f), level);
    }

    private static float[] Level(float[] samples, float level) => SoundSynth.Gain(samples, level);
}
