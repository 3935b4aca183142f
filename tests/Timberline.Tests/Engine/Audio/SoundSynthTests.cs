/*
 * Checks the sound generator by measuring the float samples it returns. Tones and sweeps are
 * judged by length, peak and counted cycles; envelopes, filters and mixing mostly by feeding in
 * constant buffers, whose output can be worked out by hand. Times are passed in seconds, so tests
 * that need an exact sample position divide it by `SAMPLE_RATE`.
 */
namespace Timberline.Tests.Engine.Audio;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void EveryWaveformHasItsPitchLengthAndLevel(Waveform wave)
    {
        float[] samples = SoundSynth.Tone(441f, 0.5f, wave, 0.6f);

        Assert.Equal(SoundSynth.SAMPLE_RATE / 2, samples.Length);
        Assert.InRange(samples.Max(), 0.55f, 0.6f);
        Assert.InRange(samples.Min(), -0.6f, -0.55f);
        // 441 Hz for half a second is 220.5 cycles; the margin allows for a partial cycle at
        // either end.
        Assert.InRange(Cycles(samples), 218, 222);
    }

    [Fact]
    public void ASweepGoesFromOnePitchToTheOther()
    {
        float[] samples = SoundSynth.Sweep(200f, 800f, 1f);
        int half = samples.Length / 2;

        // Each slice is a tenth of the one-second sweep. A linear rise averages 230 Hz over the
        // first tenth and 770 Hz over the last, so about 23 and 77 cycles.
        int early = Cycles(samples[..(half / 5)]);
        int late = Cycles(samples[^(half / 5)..]);

        Assert.InRange(early, 18, 26);
        Assert.InRange(late, 70, 82);
    }

    [Fact]
    public void NoiseIsRepeatableForASeedAndStaysInRange()
    {
        float[] a = SoundSynth.Noise(0.1f, seed: 5);

        Assert.Equal(a, SoundSynth.Noise(0.1f, seed: 5));
        Assert.NotEqual(a, SoundSynth.Noise(0.1f, seed: 6));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // An average near zero shows that the noise is centred and carries no constant offset.
        Assert.InRange(a.Average(), -0.05f, 0.05f);
    }

    [Fact]
    public void AnEnvelopeRisesHoldsAndReleasesToSilence()
    {
        // In samples: attack 0 to 100, decay to 200, sustain at 0.5 until 800, then release over
        // the last 200. Sample 400 therefore lies on the plateau and 850 partway down the release.
        float[] samples = SoundSynth.Envelope(Filled(1000, 1f), attack: 100f / SoundSynth.SAMPLE_RATE, decay: 100f / SoundSynth.SAMPLE_RATE, sustain: 0.5f, release: 200f / SoundSynth.SAMPLE_RATE);

        Assert.Equal(0f, samples[0]);
        Assert.InRange(samples[100], 0.99f, 1f);
        Assert.Equal(0.5f, samples[400], 3);
        Assert.Equal(0f, samples[^1]);
        Assert.True(samples[850] < samples[800]);
    }

    [Fact]
    public void DecayHalvesEveryHalfLife()
    {
        float[] samples = SoundSynth.Decay(Filled(SoundSynth.SAMPLE_RATE, 1f), halfLife: 0.25f);

        // A quarter of a second is one half-life, leaving 0.5; half a second is two, leaving 0.25.
        Assert.Equal(0.5f, samples[SoundSynth.SAMPLE_RATE / 4], 2);
        Assert.Equal(0.25f, samples[SoundSynth.SAMPLE_RATE / 2], 2);
    }

    [Fact]
    public void ALowPassTakesOutHighPitches()
    {
        float high = Rms(SoundSynth.LowPass(SoundSynth.Tone(8000f, 0.2f), 200f));
        float low = Rms(SoundSynth.LowPass(SoundSynth.Tone(50f, 0.2f), 200f));

        Assert.True(high < 0.05f, $"high {high}");
        Assert.True(low > 0.6f, $"low {low}");
    }

    [Fact]
    public void MixingSumsClipsAndKeepsTheLongestLength()
    {
        float[] mixed = SoundSynth.Mix(Filled(10, 0.7f), Filled(5, 0.7f));

        Assert.Equal(10, mixed.Length);
        // 0.7 + 0.7 would be 1.4, so the sum is limited to 1. Past the end of the shorter clip
        // only the 0.7 of the longer one remains.
        Assert.Equal(1f, mixed[0]);
        Assert.Equal(0.7f, mixed[9]);
        Assert.Equal(15, SoundSynth.Concat(Filled(10, 0f), Filled(5, 1f)).Length);
        Assert.Empty(SoundSynth.Mix());
    }

    [Fact]
    public void PlacingATrackPastTheEndGrowsTheBuffer()
    {
        float[] placed = SoundSynth.Place(Filled(100, 0.1f), Filled(50, 0.2f), 80f / SoundSynth.SAMPLE_RATE);

        // The second clip starts at sample 80 and is 50 long, so the result has 130 samples. From
        // 80 to 99 both sound, 0.1 + 0.2 = 0.3; after that only the placed one.
        Assert.Equal(130, placed.Length);
        Assert.Equal(0.1f, placed[79]);
        Assert.Equal(0.3f, placed[80], 5);
        Assert.Equal(0.2f, placed[129]);
    }

    [Fact]
    public void NormalizingReachesThePeakAndLeavesSilenceAlone()
    {
        // The default peak is 0.9, measured by magnitude, so -0.3 becomes -0.9 and keeps its sign.
        // Silence has no peak to scale from and must stay at zero.
        Assert.Equal(-0.9f, SoundSynth.Normalize(Filled(10, -0.3f)).Min(), 5);
        Assert.All(SoundSynth.Normalize(Filled(10, 0f)), s => Assert.Equal(0f, s));
    }

    private static float[] Filled(int length, float value) => Enumerable.Repeat(value, length).ToArray();

    /// <summary>
    /// Counts cycles by their upward zero crossings. A crossing needs a negative sample before it,
    /// so a wave that starts at zero does not count its first rise.
    /// </summary>
    private static int Cycles(float[] samples)
    {
        int rising = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                rising++;
            }
        }

        return rising;
    }

    /// <summary>
    /// Root mean square as a measure of loudness. The first quarter is skipped so that the filter's
    /// settling at the start does not affect the result.
    /// </summary>
    private static float Rms(float[] samples) => MathF.Sqrt(samples.Skip(samples.Length / 4).Average(s => s * s));
}
