using Tarnwick.Platform;

namespace Tarnwick.Tests.Scenery;

/// <summary>Advances a reference source by the draws a module's road is said to make.</summary>
internal static class Draws
{
    public static void Skip(SeededRandom random, int count)
    {
        for (int i = 0; i < count; i++) random.NextDouble();
    }

    public static float Range(SeededRandom random, float a, float b) => (b - a) * (float)random.NextDouble() + a;

    /// <summary>
    /// The wiggle's draws: the side, then per bend a radius, an angle and a straight chance (and its length when
    /// taken), until the bends and straights cover the length.
    /// </summary>
    public static void Wiggle(SeededRandom random, float length, float minRadius, float maxRadius)
    {
        random.NextDouble();
        float covered = 0;
        while (covered < length)
        {
            float radius = minRadius + (maxRadius - minRadius) * (float)random.NextDouble();
            float bend = (float)random.NextDouble() * 50 + 25;
            covered += radius * bend * MathF.PI / 180f;
            if (random.NextDouble() < 0.35)
            {
                random.NextDouble();
                covered += 15;
            }
        }
    }

    /// <summary>A bump seed, a length between a and b, then a wiggle over it.</summary>
    public static Action<SeededRandom> LengthThenWiggle(bool seeded, float a, float b, float minRadius, float maxRadius) => random =>
    {
        if (seeded) random.Next();
        Wiggle(random, Range(random, a, b), minRadius, maxRadius);
    };
}
