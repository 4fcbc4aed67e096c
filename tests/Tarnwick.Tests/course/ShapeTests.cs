/*
 * Checks the plane geometry behind CourseGenerator on small loops with known answers, then the
 * courses that Generate builds. Resample, RadiusAt, Relax, Clear and Rotate are called directly.
 * Relax and Rotate change the array they are given, so the order of calls and copies matters in
 * their tests. The later tests measure or compare finished courses from fixed seeds, so a change
 * in how random numbers are drawn can alter what they see.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class ShapeTests
{
    /// <summary>
    /// Both rows above two equal modules / 2.6: 3 / 2.6 = 1.1538 and 13 / 2.6 = 5. Two modules
    /// would give 0.77 by that rule, but the scale stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1.1538461)]
    [InlineData(13, 5)]
    public void Plans_of_more_than_two_modules_stretch_the_loop(int modules, float scale) =>
        Assert.Equal(scale, CourseGenerator.ScaleFor(modules), 5);

    [Fact]
    public void Resampling_keeps_at_least_eight_points_evenly_spaced()
    {
        // The triangle is only 1 + √2 + 1 = 3.41 m around, too short for eight points at 2 m a
        // step, so the minimum decides. The length returned includes the closing side.
        var (loop, length) = CourseGenerator.Resample(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) }, 2);
        Assert.Equal(8, loop.Length);
        Assert.Equal(2 + MathF.Sqrt(2), length, 5);
        var (circle, circumference) = CourseGenerator.Resample(Loops.Circle(300), 2);
        Assert.Equal(300, circle.Length);
        for (int i = 0; i < circle.Length; i++)
            Assert.Equal(circumference / 300, Vector2.Distance(circle[i], circle[(i + 1) % 300]), 2);
    }

    [Fact]
    public void The_radius_of_a_circle_is_measured_and_a_straight_has_none()
    {
        var circle = Loops.Circle(400);
        Assert.Equal(400 * 2 / (2 * MathF.PI), CourseGenerator.RadiusAt(circle, 17), 0);
        var line = Enumerable.Range(0, 20).Select(i => new Vector2(0, 2 * i)).ToArray();
        // The answer for a straight is exactly float.MaxValue, which passes a check against a
        // minimum radius without a special case. Point 10 lies well away from the jump between the
        // two ends.
        Assert.Equal(float.MaxValue, CourseGenerator.RadiusAt(line, 10));
    }

    [Fact]
    public void Relaxing_a_loop_without_tight_bends_changes_nothing()
    {
        var circle = Loops.Circle(200);
        // Relax works in place, so the comparison needs a copy taken beforehand.
        var copy = (Vector2[])circle.Clone();
        Assert.True(CourseGenerator.Relax(circle));
        Assert.Equal(copy, circle);
    }

    [Fact]
    public void Relaxing_opens_a_tight_corner()
    {
        var dense = new List<Vector2>();
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(0, i));
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(i, 100));
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(100, 100 - i));
        for (int i = 0; i < 100; i++) dense.Add(new Vector2(100 - i, 0));
        var (square, _) = CourseGenerator.Resample(dense.ToArray(), 2);
        // The corners must start below 24 m, or there would be nothing to relax.
        Assert.True(CourseGenerator.MinRadius(square) < 24);
        bool relaxed = CourseGenerator.Relax(square);
        // The result tells whether the goal was reached: true goes with a smallest radius of at
        // least 24 * 1.08 = 25.92 m, false with less. Either is accepted, as long as the radius
        // ends above 10 m.
        Assert.Equal(relaxed, CourseGenerator.MinRadius(square) >= 24 * 1.08f);
        Assert.True(CourseGenerator.MinRadius(square) > 10);
    }

    [Theory]
    [InlineData(33, false)]
    [InlineData(35, true)]
    public void A_loop_is_clear_when_its_straights_keep_34_metres_apart(float apart, bool clear)
    {
        var course = Loops.Course(Loops.Stadium(apart, 200));
        course.Widths = Enumerable.Repeat(27f, course.Count).ToArray();
        Assert.Equal(clear, CourseGenerator.Clear(course));
    }

    [Fact]
    public void Rotating_brings_the_chosen_element_to_the_front()
    {
        int[] values = [1, 2, 3, 4, 5];
        CourseGenerator.Rotate(values, 0);
        Assert.Equal([1, 2, 3, 4, 5], values);
        CourseGenerator.Rotate(values, 4);
        Assert.Equal([5, 1, 2, 3, 4], values);
        // Works on the array as the previous call left it: index 2 of 5, 1, 2, 3, 4 holds the
        // value 2.
        CourseGenerator.Rotate(values, 2);
        Assert.Equal([2, 3, 4, 5, 1], values);
    }

    [Fact]
    public void The_same_four_values_give_the_same_course_and_the_dirt_level_changes_only_the_dirt_and_what_follows()
    {
        var first = CourseGenerator.Generate(31337, 0, -1, [2, 16]);
        var again = CourseGenerator.Generate(31337, 0, -1, [2, 16]);
        Assert.Equal(CourseDigest.Of(first), CourseDigest.Of(again));

        var dirty = CourseGenerator.Generate(31337, 3, -1, [2, 16]);
        // Only X and Z are compared, because dirt bumps change the heights.
        Assert.Equal(first.Points.Select(p => (p.X, p.Z)), dirty.Points.Select(p => (p.X, p.Z)));
        Assert.Equal(first.ModuleAt, dirty.ModuleAt);
        Assert.Equal(first.Widths, dirty.Widths);
        Assert.Equal(first.Checkpoints, dirty.Checkpoints);
        // Level 0 may still have dirt, but only on points flagged for it.
        Assert.DoesNotContain(true, first.Dirt.Where((_, k) => !first.Has(k, ModuleFlags.Dirt)));
        Assert.Contains(true, dirty.Dirt);
        // Taking the bump off gives back the height at level 0, so dirt only adds to the heights
        // and does not reshape the hills.
        for (int k = 0; k < first.Count; k++)
            Assert.Equal(first.Points[k].Y, dirty.Points[k].Y - dirty.DirtBump[k], 4);
    }

    [Fact]
    public void Generated_courses_are_closed_loops_that_keep_their_bends_and_their_distance()
    {
        foreach (int seed in new[] { 2, 40, 777 })
        {
            var course = CourseGenerator.Generate(seed);
            // A fallback course would say nothing about the normal attempts, so it is ruled out
            // first.
            Assert.False(course.Fallback);
            Assert.InRange(course.Attempts, 1, 80);
            int n = course.Count;
            var plan = course.Points.Select(p => new Vector2(p.X, p.Z)).ToArray();
            for (int i = 0; i < n; i++) Assert.InRange(Vector2.Distance(plan[i], plan[(i + 1) % n]), 1, 3);
            Assert.InRange(course.Length, CourseGenerator.MinLength * 0.8f, CourseGenerator.MaxWithModules);
            Assert.True(course.MinRadius >= CourseGenerator.MinTurnRadius);
            // A module whose points had all been overwritten by a later splice would make the
            // second count smaller.
            Assert.Equal(course.Modules.Count, course.ModuleAt.Where(m => m >= 0).Distinct().Count());
            Assert.True(course.Modules.Count(p => p.Module.IsArea) <= 1);
            Assert.IsType<StartModule>(course.Modules.Single(p => p.Index == 0).Module);
        }
    }

    [Fact]
    public void Seeds_near_the_top_of_the_range_wrap_their_attempt_seeds()
    {
        var course = CourseGenerator.Generate(999999, 1, 458767);
        // The course reports the seed asked for, not the wrapped seed of an attempt.
        Assert.Equal(999999, course.Seed);
        Assert.False(course.Fallback);
    }
}
