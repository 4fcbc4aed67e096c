/*
 * Checks the generated sound clips by their outward properties, their pitches and their samples.
 * Clip turns the short names in the theory data into clips, and ToneAmplitude measures how
 * strongly one frequency sounds in a one-second clip. HarmonicRecipe, RumbleRecipe and BurstRecipe
 * work the sounds out again from seeded random numbers, so the number and order of their draws
 * have to match those behind the clips. A changed seed, constant or draw in the sounds therefore
 * has to be changed here too.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

public class SoundsTests
{
    /// <summary>
    /// A name not listed gives Crunch, which is how "crunch" itself is reached. "other engine"
    /// passes Box, a block that is no engine, to reach the fallback to the small engine's clip.
    /// </summary>
    private static AudioClip Clip(string kind) => kind switch
    {
        "electric" => Sounds.Engine(BlockType.ElectricMotor),
        "v8" => Sounds.Engine(BlockType.V8Engine),
        "small" => Sounds.Engine(BlockType.SmallEngine),
        "other engine" => Sounds.Engine(BlockType.Box),
        "squeal" => Sounds.Squeal,
        "rolling" => Sounds.Rolling,
        "thud" => Sounds.Thud,
        _ => Sounds.Crunch,
    };

    /// <summary>The amplitude of the tone at a whole number of hertz in a one-second clip.</summary>
    private static double ToneAmplitude(ReadOnlySpan<float> samples, double hz)
    {
        // Correlating with both cosine and sine makes the result independent of phase. A tone of
        // amplitude A sums to A × length / 2, which the final factor turns back into A. Whole
        // hertz fit whole cycles into one second, so other whole-hertz tones cancel out.
        double re = 0, im = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double angle = 2 * Math.PI * hz * i / Sounds.Rate;
            re += samples[i] * Math.Cos(angle);
            im += samples[i] * Math.Sin(angle);
        }
        return 2 * Math.Sqrt(re * re + im * im) / samples.Length;
    }

    [Theory]
    [InlineData("electric", "Electric motor", 22050)]
    [InlineData("v8", "V8", 22050)]
    [InlineData("small", "Small engine", 22050)]
    [InlineData("other engine", "Small engine", 22050)]
    [InlineData("squeal", "Tire squeal", 22050)]
    [InlineData("rolling", "Rumble", 22050)]
    [InlineData("thud", "Thud", 6174)]
    [InlineData("crunch", "Crunch", 9922)]
    public void Every_clip_has_its_name_length_and_rate_and_is_audible_inside_full_scale(string kind, string name, int samples)
    {
        // At 22050 Hz the thud lasts 0.28 s and the crunch about 0.45 s, while the loops last
        // exactly the second that ToneAmplitude needs.
        var clip = Clip(kind);
        Assert.Equal(name, clip.Name);
        Assert.Equal(samples, clip.Length);
        Assert.Equal(22050, clip.SampleRate);
        var data = clip.Samples.ToArray();
        Assert.All(data, s => Assert.InRange(s, -1f, 1f));
        // A silent clip would pass the range check, so the rms sets a floor.
        double rms = Math.Sqrt(data.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"rms {rms}");
    }

    [Theory]
    [InlineData("electric")]
    [InlineData("v8")]
    [InlineData("small")]
    [InlineData("squeal")]
    [InlineData("rolling")]
    public void Loop_clips_wrap_without_a_seam(string kind)
    {
        var data = Clip(kind).Samples;
        // When a loop repeats, the last sample is followed by the first. That jump is inaudible as
        // a click if it is no larger than a step already found inside the clip.
        float largestStep = 0;
        for (int i = 1; i < data.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
        Assert.True(MathF.Abs(data[0] - data[^1]) <= largestStep, $"seam {data[0] - data[^1]}, largest step {largestStep}");
    }

    [Fact]
    public void The_motor_whine_holds_its_four_tones_at_their_levels()
    {
        var data = Sounds.Engine(BlockType.ElectricMotor).Samples;
        // The expected levels are 0.27, 0.099, 0.036 and 0.0675, compared to three decimals. No
        // tone lies at 500 Hz, so almost nothing may be measured there.
        Assert.Equal(0.6 * 0.45, ToneAmplitude(data, 330), 3);
        Assert.Equal(0.22 * 0.45, ToneAmplitude(data, 660), 3);
        Assert.Equal(0.08 * 0.45, ToneAmplitude(data, 990), 3);
        Assert.Equal(0.15 * 0.45, ToneAmplitude(data, 110), 3);
        Assert.True(ToneAmplitude(data, 500) < 1e-3);
    }

    [Fact]
    public void The_squeal_sounds_at_the_nine_pitches_drawn_from_seed_7()
    {
        var random = new SeededRandom(7);
        var pitches = new List<int>();
        // The two dropped draws leave the generator where the next pitch is drawn; without them
        // the pitches after the first would differ. Pitches fall between 820 and 2219 Hz, so 500
        // and 2400 Hz lie outside the band.
        for (int k = 0; k < 9; k++)
        {
            pitches.Add(820 + random.Next(0, 1400));
            random.NextDouble();
            random.Next(0, 9);
        }
        var data = Sounds.Squeal.Samples;
        foreach (int hz in pitches) Assert.True(ToneAmplitude(data, hz) > 0.02, $"{hz} Hz: {ToneAmplitude(data, hz)}");
        Assert.True(ToneAmplitude(data, 500) < 0.005);
        Assert.True(ToneAmplitude(data, 2400) < 0.005);
    }

    [Theory]
    [InlineData("v8", 38)]
    [InlineData("small", 70)]
    public void Engine_loops_sound_at_their_fundamental(string kind, int hz)
    {
        var data = Clip(kind).Samples;
        double fundamental = ToneAmplitude(data, hz);
        Assert.True(fundamental > 0.05, $"fundamental {fundamental}");
        // The comparison is made at 55 and 87 Hz, which are not multiples of 38 or 70.
        Assert.True(fundamental > 10 * ToneAmplitude(data, hz + 17));
    }

    [Theory]
    // Sample 0: the thump is sin 0 and the noise is its first smoothing step from 0, at full envelope.
    [InlineData("thud", 124, 0.55f, 0.25f)]
    [InlineData("crunch", 186, 0.9f, 0.7f)]
    public void Impacts_open_on_the_first_draw_of_their_seed(string kind, int seed, float noiseAmount, float grit)
    {
        var random = new SeededRandom(seed);
        // The smoothing factor is 0.3625 for the thud and 0.565 for the crunch. The largest
        // possible first samples are thus about 0.32 and 0.81, inside the clamp.
        float first = (2f * (float)random.NextDouble() - 1f) * (0.25f + 0.45f * grit);
        float expected = Math.Clamp(first * noiseAmount * 1.6f, -1f, 1f);
        Assert.Equal(expected, Clip(kind).Samples[0], 5);
    }

    [Fact]
    public void Clips_are_made_once_and_made_again_after_being_destroyed()
    {
        var first = Sounds.Rolling;
        Assert.Same(first, Sounds.Rolling);
        // The samples are copied before Destroy, to compare with the clip made afterwards; equal
        // samples show that the seed starts afresh.
        var copy = first.Samples.ToArray();
        first.Destroy();
        var again = Sounds.Rolling;
        Assert.NotSame(first, again);
        Assert.Equal(copy, again.Samples.ToArray());
    }

    [Theory]
    [InlineData("v8")]
    [InlineData("small")]
    [InlineData("rolling")]
    [InlineData("thud")]
    [InlineData("crunch")]
    public void Clips_follow_their_recipes_sample_by_sample(string kind)
    {
        // The recipes worked in double precision, with .NET's own seeded generator, which draws as ours does.
        double[] expected = kind switch
        {
            "v8" => HarmonicRecipe(38, 12, 0.85, 5, 0.5),
            "small" => HarmonicRecipe(70, 9, 0.75, 3, 0.25),
            "rolling" => RumbleRecipe(),
            "thud" => BurstRecipe(6174, 31 * 4, 95, 0.55, 0.25),
            _ => BurstRecipe(9922, 31 * 6, 70, 0.9, 0.7),
        };
        var data = Clip(kind).Samples;
        Assert.Equal(expected.Length, data.Length);
        // Every seventh sample is compared, with a tolerance that leaves room for single-precision
        // rounding in the clips.
        for (int i = 0; i < data.Length; i += 7) Assert.Equal(expected[i], data[i], 2e-3);
    }

    private static double[] HarmonicRecipe(int hz, int harmonics, double rolloff, double lump, double rough)
    {
        // The pitch doubles as the seed, and the phases are drawn in order from harmonic 1; index
        // 0 stays unused.
        var random = new Random(hz);
        var phase = new double[harmonics + 1];
        for (int k = 1; k <= harmonics; k++) phase[k] = random.NextDouble() * Math.PI * 2;
        var data = new double[22050];
        for (int i = 0; i < data.Length; i++)
        {
            double t = i / 22050.0, sum = 0;
            for (int k = 1; k <= harmonics; k++) sum += Math.Sin(t * (k * hz * 2 * Math.PI) + phase[k]) / Math.Pow(k, rolloff);
            // The loudness swings at lump and 2 × lump hertz, staying within 0.45 to 1.55. Whole
            // hertz complete their cycles in one second, so the loop closes; tanh then keeps the
            // result within ±0.55.
            double lumpy = Math.Sin(lump * 2 * Math.PI * t) * 0.35 + 1 + Math.Sin(2 * lump * 2 * Math.PI * t + 1) * 0.2;
            data[i] = Math.Tanh((rough + 1.2) * lumpy * sum) * 0.55;
        }
        return data;
    }

    private static double[] RumbleRecipe()
    {
        var random = new Random(11);
        var noise = new double[24255];
        double a = 0;
        for (int i = 0; i < noise.Length; i++)
        {
            a += (2 * random.NextDouble() - 1 - a) * 0.12;
            noise[i] = 3.2 * a;
        }
        var data = new double[22050];
        for (int j = 0; j < data.Length; j++)
        {
            // The 2205 extra noise samples are faded into the start. Sample 0 is noise[22050], the
            // direct successor of the last sample, noise[22049], so the loop joins up; from 2205
            // on the noise is used unchanged.
            double x = j <= 2204 ? j / 2205.0 * noise[j] + (1 - j / 2205.0) * noise[j + 22050] : noise[j];
            data[j] = Math.Clamp(0.6 * x, -1, 1);
        }
        return data;
    }

    private static double[] BurstRecipe(int samples, int seed, double thumpHz, double noiseAmount, double grit)
    {
        var random = new Random(seed);
        var data = new double[samples];
        double a = 0;
        for (int i = 0; i < samples; i++)
        {
            double t = i / 22050.0;
            // The thump starts at thumpHz and falls in pitch as the exponential shrinks its phase.
            // The noise fades faster: after 0.1 s its envelope is about 0.25, the thump's about
            // 0.41.
            double thump = Math.Sin(thumpHz * 2 * Math.PI * t * Math.Exp(-3 * t));
            a += (2 * random.NextDouble() - 1 - a) * (0.25 + 0.45 * grit);
            data[i] = Math.Clamp(Math.Exp(-9 * t) * thump * 0.8 + Math.Exp(-14 * t) * a * noiseAmount * 1.6, -1, 1);
        }
        return data;
    }
}
