/*
 * Tests the last stage of course generation, CourseGenerator.Finish, along with helpers for turn
 * angles, dirt sections and grid slots. Most tests lay a plain circle, mark modules, flags or
 * banks on it by point index, call Finish with a seeded random source and read the finished
 * arrays. Finish moves the start line to point 0, so indices set before the call differ from those
 * read after it. A value in ModuleAt is a place in the module list handed to Finish, with −1 for
 * none. The oval, grid and jump tests start from the generator's own courses.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class FinishingTests
{
    private static CourseModule Glass => CourseModules.Find("Glass tunnel")!;

    [Fact]
    public void Turns_to_the_left_are_positive()
    {
        // The path runs along +z and then bends 45° towards −x, which gives +π/4; the mirrored
        // path gives −π/4. When two points coincide there is no incoming direction, and the result
        // is 0.
        Vector3[] points = [new(0, 0, 0), new(0, 0, 1), new(-1, 0, 2)];
        Assert.Equal(MathF.PI / 4, CourseGenerator.TurnAt(points, 1), 5);
        Vector3[] right = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 2)];
        Assert.Equal(-MathF.PI / 4, CourseGenerator.TurnAt(right, 1), 5);
        Vector3[] same = [new(0, 0, 0), new(0, 0, 0), new(1, 0, 2)];
        Assert.Equal(0, CourseGenerator.TurnAt(same, 1));
    }

    /// <summary>
    /// A second generator with the same seed shows how many numbers were drawn: after the same
    /// count of draws both must give the same next value. Level 0 draws once although its answer is
    /// fixed, so levels 0 to 2 leave the random stream at the same place.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void Dirt_sections_draw_once_except_for_lots(int level, int draws)
    {
        var random = new SeededRandom(12);
        int sections = CourseGenerator.DirtSections(random, level);
        var reference = new SeededRandom(12);
        double u = reference.NextDouble();
        for (int i = 1; i < draws; i++) reference.Next();
        Assert.Equal(reference.Next(), random.Next());
        // Here −1 marks the levels whose count comes from the second draw; for them just the range
        // 1 to 3 is checked.
        int expected = level switch
        {
            0 => 0,
            1 => u < 0.5 ? 0 : u < 0.97 ? 1 : 2,
            2 => u < 0.2 ? 0 : u < 0.8 ? 1 : u < 0.97 ? 2 : 3,
            _ => -1,
        };
        if (expected >= 0) Assert.Equal(expected, sections);
        else Assert.InRange(sections, 1, 3);
    }

    [Fact]
    public void Finishing_without_reversing_draws_nothing_for_the_direction()
    {
        // Picks a seed whose first draw, at least 0.5, leaves the direction as it is. One course
        // has that draw skipped by hand and the other lets Finish make it, so equal digests show
        // that the rest of the random stream lines up.
        int seed = Enumerable.Range(0, 100).First(s => new SeededRandom(s).NextDouble() >= 0.5);
        var kept = Loops.Course(Loops.Circle(600));
        var skipped = new SeededRandom(seed);
        skipped.NextDouble();
        CourseGenerator.Finish(kept, skipped, [], allowReverse: false);
        var reversible = Loops.Course(Loops.Circle(600));
        CourseGenerator.Finish(reversible, new SeededRandom(seed), [], allowReverse: true);
        Assert.Equal(CourseDigest.Of(kept), CourseDigest.Of(reversible));
    }

    [Fact]
    public void A_start_module_across_point_zero_puts_the_line_at_sixty_percent_of_it()
    {
        var loop = Loops.Circle(400);
        var course = Loops.Course(loop);
        // The module covers 380 … 399 and 0 … 79, so it wraps past the end of the arrays.
        for (int k = 380; k < 480; k++) course.ModuleAt[k % 400] = 0;
        CourseGenerator.Finish(course, new SeededRandom(1), [CourseModules.Start], allowReverse: false);
        // 100 points from 380: the line is 60 points in, at the old point 40.
        Assert.Equal(loop[40].X, course.Points[0].X, 4);
        Assert.Equal(loop[40].Y, course.Points[0].Z, 4);
        var start = Assert.Single(course.Modules);
        // Old point 40 becomes point 0, so the ends move from 380 and 79 to 340 and 39. To is the
        // module's last point, and From is greater than To when a module spans the line.
        Assert.Equal((340, 39, 0), (start.From, start.To, start.Index));
        Assert.Equal(0, course.Distance[0]);
        Assert.Equal(800, course.Length, 0);
    }

    [Fact]
    public void The_oval_starts_on_its_straightest_stretch()
    {
        var oval = CourseGenerator.Oval();
        CourseGenerator.PlainTrack(oval);
        CourseGenerator.Finish(oval, new SeededRandom(3), [], true);
        // The flattest parts of a 260 × 130 oval are the ends of its short axis.
        Assert.InRange(oval.Points[0].X, -12, 12);
        // Either end of the short axis will do, and the course may be reversed, hence the absolute
        // value.
        Assert.Equal(130, MathF.Abs(oval.Points[0].Z), 0);
        Assert.Empty(oval.Modules);
        Assert.All(oval.ModuleAt, m => Assert.Equal(-1, m));
    }

    [Fact]
    public void Gates_stand_every_150_metres_and_move_off_open_ground()
    {
        // A start module on points 0 … 9 puts the line at point 6, so every index below is 6 less after finishing.
        CourseData Pinned(params (int From, int To)[] openStretches)
        {
            var course = Loops.Course(Loops.Circle(650));
            for (int k = 0; k < 10; k++) course.ModuleAt[k] = 0;
            foreach (var (from, to) in openStretches)
                for (int k = from; k <= to; k++) course.Flags[k % 650] = ModuleFlags.Open;
            CourseGenerator.Finish(course, new SeededRandom(5), [CourseModules.Start], allowReverse: false);
            return course;
        }
        // 1300 m: nine gates at nearest(l × 650 / 9).
        Assert.Equal([0, 72, 144, 217, 289, 361, 433, 506, 578], Pinned().Checkpoints);
        // Open ground on 60 … 100 pushes gate 72 to 116; open ground on 560 … 649 pushes gate 578 past the line, so it goes.
        Assert.Equal([0, 116, 144, 217, 289, 361, 433, 506], Pinned((66, 106), (566, 655)).Checkpoints);

        // This ring is 300 m long, where a spacing of 150 m would give two gates; three are still
        // expected.
        var small = Loops.Course(Loops.Circle(150));
        CourseGenerator.Finish(small, new SeededRandom(5), [], allowReverse: false);
        Assert.Equal(3, small.Checkpoints.Length);
    }

    [Fact]
    public void Grid_slots_stand_in_pairs_of_rows_behind_the_line()
    {
        var course = CourseGenerator.Generate(3);
        // Slot 0 is 4 points, or 8 m, behind the line. The sideways offset is 22 % of the width at
        // the slot's own point, and its sign gives the side.
        Assert.Equal((course.Count - 4, -0.22f * course.Widths[course.Count - 4]), CourseGenerator.GridSlot(course, 0));
        Assert.Equal((course.Count - 16, 0.22f * course.Widths[course.Count - 16]), CourseGenerator.GridSlot(course, 7));
    }

    [Fact]
    public void Banks_lower_the_inside_of_every_bend()
    {
        foreach (bool right in new[] { true, false })
        {
            var course = Loops.Course(Loops.Circle(500, right));
            // The same −10 goes in for both directions, and the bend decides the sign that comes
            // out: +10 for a right-hand bend, −10 for a left-hand one.
            Array.Fill(course.Bank, -10f);
            CourseGenerator.Finish(course, new SeededRandom(2), [], allowReverse: false);
            Assert.All(course.Bank, b => Assert.Equal(right ? 10 : -10, b));
            Assert.True(course.Edge(100, right ? 5 : -5).Y < course.Points[100].Y);
        }
    }

    [Fact]
    public void Where_a_banked_bend_changes_hands_the_bank_fades_through_level()
    {
        // A peanut: its waists bend the other way from its ends.
        var dense = new List<Vector2>();
        for (int i = 0; i < 2000; i++)
        {
            double a = 2 * Math.PI * i / 2000;
            // The radius runs from 320 at the ends down to 80 at the waists, narrow enough to bend
            // inwards there.
            double r = 200 * (1 + 0.6 * Math.Cos(2 * a));
            dense.Add(new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))));
        }
        var course = Loops.Course(CourseGenerator.Resample(dense.ToArray(), 2).Loop);
        Array.Fill(course.Bank, 8f);
        CourseGenerator.Finish(course, new SeededRandom(2), [], allowReverse: false);

        int n = course.Count;
        float steepest = 0;
        // The modulo includes the step from the last point back to the first. The bank may change
        // by at most 1 per point, so going from 8 to −8 takes at least 16 points; the lower bound
        // of 0.5 shows that a fade does take place.
        for (int k = 0; k < n; k++) steepest = Math.Max(steepest, Math.Abs(course.Bank[(k + 1) % n] - course.Bank[k]));
        Assert.InRange(steepest, 0.5f, 1.001f);
        Assert.Contains(course.Bank, b => b == 8);
        Assert.Contains(course.Bank, b => b == -8);
    }

    [Fact]
    public void A_levelled_module_sits_at_one_height()
    {
        var course = Loops.Course(Loops.Circle(900));
        // Index 1 is Glass in the list passed below. Finish shifts the points, so the module is
        // found again through its placement.
        for (int k = 300; k < 380; k++) course.ModuleAt[k] = 1;
        CourseGenerator.Finish(course, new SeededRandom(6), [CourseModules.Start, Glass], allowReverse: false);
        var placement = course.Modules.Single(p => p.Index == 1);
        // The dirt bump is part of the point's height, so it is taken off before the levels are
        // compared.
        var heights = Enumerable.Range(0, 80).Select(l => course.Points[course.Wrap(placement.From + l)].Y - course.DirtBump[course.Wrap(placement.From + l)]).ToList();
        Assert.InRange(heights.Max() - heights.Min(), 0, 1e-3f);
    }

    [Fact]
    public void Jumps_keep_clear_of_each_other_gates_modules_dirt_and_the_line()
    {
        int jumps = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            var c = CourseGenerator.Generate(seed, 3, 458767);
            jumps += c.Jumps.Count;
            Assert.Equal(c.Jumps.OrderBy(j => j.Index), c.Jumps);
            foreach (var jump in c.Jumps)
            {
                float d = c.Distance[jump.Index];
                // Staying 150 m after the line and 60 m before it also keeps two jumps on either
                // side of the line at least 210 m apart, so plain differences in distance are
                // enough between jumps.
                Assert.InRange(d, 150, c.Length - 60);
                Assert.False(c.Dirt[jump.Index]);
                Assert.Equal((8f, 1f), (jump.Length, jump.Height));
                Assert.All(c.Jumps.Where(o => o != jump), o => Assert.True(MathF.Abs(c.Distance[o.Index] - d) >= 150));
                Assert.All(c.Checkpoints, g => Assert.True(MathF.Abs(c.Distance[g] - d) >= 25));
                for (int k = 0; k < c.Count; k++)
                    if (c.ModuleAt[k] >= 0) Assert.True(MathF.Abs(c.Distance[k] - d) >= 180);
            }
            float steepest = 0;
            for (int k = 0; k < c.Count; k++)
            {
                // MaxGrade leaves the dirt bumps out, so they are taken off both heights; the rise
                // is then divided by the 2 m between points.
                float here = c.Points[k].Y - c.DirtBump[k], next = c.Points[(k + 1) % c.Count].Y - c.DirtBump[(k + 1) % c.Count];
                steepest = MathF.Max(steepest, MathF.Abs(next - here) / 2);
            }
            Assert.Equal(steepest, c.MaxGrade, 4);
            Assert.Equal(0, c.Checkpoints[0]);
        }
        // Without a single jump the checks inside the loop would pass untested.
        Assert.True(jumps > 0, "some of these courses should have jumps");
    }
}
