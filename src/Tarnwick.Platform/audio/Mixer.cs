using System.Runtime.CompilerServices;

namespace Tarnwick.Platform;

/// <summary>
/// The scene's sound mixer. The main thread publishes a snapshot of every source each frame (<see cref="Publish"/>);
/// the audio thread mixes the latest snapshot into interleaved stereo floats (<see cref="Mix"/>) without allocating.
/// Gains and pitch glide toward each new snapshot sample by sample, and a limiter keeps the sum inside ±1.
/// </summary>
public sealed partial class Mixer
{
    public const int OutputRate = 48000;
    public const int Channels = 2;
    public const int MaxSources = 256;
    public const int MaxOneShots = 32;
    public const float MaxPitch = 8f;

    private const float SpeedOfSoundMetresPerSecond = 343f;
    private const float RampSeconds = 0.005f;
    private const float LimiterCeiling = 0.95f;
    private const float LimiterReleaseSeconds = 0.25f;
    private const float Silence = 1e-4f;
    private const int OneShotQueueCapacity = 64;

    private static readonly ConditionalWeakTable<Scene, Mixer> perScene = new();

    private readonly Lock gate = new();

    private Mixer(Scene scene)
    {
        this.scene = scene;
        back = new SourceState[MaxSources];
        pending = new SourceState[MaxSources];
        front = new SourceState[MaxSources];
        for (int i = 0; i < MaxSources; i++) endedSerials[i] = -1;
    }

    /// <summary>The mixer of a scene, made on first use.</summary>
    public static Mixer Of(Scene scene) => perScene.GetValue(scene, static s => new Mixer(s));

    /// <summary>Overall loudness 0 … 1, applied before the limiter.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = Maths.Clamp01(value); }

    /// <summary>What one source looks like to the audio thread: its clip, whether it plays, its target gains and pitch.</summary>
    private struct SourceState
    {
        public long Id;
        public float[]? Samples;
        public int ClipRate;
        public bool Loop;
        public bool Playing;
        public int Serial;
        public float GainLeft;
        public float GainRight;
        public float PitchFactor;
    }

    /// <summary>A one-shot handed from the main thread to the audio thread.</summary>
    private struct OneShotRequest
    {
        public int Slot;
        public long SourceId;
        public float[] Samples;
        public int ClipRate;
        public float VolumeScale;
    }

    /// <summary>A playing sound on the audio thread: where it is in its clip and its current, gliding gains and step.</summary>
    private struct Voice
    {
        public bool Active;
        public long SourceId;
        public int Slot;
        public int Serial;
        public float[]? Samples;
        public int ClipRate;
        public double Position;
        public float GainLeft;
        public float GainRight;
        public float Step;
        public float VolumeScale;
    }
}
