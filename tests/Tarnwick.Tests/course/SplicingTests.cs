/*
 * Tests how CourseGenerator cuts a module's path into a loop of road, first through Free, Splice,
 * Connector and ClearNew, then through whole courses from Generate. The loop is held in two lists
 * kept in step, points and tags, where a tag tells which module owns the point or that it is free
 * road. Splice changes both lists and draws from the random stream it is given. A seed must give
 * the same course each time, so some tests also pin how many numbers are drawn when a module is
 * refused.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tag = Tarnwick.Game.CourseGenerator.Tag;

namespace Tarnwick.Tests.Course;

public class SplicingTests
{
    /// <summary>
    /// Seven bits are set, 0 to 3 and 16 to 18, as many as the names accepted in the plan test
    /// below.
    /// </summary>
    private const int PlainMask = 458767;

    private static Tag Owned(int module, float lift = 0) => new(module, 0, 0, lift, 0, 35, ModuleFlags.None);

    [Fact]
    public void Free_checks_a_wrapping_range_and_an_empty_one()
    {
        var tags = Enumerable.Repeat(Tag.Free, 10).ToList();
        tags[2] = Owned(0);
        // A range that ends before it starts is empty, and so free.
        Assert.True(CourseGenerator.Free(tags, 5, 4));
        // Both ends count and indices wrap at 10: 8 to 11 covers points 8, 9, 0 and 1, which just
        // misses the owned point 2. Once point 1 is owned, the same range is refused.
        Assert.True(CourseGenerator.Free(tags, 8, 11));
        tags[1] = Owned(0);
        Assert.False(CourseGenerator.Free(tags, 8, 11));
        // A negative start wraps too: -1 to 1 is points 9, 0 and 1.
        Assert.False(CourseGenerator.Free(tags, -1, 1));
    }

    [Fact]
    public void A_path_of_three_points_is_refused_without_a_draw()
    {
        var path = new ModulePath();
        for (int i = 0; i < 3; i++)
        {
            // The lists of a path run in parallel, one entry in each for every point.
            path.Points.Add(new Vector2(0, 2 * i));
            path.WidthDelta.Add(0);
            path.Bank.Add(0);
            path.Lift.Add(0);
            path.Line.Add(0);
            path.Flags.Add(ModuleFlags.None);
        }
        var random = new SeededRandom(4);
        var points = Loops.Circle(700).ToList();
        var tags = Enumerable.Repeat(Tag.Free, 700).ToList();
        Assert.False(CourseGenerator.Splice(points, tags, path, 0, 35, random));
        // The stream still gives the first number of seed 4, so the refusal came before any draw.
        Assert.Equal(new SeededRandom(4).Next(), random.Next());
    }

    [Fact]
    public void A_loop_too_short_to_keep_220_points_fails_every_try_and_still_draws_for_each()
    {
        var path = new PathBuilder().Straight(40).Build();
        var random = new SeededRandom(4);
        // Of 223 points a splice could take out no more than three and still keep 220.
        var points = Loops.Circle(223).ToList();
        var tags = Enumerable.Repeat(Tag.Free, 223).ToList();
        // Splice edits the list it is given, so a copy is needed to show that failure leaves the
        // loop unchanged.
        var before = points.ToList();
        Assert.False(CourseGenerator.Splice(points, tags, path, 0, 35, random));
        Assert.Equal(before, points);
        // No module yet, so every try draws only its start point.
        var reference = new SeededRandom(4);
        // Moves a second stream from the same seed on by one number for each try, so the next
        // numbers agree if Splice drew as often.
        for (int i = 0; i < CourseGenerator.SpliceTries; i++) reference.Next();
        Assert.Equal(reference.Next(), random.Next());
    }

    [Fact]
    public void A_spliced_module_starts_the_new_loop_and_joins_it_smoothly()
    {
        var path = CourseModules.Find("Hairpin")!.Path(new SeededRandom(2));
        var points = Loops.Circle(800).ToList();
        var tags = Enumerable.Repeat(Tag.Free, 800).ToList();
        Assert.True(CourseGenerator.Splice(points, tags, path, 3, 35, new SeededRandom(9)));
        // The loop is rotated so that the module fills indices 0 to path.Count - 1; the point
        // after it is already free road.
        for (int k = 0; k < path.Count; k++) Assert.Equal(3, tags[k].Module);
        Assert.True(tags[path.Count].IsFree);
        Assert.Equal(path.Count, tags.Count(t => t.Module == 3));
        for (int i = 0; i < points.Count; i++)
            Assert.InRange(Vector2.Distance(points[i], points[(i + 1) % points.Count]), 1, 3);
        // Module points are left out because their bends come from the path, not from the splice.
        // The free points next to the module are included, so the joints are checked.
        Assert.True(Enumerable.Range(0, points.Count).Where(i => tags[i].IsFree).Min(i => CourseGenerator.RadiusAt(points.ToArray(), i)) >= 24);
    }

    [Fact]
    public void A_connector_along_a_line_with_tangents_of_the_chord_is_evenly_spaced()
    {
        var points = CourseGenerator.Connector(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 20), new Vector2(0, 1), 20);
        // Both end points are left out: 20 m at 2 m a step is ten steps with nine points between,
        // at 2, 4 … 18. A gap of 2.5 m has room for one step only, and so for no point.
        Assert.Equal(9, points.Count);
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(0, points[i].X, 4);
            Assert.Equal(2 * (i + 1), points[i].Y, 2);
        }
        Assert.Empty(CourseGenerator.Connector(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 2.5f), new Vector2(0, 1), 2.5f));
    }

    /// <summary>Ten new module points along x and, a hundred points further along the loop, one other point right under the first.</summary>
    private static (List<Vector2> Points, List<Tag> Tags) Crossing(Tag newPoint, Tag under)
    {
        var points = new List<Vector2>();
        var tags = new List<Tag>();
        for (int i = 0; i < 200; i++)
        {
            // The rest of the loop lies far off, so only the point moved to the origin below comes
            // near the new ones.
            points.Add(i < 10 ? new Vector2(2 * i, 0) : new Vector2(1000 * i, 5000));
            tags.Add(i < 10 ? newPoint : Tag.Free);
        }
        points[100] = new Vector2(0, 0);
        tags[100] = under;
        return (points, tags);
    }

    /// <summary>
    /// The difference in lift decides, and against free road it counts in both directions: 8 over
    /// and 7 under pass, 6 does not. Over the module's own road 8 passes and 5 does not. The road
    /// of another module is refused even at 8.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 0, true)]
    [InlineData(5, 3, 0, false)]
    [InlineData(8, -1, 0, true)]
    [InlineData(-7, -1, 0, true)]
    [InlineData(6, -1, 0, false)]
    [InlineData(8, 1, 0, false)]
    [InlineData(0, -1, 0, false)]
    public void A_new_module_may_pass_over_itself_or_free_road_with_bridge_clearance(float lift, int underModule, float underLift, bool clear)
    {
        var under = underModule < 0 ? Tag.Free : Owned(underModule, underLift);
        var (points, tags) = Crossing(Owned(3, lift), under);
        Assert.Equal(clear, CourseGenerator.ClearNew(points, tags, 10));
    }

    [Fact]
    public void Invalid_plan_entries_and_a_second_area_are_skipped_without_drawing()
    {
        // A seed on which the dunes are placed: only a placed area makes a second one skip.
        const int Seed = 79;
        Assert.Contains(CourseGenerator.Generate(Seed, 1, PlainMask, [12]).Modules, p => p.Module is DunesArea);
        string Digest(List<int> plan) => CourseDigest.Of(CourseGenerator.Generate(Seed, 1, PlainMask, plan));
        // Neither -1 nor 30 names a module, so both must leave the same course.
        Assert.Equal(Digest([-1]), Digest([30]));
        // Module 13 would be a second area after the dunes, so it must be passed over just like
        // the invalid 30. A draw made for it alone would shift the numbers that follow and could
        // change the digest.
        Assert.Equal(Digest([12, 30]), Digest([12, 13]));
        // A plan whose only entry is skipped is still not the same as an empty plan.
        Assert.NotEqual(Digest([-1]), Digest([]));
    }

    [Fact]
    public void A_plan_sets_the_module_count_and_the_fill_tops_it_up_from_the_pool()
    {
        var course = CourseGenerator.Generate(8, 1, PlainMask, [0, 1, 2]);
        // Three planned modules and the start module make four. The fill may stand in for a
        // planned module that finds no place, so the names below are checked against the pool, not
        // the plan.
        Assert.Equal(4, course.Modules.Count);
        var placed = course.Modules.OrderBy(p => p.Index).Select(p => p.Module.Name).ToList();
        Assert.Equal("Start", placed[0]);
        Assert.All(placed.Skip(1), name => Assert.Contains(name, new[] { "Hairpin", "Chicane", "Banked sweeper", "Crests", "Esses", "Dip", "Double apex" }));

        var unplanned = CourseGenerator.Generate(8, 1, PlainMask);
        Assert.InRange(unplanned.Modules.Count, 1, 1 + CourseGenerator.MaxModules);
    }

    // On these default courses a module once ended on its rejoin point with no connector between, and the road
    // turned 69° and 74° between two neighbouring points at the joint.
    [Theory]
    [InlineData(71)]
    [InlineData(88)]
    public void A_module_joint_never_kinks_the_road(int seed)
    {
        var course = CourseGenerator.Generate(seed);
        for (int i = 0; i < course.Count; i++)
        {
            var a = course.Points[course.Wrap(i - 1)];
            var b = course.Points[i];
            var c = course.Points[course.Wrap(i + 1)];
            // Steps are compared in the ground plane, so a change of slope is no kink. Testing the
            // dot product against the lengths avoids dividing by them, and two points in the same
            // place fail as 0 > 0.
            var before = new Vector2(b.X - a.X, b.Z - a.Z);
            var after = new Vector2(c.X - b.X, c.Z - b.Z);
            // cos 20°: no step turns by more than that.
            Assert.True(Vector2.Dot(before, after) > 0.94f * before.Length * after.Length, $"the road kinks at point {i}");
        }
    }
}
