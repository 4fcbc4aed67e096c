/*
 * Holds SeededRandom to the exact sequence that System.Random gives for the same seed. Most tests
 * run both generators side by side and compare every draw without tolerance, so one draw too many
 * or too few puts the rest out of step. Very wide integer ranges and float ranges follow rules of
 * their own, which are computed here from the reference's NextDouble. A last test fixes raw
 * samples as plain numbers, independent of the runtime.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Platform;

public class SeededRandomTests
{
    /// <summary>
    /// int.MinValue is included because it has no positive counterpart in an int, so a seed rule
    /// that takes the absolute value must treat it separately.
    /// </summary>
    public static TheoryData<int> Seeds => [0, 1, 42, -7, 123456789, int.MaxValue, int.MinValue];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mixed_draws_match_the_runtime_generator_with_the_same_seed(int seed)
    {
        var ours = new SeededRandom(seed);
        var reference = new Random(seed);
        // A third generator chooses the calls and their arguments, so that choosing uses up no
        // draws from the two being compared.
        var pick = new Random(seed ^ 0x5bd1e995);
        for (int i = 0; i < 4000; i++)
        {
            switch (pick.Next(4))
            {
                case 0:
                    Assert.Equal(reference.Next(), ours.Next());
                    break;
                case 1:
                    int n = pick.Next(1, int.MaxValue);
                    Assert.Equal(reference.Next(n), ours.Next(n));
                    break;
                case 2:
                    int low = pick.Next(int.MinValue / 2, int.MaxValue / 2);
                    // low stays below 2^30 and the width does too, so the sum cannot overflow. A
                    // width of 0 may occur and tests the empty range.
                    int high = low + pick.Next(0, int.MaxValue / 2);
                    Assert.Equal(reference.Next(low, high), ours.Next(low, high));
                    break;
                default:
                    Assert.Equal(reference.NextDouble(), ours.NextDouble());
                    break;
            }
        }
    }

    /// <summary>
    /// A width of 1 can only give the lower bound, and the empty range 100 to 100 gives 100.
    /// </summary>
    [Theory]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MinValue + 1)]
    [InlineData(100, 100)]
    public void Small_ranges_match_the_runtime_generator_at_their_edges(int low, int high)
    {
        var ours = new SeededRandom(9);
        var reference = new Random(9);
        for (int i = 0; i < 500; i++)
            Assert.Equal(reference.Next(low, high), ours.Next(low, high));
    }

    [Fact]
    public void A_range_wider_than_an_int_takes_one_draw_and_stays_inside()
    {
        var ours = new SeededRandom(5);
        var reference = new Random(5);
        for (int i = 0; i < 1000; i++)
        {
            // The width is taken as a long because 4294967295 does not fit an int. A draw of 0.5
            // gives -2147483648 + 2147483647 = -1, and the upper bound is never reached.
            long expected = int.MinValue + (long)Math.Floor(reference.NextDouble() * ((long)int.MaxValue - int.MinValue));
            Assert.Equal((int)expected, ours.Next(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Range_is_one_single_precision_draw()
    {
        var ours = new SeededRandom(77);
        var reference = new Random(77);
        for (int i = 0; i < 1000; i++)
        {
            float low = -3.25f + i * 0.01f, high = 17.5f;
            // The draw is narrowed to float before the multiplication. Calculating in double and
            // narrowing last could change the final bit, and the comparison is exact.
            float expected = low + (high - low) * (float)reference.NextDouble();
            Assert.Equal(expected, ours.Range(low, high));
        }
    }

    /// <summary>
    /// Seeds 0 and int.MinValue differ only in the third of these samples, so a shorter list would
    /// not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0, 1559595546, 1755192844, 1649316166, 1198642031)]
    [InlineData(42, 1434747710, 302596119, 269548474, 1122627734)]
    [InlineData(int.MinValue, 1559595546, 1755192844, 1649316172, 1198642031)]
    public void The_first_raw_samples_follow_the_seeding_rule(int seed, int a, int b, int c, int d)
    {
        // Worked out with a separate script straight from the seeding rule.
        var random = new SeededRandom(seed);
        Assert.Equal([a, b, c, d], new[] { random.Next(), random.Next(), random.Next(), random.Next() });
    }
}
