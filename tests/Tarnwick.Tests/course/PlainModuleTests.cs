/*
 * Checks the paths of the plain course modules for given seeds: how many random draws they take,
 * which way they end up heading, and how bank and width come out. Tests that need a drawn value
 * replay the same seed through CourseModule.Range and Side in the module's own order.
 * EndHeadingDegrees reads the final heading, and Slack sets how far sampling in whole steps may
 * shift it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class PlainModuleTests
{
    private static CourseModule Module(string name) => CourseModules.Find(name)!;

    /// <summary>
    /// The last two points give the heading. With X as Atan2's first argument, 0 is the entry
    /// direction +z and a right turn is positive. The path needs at least two points.
    /// </summary>
    private static float EndHeadingDegrees(ModulePath path)
    {
        var d = path.Points[^1] - path.Points[^2];
        return MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
    }

    [Theory]
    [InlineData("Start", 1)]
    [InlineData("Hairpin", 4)]
    [InlineData("Chicane", 3)]
    [InlineData("Banked sweeper", 3)]
    [InlineData("Crests", 2)]
    [InlineData("Esses", 3)]
    [InlineData("Dip", 1)]
    [InlineData("Double apex", 5)]
    public void A_plain_path_makes_exactly_its_own_draws(string name, int draws)
    {
        var random = new SeededRandom(21);
        var path = Module(name).Path(random);
        var reference = new SeededRandom(21);
        // The next value matches only if the path took exactly this many draws. One draw more or
        // less would shift whatever is drawn later from the same random source.
        for (int i = 0; i < draws; i++) reference.Next();
        Assert.Equal(reference.Next(), random.Next());
        Assert.True(path.Count > 3);
        Assert.Equal(Vector2.Zero, path.Points[0]);
    }

    // Each arc is sampled in whole 2 m steps, so it may turn up to 1 m / radius more or less than drawn.
    private static float Slack(params float[] radii) => radii.Sum(r => 1 / r) * 180 / MathF.PI + 0.05f;

    [Theory]
    [InlineData("Hairpin", new float[] { 30, 30, 20 })]
    [InlineData("Chicane", new float[] { 26, 26, 26 })]
    [InlineData("Esses", new float[] { 62, 62, 62, 62 })]
    [InlineData("Start", new float[0])]
    [InlineData("Crests", new float[0])]
    [InlineData("Dip", new float[0])]
    public void Turning_modules_that_cancel_out_and_straight_modules_end_on_their_entry_heading(string name, float[] smallestRadii)
    {
        // The allowance grows as a radius shrinks, so the smallest radii cover wider draws too.
        // For the hairpin, 1/30 + 1/30 + 1/20 is about 6.7°; straight modules get just 0.05°.
        for (int seed = 0; seed < 6; seed++)
            Assert.InRange(EndHeadingDegrees(Module(name).Path(new SeededRandom(seed))), -Slack(smallestRadii), Slack(smallestRadii));
    }

    [Fact]
    public void The_hairpin_turns_left_then_right_then_left_for_a_positive_side()
    {
        // Side gives +1 for a draw of at least 0.5, so this picks the first seed whose opening
        // draw makes the side positive.
        int seed = Enumerable.Range(0, 100).First(s => new SeededRandom(s).NextDouble() >= 0.5);
        var path = Module("Hairpin").Path(new SeededRandom(seed));
        // Left by the swing radius and the straight, a U-turn to the right, and back to the centre line
        // two swing radii and the turn's diameter further on.
        Assert.True(path.Points.Min(p => p.X) < -45, "the hairpin should first swing out to the left");
        Assert.True(path.Points.Max(p => p.X) < 5, "it should never cross to the right");
        Assert.InRange(path.Points[^1].X, -10, 10);
        Assert.True(path.Points[^1].Y > 100);
    }

    [Fact]
    public void The_banked_sweeper_and_double_apex_turn_by_their_drawn_angles()
    {
        for (int seed = 0; seed < 6; seed++)
        {
            var draws = new SeededRandom(seed);
            // The radius is not used here, but its draw must be taken so that the angle and side
            // come from the same draws as in the module.
            CourseModule.Range(draws, 38, 55);
            float angle = CourseModule.Range(draws, 100, 150);
            float side = CourseModule.Side(draws);
            float heading = EndHeadingDegrees(Module("Banked sweeper").Path(new SeededRandom(seed)));
            Assert.InRange(heading - DeltaAngle(angle * side), -Slack(38), Slack(38));

            draws = new SeededRandom(seed);
            // This module draws its side first, unlike the sweeper, and two radii are drawn and
            // dropped to stay in step.
            side = CourseModule.Side(draws);
            CourseModule.Range(draws, 55, 70);
            float first = CourseModule.Range(draws, 40, 55);
            CourseModule.Range(draws, 30, 38);
            float second = CourseModule.Range(draws, 70, 95);
            heading = EndHeadingDegrees(Module("Double apex").Path(new SeededRandom(seed)));
            // The two angles add up to 150° at most, so even with the slack the heading stays
            // short of 180° and the plain difference does not wrap.
            Assert.InRange(heading - DeltaAngle((first + second) * side), -Slack(55, 30), Slack(55, 30));
        }
    }

    [Fact]
    public void Banks_are_magnitudes_and_widths_follow_the_segments()
    {
        var sweeper = Module("Banked sweeper").Path(new SeededRandom(4));
        // The bank is a size without a sign, whichever way the sweeper turns.
        Assert.All(sweeper.Bank, b => Assert.True(b >= 0));
        Assert.Equal(11, sweeper.Bank.Max(), 2);
        Assert.Equal(2, sweeper.WidthDelta.Max(), 2);
        var chicane = Module("Chicane").Path(new SeededRandom(4));
        Assert.Equal(-5, chicane.WidthDelta.Min(), 2);
    }

    /// <summary>
    /// Brings an angle into −180 to 180. The remainder keeps the sign in C#, so both sides need a
    /// case: 190 becomes −170 and −270 becomes 90.
    /// </summary>
    private static float DeltaAngle(float degrees)
    {
        float d = degrees % 360;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }
}
