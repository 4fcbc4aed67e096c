using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The car sounds, synthesised on first use into single-channel clips and shared by every car.</summary>
public static class Sounds
{
    /// <summary>Sample rate of every clip, in hertz.</summary>
    public const int Rate = 22050;

    private const float TwoPi = 6.2831855f;
    private const float Pi = 3.1415927f;
    private const int LoopSamples = Rate;

    private static readonly Lock gate = new();
    private static AudioClip? small, v8, electric, squeal, rolling, thud, crunch;

    /// <summary>The engine loop of an engine block: the motor whine, the V8, or the small engine for any other kind.</summary>
    public static AudioClip Engine(BlockType type) => type switch
    {
        BlockType.ElectricMotor => Cached(ref electric, Whine),
        BlockType.V8Engine => Cached(ref v8, static () => Harmonic("V8", 38, 12, 0.85f, 5, 0.5f)),
        _ => Cached(ref small, static () => Harmonic("Small engine", 70, 9, 0.75f, 3, 0.25f)),
    };

    public static AudioClip Squeal => Cached(ref squeal, Screech);
    public static AudioClip Rolling => Cached(ref rolling, Rumble);
    public static AudioClip Thud => Cached(ref thud, static () => Burst("Thud", 0.28f, 95, 0.55f, 0.25f));
    public static AudioClip Crunch => Cached(ref crunch, static () => Burst("Crunch", 0.45f, 70, 0.9f, 0.7f));

    /// <summary>A clip of the data at <see cref="Rate"/>.</summary>
    public static AudioClip Make(string name, float[] data) => AudioClip.Create(name, data, Rate);

    /// <summary>
    /// An engine loop of one second: harmonics of a whole-hertz fundamental at random phases, with a slow lumpy
    /// modulation, driven into soft saturation by its roughness.
    /// </summary>
    public static AudioClip Harmonic(string name, int hz, int harmonics, float rolloff, float lump, float rough)
    {
        var random = new SeededRandom(hz);
        var phase = new float[harmonics + 1];
        var amplitude = new float[harmonics + 1];
        var angularSpeed = new float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            phase[k] = (float)random.NextDouble() * Pi * 2f;
            amplitude[k] = 1f / Maths.Pow(k, rolloff);
            angularSpeed[k] = k * hz * TwoPi;
        }
        var data = new float[LoopSamples];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float sum = 0f;
            for (int k = 1; k <= harmonics; k++) sum += Maths.Sin(t * angularSpeed[k] + phase[k]) * amplitude[k];
            float modulation = Maths.Sin(lump * TwoPi * t) * 0.35f + 1f + Maths.Sin(2f * lump * TwoPi * t + 1f) * 0.2f;
            data[i] = Tanh((rough + 1.2f) * (modulation * sum)) * 0.55f;
        }
        return Make(name, data);
    }

    /// <summary>The electric motor: tones of 330, 660, 990 and 110 Hz.</summary>
    public static AudioClip Whine()
    {
        var data = new float[LoopSamples];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            data[i] = (Maths.Sin(2073.4512f * t) * 0.6f + Maths.Sin(4146.9023f * t) * 0.22f
                + Maths.Sin(6220.3535f * t) * 0.08f + Maths.Sin(691.1504f * t) * 0.15f) * 0.45f;
        }
        return Make("Electric motor", data);
    }

    /// <summary>Tyre squeal: nine high tones at random pitches, each wobbling in loudness at a few hertz.</summary>
    public static AudioClip Screech()
    {
        const int tones = 9;
        var random = new SeededRandom(7);
        var frequency = new int[tones];
        var phase = new float[tones];
        var wobble = new int[tones];
        for (int k = 0; k < tones; k++)
        {
            frequency[k] = 820 + random.Next(0, 1400);
            phase[k] = (float)random.NextDouble() * Pi * 2f;
            wobble[k] = 3 + random.Next(0, 9);
        }
        var data = new float[LoopSamples];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float sum = 0f;
            for (int k = 0; k < tones; k++)
                sum += Maths.Sin(frequency[k] * TwoPi * t + phase[k]) * (Maths.Sin(t * (wobble[k] * TwoPi) + k) * 0.45f + 0.55f);
            data[i] = Tanh(0.35f * sum) * 0.4f;
        }
        return Make("Tire squeal", data);
    }

    /// <summary>Rolling rumble: low-passed white noise whose first 0.1 s fades in from what follows the end, so it loops without a seam.</summary>
    public static AudioClip Rumble()
    {
        const int fade = 2205;
        var random = new SeededRandom(11);
        var noise = new float[24255];
        float a = 0f;
        for (int i = 0; i < noise.Length; i++)
        {
            a += ((2f * (float)random.NextDouble() - 1f) - a) * 0.12f;
            noise[i] = 3.2f * a;
        }
        var data = new float[LoopSamples];
        for (int j = 0; j < data.Length; j++)
        {
            float x = noise[j];
            if (j < fade)
            {
                float w = j / (float)fade;
                x = w * x + (1f - w) * noise[j + LoopSamples];
            }
            data[j] = Maths.Clamp(0.6f * x, -1f, 1f);
        }
        return Make("Rumble", data);
    }

    /// <summary>An impact: a thump falling in pitch under a burst of filtered noise, both dying away fast.</summary>
    public static AudioClip Burst(string name, float seconds, float thumpHz, float noiseAmount, float grit)
    {
        int n = (int)(seconds * Rate);
        var random = new SeededRandom(31 * name.Length);
        float smoothing = 0.25f + 0.45f * Maths.Clamp01(grit);
        var data = new float[n];
        float a = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noiseEnvelope = Maths.Exp(-14f * t);
            float thump = Maths.Sin(thumpHz * TwoPi * t * Maths.Exp(-3f * t));
            float thumpEnvelope = Maths.Exp(-9f * t);
            a += ((2f * (float)random.NextDouble() - 1f) - a) * smoothing;
            data[i] = Maths.Clamp(thumpEnvelope * thump * 0.8f + noiseEnvelope * (a * noiseAmount) * 1.6f, -1f, 1f);
        }
        return Make(name, data);
    }

    private static float Tanh(float x) => (float)Math.Tanh(x);

    private static AudioClip Cached(ref AudioClip? slot, Func<AudioClip> make)
    {
        lock (gate)
        {
            if (slot == null || slot.IsDestroyed) slot = make();
            return slot;
        }
    }
}
