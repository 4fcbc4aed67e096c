/*
 * Pins down the two-dimensional noise function by exact values and by its general properties.
 * Known points fix the gradient table and the blending, while the sampling tests check range,
 * continuity and the absence of symmetry. Random samples use fixed seeds, so a failure repeats on
 * the next run. A change to the table or the hash breaks the known values first.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class PerlinTests
{
    /// <summary>
    /// At a whole-number point the offset to its own corner is zero, so the gradient contributes
    /// nothing and only the 0.5 midpoint is left. The large inputs are still exact as floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, -1f)]
    [InlineData(17f, -256f)]
    [InlineData(-300001f, 412345f)]
    public void Whole_number_points_give_one_half(float x, float y) => Assert.Equal(0.5f, Perlin.Noise(x, y));

    // (0.5, 0) by hand: the corner (0, 0) hashes to gradient (0, −1) and (1, 0) to (−1, −1), so the edge value is
    // 0.5 + 0.5 · (0 + (0.5 − 0) · fade(0.5)) = 0.625. The others come from a separate script on the same table.
    [Theory]
    [InlineData(0.5f, 0f, 0.625f)]
    [InlineData(0.5f, 0.5f, 0.375f)]
    [InlineData(0.25f, 0.75f, 0.34153938f)]
    [InlineData(-3.3f, 7.1f, 0.57259476f)]
    [InlineData(123.45f, -67.8f, 0.49668008f)]
    [InlineData(250000.3f, -181234.7f, 0.62119061f)]
    [InlineData(-0.001f, -0.999f, 0.50049996f)]
    public void Known_points_give_known_values(float x, float y, float expected) =>
        Assert.Equal(expected, Perlin.Noise(x, y), 6);

    [Fact]
    public void A_large_sample_stays_within_zero_to_one_and_spreads_across_it()
    {
        var random = new Random(3);
        // Both start at the far end, so the first sample replaces them. Checking just these two
        // afterwards bounds the whole sample.
        float lowest = 1, highest = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float value = Perlin.Noise((float)(random.NextDouble() * 2000 - 1000), (float)(random.NextDouble() * 2000 - 1000));
            lowest = Math.Min(lowest, value);
            highest = Math.Max(highest, value);
        }
        Assert.InRange(lowest, 0f, 0.1f);
        Assert.InRange(highest, 0.9f, 1f);
    }

    /// <summary>
    /// Near 300000 neighbouring floats lie 0.03125 apart, so the last case uses that as its step; a
    /// smaller one would be lost in rounding. The run from 262143.5 crosses 262144 after 16 steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.001f)]
    [InlineData(-40.5f, 12.25f, 0.001f)]
    [InlineData(3f, -7f, 0.0001f)]
    [InlineData(262143.5f, -300000f, 0.03125f)]
    public void Small_steps_give_small_changes_also_across_cell_edges(float startX, float startY, float step)
    {
        // The slope of this noise stays below 1.5 per unit (measured), so a step changes it by less than twice its length.
        for (int i = 0; i < 2000; i++)
        {
            // The slower y makes the path slanted, so x and y cell edges are met at different
            // moments.
            float x = startX + i * step, y = startY + i * step * 0.37f;
            float here = Perlin.Noise(x, y);
            // The extra 1e-6 absorbs float rounding, which matters when the step itself is tiny.
            Assert.True(Math.Abs(Perlin.Noise(x + step, y) - here) <= 2 * step + 1e-6f, $"x step at ({x}, {y})");
            Assert.True(Math.Abs(Perlin.Noise(x, y + step) - here) <= 2 * step + 1e-6f, $"y step at ({x}, {y})");
        }
    }

    [Fact]
    public void Swapping_the_coordinates_gives_a_different_field()
    {
        var random = new Random(8);
        int differing = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(random.NextDouble() * 100 - 50), y = (float)(random.NextDouble() * 100 - 50);
            if (Math.Abs(Perlin.Noise(x, y) - Perlin.Noise(y, x)) > 0.01f) differing++;
        }
        // Two unrelated values can fall within 0.01 of each other by chance, so not all 200 points
        // are required to differ.
        Assert.True(differing > 150, $"{differing} of 200 points differ");
    }

    [Fact]
    public void Negative_coordinates_do_not_mirror_positive_ones()
    {
        int differing = 0;
        for (int i = 1; i <= 100; i++)
        {
            // Both signs are flipped below, which compares each point with its reflection through
            // the origin.
            float x = i * 0.73f + 0.1f, y = i * 0.41f + 0.2f;
            if (Math.Abs(Perlin.Noise(x, y) - Perlin.Noise(-x, -y)) > 0.01f) differing++;
        }
        Assert.True(differing > 75, $"{differing} of 100 points differ");
    }
}
