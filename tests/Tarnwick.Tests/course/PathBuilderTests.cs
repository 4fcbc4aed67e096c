/*
 * Checks how PathBuilder turns a chain of segments into points 2 m apart with lift and flags.
 * Segments are collected first, and Build then adds a lead at both ends, samples the chain in
 * whole steps and smooths it over the given window. Sample k sits at index k + 1, since point 0
 * comes before the first sample. The expected numbers therefore count the lead samples, half the
 * smoothing window at each end.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class PathBuilderTests
{
    [Fact]
    public void An_empty_builder_makes_a_straight_of_the_two_lead_segments()
    {
        var path = new PathBuilder().Build();
        // The default leads are 12 m each: point 0 plus 6 and 6 samples make 13 points over 24 m.
        Assert.Equal(13, path.Count);
        Assert.Equal(new Vector2(0, 0), path.Points[0]);
        Assert.Equal(0, path.Points[12].X, 5);
        Assert.Equal(24, path.Points[12].Y, 4);
        Assert.Equal(24, path.Length);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(9, 4)]
    public void A_segment_gets_one_sample_per_two_metres_rounded_half_to_even(float length, int samples)
    {
        // Smoothing 2 makes each lead segment a single sample.
        var path = new PathBuilder().Straight(length).Build(2);
        // The count is point 0, one lead sample, the segment and one lead sample. 5 m is 2.5 steps
        // and rounds to 2, 7 m is 3.5 and rounds to 4, and lengths of 0 and 1 m still get one
        // sample.
        Assert.Equal(1 + 1 + samples + 1, path.Count);
    }

    [Fact]
    public void A_negative_arc_turns_left_over_its_length()
    {
        var builder = new PathBuilder().Arc(30, -90);
        var arc = Assert.Single(builder.Segments);
        Assert.Equal(-1 / 30f, arc.Curvature, 6);
        Assert.Equal(15 * Math.PI, arc.Length, 3);

        var path = builder.Build(2);
        // The arc's 47.12 m become 24 whole samples, which turn about 91.7° instead of 90°. The x
        // part of the heading is still −1 to two decimals.
        var end = path.Points[^1] - path.Points[^2];
        Assert.True(path.Points[^1].X < -25, "the path should end well to the left");
        Assert.Equal(-1, end.X / end.Length, 2);
        for (int i = 1; i < path.Count; i++)
            Assert.Equal(2, Vector2.Distance(path.Points[i - 1], path.Points[i]), 4);
    }

    [Fact]
    public void Rises_ease_from_one_height_to_the_next_and_the_lead_out_returns_to_zero()
    {
        var path = new PathBuilder().Rise(45, 2).Rise(40, 0.3f).Build();
        // 6 lead samples, 22 for the first rise (22.5 rounds to 22), 20 for the second, 6 to lead out.
        Assert.Equal(1 + 6 + 22 + 20 + 6, path.Count);
        // Index 6 ends the lead-in, 28 the first rise and 48 the second. Index 17 is halfway up
        // the first rise, so it should be near 1.
        Assert.Equal(0, path.Lift[6]);
        Assert.Equal(2, path.Lift[28], 5);
        Assert.True(path.Lift[17] > 0.5f && path.Lift[17] < 1.5f);
        Assert.Equal(0.3f, path.Lift[48], 5);
        // Index 53 is the fifth of the six lead-out samples, so 5/6 of the ease from 0.3 down to 0
        // is done.
        float t = 5 / 6f;
        Assert.Equal(0.3f * (1 - t * t * (3 - 2 * t)), path.Lift[53], 4);
        Assert.Equal(0, path.Lift[^1]);
        Assert.Equal(2, path.Lift.Max(), 5);
    }

    [Fact]
    public void Flags_set_before_the_first_segment_leave_point_zero_to_the_everywhere_flags()
    {
        var path = new PathBuilder().With(ModuleFlags.Bridge).Straight(10).Build(2, ModuleFlags.NoBarrier);
        Assert.Equal(ModuleFlags.NoBarrier, path.Flags[0]);
        Assert.Equal(ModuleFlags.NoBarrier, path.Flags[1]);
        // Index 1 is the single lead-in sample, so the bridge begins at index 2, where its flag is
        // joined with the one given to Build.
        Assert.Equal(ModuleFlags.Bridge | ModuleFlags.NoBarrier, path.Flags[2]);
        Assert.All(path.Flags, f => Assert.True(f.HasFlag(ModuleFlags.NoBarrier)));
    }

    [Fact]
    public void A_wiggle_of_no_length_draws_only_its_direction()
    {
        var random = new SeededRandom(5);
        var builder = new PathBuilder().Wiggle(random, 0);
        Assert.Empty(builder.Segments);
        var skipped = new SeededRandom(5);
        // One draw is skipped to match the direction Wiggle picks before it looks at the length.
        skipped.Next();
        Assert.Equal(skipped.Next(), random.Next());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(77)]
    public void A_wiggle_covers_its_length_and_ends_on_its_starting_heading(int seed)
    {
        var builder = new PathBuilder().Wiggle(new SeededRandom(seed), 200);
        // Length times signed curvature is the turn in radians, so left and right bends cancel in
        // the sum.
        float turned = builder.Segments.Sum(s => s.Length * s.Curvature) * 180 / MathF.PI;
        // A closing arc only comes when the bends left more than 2 degrees.
        Assert.InRange(turned, -2.001f, 2.001f);
        Assert.True(builder.Segments.Sum(s => s.Length) >= 100);
        // Straight pieces have zero curvature and must be let through before the division. The
        // small allowance covers float rounding of the 30 m minimum radius.
        Assert.All(builder.Segments, s => Assert.True(s.Curvature == 0 || Math.Abs(1 / s.Curvature) >= 30 - 1e-3));
    }

    [Fact]
    public void Bump_noise_reaches_only_as_far_as_the_smoothed_amplitude()
    {
        // Window 2w = 12 samples: the amplitude spreads 6 samples beyond the bumpy segment.
        var path = new PathBuilder().Straight(40).Bumpy(1, 7).Straight(40).Bumpy(0).Straight(40).Build(12);
        // Samples 0 to 5 are the lead, 6 to 25 the first straight and 26 to 45 the bumpy one. Lift
        // must therefore be zero before sample 20 and from sample 52 on.
        int lead = 6, firstEnd = lead + 20;
        for (int k = 0; k < firstEnd - 6; k++) Assert.Equal(0, path.Lift[k + 1]);
        Assert.Contains(Enumerable.Range(firstEnd, 20), k => path.Lift[k + 1] != 0);
        for (int k = firstEnd + 20 + 6; k < path.Count - 1; k++) Assert.Equal(0, path.Lift[k + 1]);
        Assert.All(new PathBuilder().Straight(60).Build().Lift, lift => Assert.Equal(0, lift));
    }

    [Fact]
    public void The_heading_turns_by_each_arcs_whole_samples_and_smoothing_keeps_the_sum()
    {
        var builder = new PathBuilder().Straight(10).Arc(30, 97).Straight(5).Arc(45, -40);
        var path = builder.Build(16);
        // 30 × 97° is 50.79 m, 25 samples; 45 × 40° is 31.42 m, 16 samples.
        double expected = (25 * 2 / 30.0 - 16 * 2 / 45.0) * 180 / Math.PI;
        // The whole samples give about 54.75°, not the 57° that 97 − 40 suggests.
        var d = path.Points[^1] - path.Points[^2];
        Assert.Equal(expected, Math.Atan2(d.X, d.Y) * 180 / Math.PI, 2);
    }
}
