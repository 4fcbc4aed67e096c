namespace Tarnwick.Platform;

/// <summary>
/// The seeded generator behind courses, scenery and synthesised sound: a subtractive generator on a 55-entry
/// table, so the same seed gives the same draws on every peer.
/// </summary>
public sealed class SeededRandom
{
    private const int Modulus = int.MaxValue;
    private const int SeedOffset = 161803398;
    private const int TableSize = 55;
    private const int SecondCursorStart = 21;
    private const double SampleScale = 1.0 / int.MaxValue;

    // Entry 0 is never used; entries 1 … 55 hold the state.
    private readonly int[] table = new int[TableSize + 1];
    private int first;
    private int second = SecondCursorStart;

    public SeededRandom(int seed)
    {
        int magnitude = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        FillTable(magnitude);
        Stir();
    }

    /// <summary>The raw sample, 0 … 2147483646.</summary>
    public int Next()
    {
        if (++first > TableSize) first = 1;
        if (++second > TableSize) second = 1;
        int sample = table[first] - table[second];
        if (sample == Modulus) sample--;
        if (sample < 0) sample += Modulus;
        table[first] = sample;
        return sample;
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => Next() * SampleScale;

    /// <summary>⌊NextDouble × n⌋: 0 … n − 1 for a positive n.</summary>
    public int Next(int n) => (int)Math.Floor(NextDouble() * n);

    /// <summary>a + ⌊NextDouble × (b − a)⌋: a … b − 1 when a is below b.</summary>
    public int Next(int a, int b)
    {
        // The width is taken in 64 bits, so ranges wider than an int still come out inside a … b.
        long width = (long)b - a;
        return (int)(a + (long)Math.Floor(NextDouble() * width));
    }

    /// <summary>a + (b − a)·d with d the next double as a single-precision float, worked out in single precision.</summary>
    public float Range(float a, float b)
    {
        float draw = (float)NextDouble();
        return a + (b - a) * draw;
    }

    private void FillTable(int magnitude)
    {
        int current = SeedOffset - magnitude;
        table[TableSize] = current;
        int previous = 1;
        for (int i = 1; i < TableSize; i++)
        {
            int slot = 21 * i % TableSize;
            table[slot] = previous;
            previous = current - previous;
            if (previous < 0) previous += Modulus;
            current = table[slot];
        }
    }

    private void Stir()
    {
        for (int round = 0; round < 4; round++)
        {
            for (int i = 1; i <= TableSize; i++)
            {
                table[i] -= table[1 + (i + 30) % TableSize];
                if (table[i] < 0) table[i] += Modulus;
            }
        }
    }
}
