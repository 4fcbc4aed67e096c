namespace Tarnwick.Platform;

/// <summary>A single-channel sound held in memory: float samples in −1 … 1 at a fixed sample rate.</summary>
public sealed class AudioClip : Asset
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Length in samples.</summary>
    public int Length => samples.Length;

    public float LengthSeconds => samples.Length / (float)SampleRate;

    /// <summary>The samples; the mixer reads them from the audio thread, so nobody writes them after creation.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>A clip holding a copy of the given samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, samples.ToArray(), sampleRate);
    }
}
