using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The fluent builder of a module's centre line: straights, arcs and height changes that <see cref="Build"/>
/// samples every 2 m, smooths and integrates into a <see cref="ModulePath"/> heading +z from (0, 0).
/// </summary>
public sealed class PathBuilder
{
    private const float SampleSpacing = 2;

    private readonly List<Segment> segments = [];
    private readonly float noiseSeed;

    /// <summary>The height the following segments ease to, m; a module may set it between calls.</summary>
    public float lift;

    private float bumps;
    private float bumpLength = 10;
    private float line;
    private ModuleFlags flags = ModuleFlags.None;

    /// <summary>The seed only shifts the bump noise; the builder draws nothing itself.</summary>
    public PathBuilder(int seed = 0)
    {
        noiseSeed = seed % 1000 * 0.731f;
    }

    /// <summary>One piece of the chain, recording the builder's settings when it was added.</summary>
    public readonly record struct Segment(
        float Length, float Curvature, float Width, float Bank, float LiftTo, float Bumps, float Line, ModuleFlags Flags);

    public IReadOnlyList<Segment> Segments => segments;

    public PathBuilder With(ModuleFlags flags)
    {
        this.flags = flags;
        return this;
    }

    /// <summary>Bump amplitude of the following segments; the wavelength holds for the whole path.</summary>
    public PathBuilder Bumpy(float amplitude, float wavelength = 10)
    {
        bumps = amplitude;
        bumpLength = wavelength;
        return this;
    }

    /// <summary>Racing-line offset of the following segments, m, positive to the right.</summary>
    public PathBuilder Toward(float offset)
    {
        line = offset;
        return this;
    }

    public PathBuilder Straight(float length, float width = 0, float bank = 0)
    {
        segments.Add(new Segment(length, 0, width, bank, lift, bumps, line, flags));
        return this;
    }

    /// <summary>A circular bend; positive degrees turn right.</summary>
    public PathBuilder Arc(float radius, float degrees, float width = 0, float bank = 0)
    {
        float length = Maths.Abs(degrees) * Maths.Pi / 180f * radius;
        float curvature = (degrees >= 0 ? 1f : -1f) / radius;
        segments.Add(new Segment(length, curvature, width, bank, lift, bumps, line, flags));
        return this;
    }

    public PathBuilder Rise(float length, float height, float width = 0)
    {
        lift = height;
        segments.Add(new Segment(length, 0, width, 0, height, bumps, line, flags));
        return this;
    }

    public PathBuilder ArcRise(float radius, float degrees, float height, float width = 0, float bank = 0)
    {
        lift = height;
        return Arc(radius, degrees, width, bank);
    }

    /// <summary>Random alternating bends and short straights that end on the starting heading.</summary>
    public PathBuilder Wiggle(SeededRandom random, float length, float minRadius = 30, float maxRadius = 75, float width = 0)
    {
        float side = random.NextDouble() < 0.5 ? -1 : 1;
        float turned = 0, covered = 0;
        if (length > 0)
        {
            do
            {
                float radius = minRadius + (maxRadius - minRadius) * ClampedDraw(random);
                float bend = side * (ClampedDraw(random) * 50 + 25);
                // Turning back instead keeps the run from curling past 80 degrees either way.
                float degrees = Maths.Abs(turned + bend) > 80 ? -bend : bend;
                Arc(radius, degrees, width, 0);
                covered += radius * Maths.Abs(bend) * Maths.Pi / 180f;
                if (random.NextDouble() < 0.35)
                {
                    Straight(8 + 17 * ClampedDraw(random), width, 0);
                    covered += 15;
                }
                turned += degrees;
                side = -side;
            }
            while (covered < length);
        }
        if (Maths.Abs(turned) > 2) Arc(Maths.Max(minRadius, 45), -turned, width, 0);
        return this;
    }

