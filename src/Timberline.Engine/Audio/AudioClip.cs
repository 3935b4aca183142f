namespace Timberline.Engine;

/// <summary>A sound as PCM: mono float samples in [-1, 1] at a sample rate. Backends may cache per clip.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = SoundSynth.SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Free for a backend's own handle (an uploaded sound); the engine never touches it.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