    public ModulePath Build(float smoothing = 12, ModuleFlags everywhere = ModuleFlags.None)
    {
        var samples = Sample(smoothing);
        int window = Maths.Max(1, Maths.RoundToInt(smoothing / 2));
        var curvature = Smooth(samples.Curvature, window);
        var width = Smooth(samples.Width, window + window / 2);
        var bank = Smooth(samples.Bank, window + window / 2);
        var bumpHeight = Smooth(samples.Bumps, 2 * window);
        var racingLine = Smooth(samples.Line, 2 * window);
        return Integrate(samples, curvature, width, bank, bumpHeight, racingLine, everywhere);
    }

    private sealed class Samples
    {
        public readonly List<float> Curvature = [], Width = [], Bank = [], Bumps = [], Line = [], Height = [];
        public readonly List<ModuleFlags> Flags = [];
    }

    /// <summary>One sample per 2 m of every segment, with a plain lead segment before and after the chain.</summary>
    private Samples Sample(float smoothing)
    {
        var lead = new Segment(smoothing, 0, 0, 0, 0, 0, 0, ModuleFlags.None);
        var samples = new Samples();
        float previous = 0;
        foreach (var segment in segments.Prepend(lead).Append(lead))
        {
            int count = Maths.Max(1, Maths.RoundToInt(segment.Length / SampleSpacing));
            for (int i = 0; i < count; i++)
            {
                float t = (float)(i + 1) / count;
                float ease = Maths.Clamp01(t * t * (3 - 2 * t));
                samples.Curvature.Add(segment.Curvature);
                samples.Width.Add(segment.Width);
                samples.Bank.Add(segment.Bank);
                samples.Bumps.Add(segment.Bumps);
                samples.Line.Add(segment.Line);
                samples.Flags.Add(segment.Flags);
                samples.Height.Add(previous + (segment.LiftTo - previous) * ease);
            }
            previous = segment.LiftTo;
        }
        return samples;
    }

    /// <summary>A centred moving average; missing neighbours at the ends count as zero.</summary>
    private static float[] Smooth(List<float> values, int window)
    {
        int half = window / 2;
        var smoothed = new float[values.Count];
        for (int k = 0; k < values.Count; k++)
        {
            float sum = 0;
            for (int offset = -half; offset <= half; offset++)
            {
                int at = k + offset;
                if (at >= 0 && at < values.Count) sum += values[at];
            }
            smoothed[k] = sum / (2 * half + 1);
        }
        return smoothed;
    }

    private ModulePath Integrate(
        Samples samples, float[] curvature, float[] width, float[] bank, float[] bumpHeight, float[] racingLine, ModuleFlags everywhere)
    {
        var path = new ModulePath();
        Append(path, Vector2.Zero, 0, 0, 0, 0, everywhere);
        int count = curvature.Length;
        float heading = 0, x = 0, z = 0;
        for (int k = 0; k < count; k++)
        {
            // Half the turn before the step and half after keeps each 2 m chord on the arc.
            heading += curvature[k] * SampleSpacing * 0.5f;
            x += 2 * Maths.Sin(heading);
            z += 2 * Maths.Cos(heading);
            var flags = samples.Flags[k] | everywhere;
            if (k < count - 1)
                Append(path, new Vector2(x, z), width[k], bank[k], samples.Height[k] + Bump(k, bumpHeight[k]), racingLine[k], flags);
            else
                Append(path, new Vector2(x, z), 0, 0, 0, 0, flags);
            heading += curvature[k] * SampleSpacing * 0.5f;
        }
        return path;
    }

    private float Bump(int k, float amplitude)
    {
        if (amplitude <= 0) return 0;
        float along = 2f * k;
        return amplitude * ((Perlin.Noise(along / bumpLength, noiseSeed) - 0.5f) * 2)
            + (Perlin.Noise(along / (bumpLength * 0.37f), noiseSeed + 17) - 0.5f) * amplitude * 0.6f;
    }

    private static void Append(ModulePath path, Vector2 point, float width, float bank, float lift, float line, ModuleFlags flags)
    {
        path.Points.Add(point);
        path.WidthDelta.Add(width);
        path.Bank.Add(bank);
        path.Lift.Add(lift);
        path.Line.Add(line);
        path.Flags.Add(flags);
    }

    private static float ClampedDraw(SeededRandom random) => Maths.Clamp01((float)random.NextDouble());
}
