/*
 * Checks the shape of themed course modules without building a scene. The path tests look a module
 * up by name, draw its path from a seeded random source and measure turn, lift, flags and width on
 * the sampled points. As a seed fixes the draws, a test can choose the side a module turns to, or
 * repeat the draws to learn a drawn size. The roof tests make a small straight course by hand and
 * ask the module which points it covers. Lengths are counted in points, which stand 2 m apart on a
 * path.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Scenery;

public class ThemedShapeTests
{
    private static CourseModule Module(string name) => CourseModules.Find(name)!;

    /// <summary>Signed degrees the path turns from its first to its last step, right positive.</summary>
    private static float TotalTurnDegrees(ModulePath path)
    {
        // Summing the signed angle of each step lets the total pass 360 degrees, which comparing
        // only the first and last directions could not show. From (0, 1) to (1, 0) the cross term
        // is 1 and the dot term 0, so that step adds +90. Fewer than three points give 0.
        float turned = 0;
        for (int k = 2; k < path.Count; k++)
        {
            var a = path.Points[k - 1] - path.Points[k - 2];
            var b = path.Points[k] - path.Points[k - 1];
            turned += MathF.Atan2(a.Y * b.X - a.X * b.Y, a.X * b.X + a.Y * b.Y) * 180 / MathF.PI;
        }
        return turned;
    }

    /// <summary>
    /// Finds a seed whose first draw falls on the wanted side: 0.5 and above is right. This works
    /// only while the module decides its side with its first draw. The comparison runs before the
    /// equality, so it reads (draw &gt;= 0.5) == right.
    /// </summary>
    private static int SeedWithSide(bool right) => Enumerable.Range(0, 100).First(s => new SeededRandom(s).NextDouble() >= 0.5 == right);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spiral_turns_three_times_210_degrees_one_way_and_winds_down_24_m(bool right)
    {
        var path = Module("Spiral descent").Path(new SeededRandom(SeedWithSide(right)));
        // Each arc is sampled in whole 2 m steps, which may cost or add up to 1 m / radius of turn.
        float slack = (1 / 40f + 1 / 80f + 1 / 120f) * 180 / MathF.PI;
        // The slack is about 2.6 degrees: 0.0458 radians from the three radii. Turns to the left
        // count as negative, so the sign is flipped to test both sides against the same range.
        Assert.InRange(TotalTurnDegrees(path) * (right ? 1 : -1), 630 - slack, 630 + slack);
        Assert.InRange(path.Lift.Min(), -24.01f, -23.5f);
        Assert.Equal(0, path.Lift[^1]);
    }

    [Fact]
    public void The_dam_crest_is_as_long_as_drawn_and_its_exit_passes_under_the_crest_end()
    {
        for (int seed = 0; seed < 10; seed++)
        {
            // A second source with the same seed repeats the module's own draws, side first and
            // crest length next. Another draw put before these in the module, or a changed order,
            // would make the values differ here.
            var draws = new SeededRandom(seed);
            bool left = draws.NextDouble() < 0.5;
            float crest = 60 * (float)draws.NextDouble() + 170;
            var path = Module("Dam").Path(new SeededRandom(seed));

            // The climb ends exactly at 16 m and the crest holds it until the first turn starts easing down.
            var onCrest = Enumerable.Range(0, path.Count).Where(k => path.Lift[k] == 16).ToList();
            // A crest of 205 m has 102.5 steps of 2 m, rounded to the even 102, and so 103 points,
            // as both ends count.
            Assert.Equal(MathF.Round(crest / 2, MidpointRounding.ToEven) + 1, onCrest.Count);
            // Last index minus first equals count minus one only if the crest is a single run
            // without gaps.
            Assert.Equal(onCrest.Count - 1, onCrest[^1] - onCrest[0]);

            Assert.InRange(TotalTurnDegrees(path) * (left ? -1 : 1), 360 - 4, 360 + 4);
            var end = path.Points[onCrest[^1]];
            // Only the last 20 points, some 38 m of exit, are searched, since the road next to the
            // crest's end would otherwise always be nearest.
            float under = path.Points.Skip(path.Count - 20).Min(p => Vector2.Distance(p, end));
            Assert.True(under < 20, $"the exit should pass near the crest end, nearest {under:0.0} m");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overpass_bridge_crosses_its_own_first_straight_8_m_up_without_barriers(bool right)
    {
        var path = Module("Overpass").Path(new SeededRandom(SeedWithSide(right)));
        // Collapses equal neighbouring flags into one entry, so the order of the sections can be
        // checked whatever their lengths.
        var runs = new List<ModuleFlags>();
        foreach (var flags in path.Flags)
            if (runs.Count == 0 || runs[^1] != flags) runs.Add(flags);
        var bridge = ModuleFlags.Bridge;
        Assert.Equal([ModuleFlags.None, bridge, bridge | ModuleFlags.NoBarrier, bridge, ModuleFlags.None], runs);

        int firstBridge = path.Flags.IndexOf(bridge);
        var open = Enumerable.Range(0, path.Count).Where(k => path.Flags[k].HasFlag(ModuleFlags.NoBarrier)).ToList();
        // 30 m without barriers, over the first 130 m of road.
        Assert.InRange(open.Count, 14, 16);
        var middle = open[open.Count / 2];
        // The search stops before the first bridge point; otherwise the nearest point to the
        // middle of the bridge would be that point itself.
        int below = Enumerable.Range(0, firstBridge).MinBy(k => Vector2.Distance(path.Points[k], path.Points[middle]));
        Assert.True(Vector2.Distance(path.Points[below], path.Points[middle]) < 4);
        Assert.InRange(path.Lift[middle] - path.Lift[below], 7.9f, 8.01f);
        Assert.InRange(TotalTurnDegrees(path) * (right ? 1 : -1), 360 - 3, 360 + 3);
    }

    // Name, floor widening and neck flags of each area.
    [Theory]
    [InlineData("Desert dunes", 110, 10)]
    [InlineData("Snowy tundra", 110, 10)]
    [InlineData("Caves", 50, 10)]
    [InlineData("Theme park", 90, 10)]
    [InlineData("Old town", 60, 0)]
    [InlineData("Harbor", 130, 0)]
    [InlineData("Salt flats", 170, 10)]
    [InlineData("Stadium", 150, 10)]
    [InlineData("Crystal cave", 100, 10)]
    public void An_area_is_a_70_m_neck_a_widened_open_floor_and_a_70_m_neck(string name, float widen, int neck)
    {
        var path = Module(name).Path(new SeededRandom(5));
        // The attribute passes the flags as a plain number, so renumbering ModuleFlags means
        // changing the data rows too.
        var neckFlags = (ModuleFlags)neck;
        const ModuleFlags Floor = ModuleFlags.NoRoad | ModuleFlags.NoWalls | ModuleFlags.Open;
        // The 30 m plain lead of the smoothing comes first: 15 points after the origin, then 35 of neck.
        Assert.All(Enumerable.Range(1, 15), k => Assert.Equal(ModuleFlags.None, path.Flags[k]));
        Assert.All(Enumerable.Range(16, 35), k => Assert.Equal(neckFlags, path.Flags[k]));
        // Index 51 follows the origin, 15 lead points and 35 neck points. Equality is exact here,
        // so no further flag may be set on the floor.
        Assert.Equal(Floor, path.Flags[51]);
        Assert.All(Enumerable.Range(path.Count - 15, 15), k => Assert.Equal(ModuleFlags.None, path.Flags[k]));
        // The exit mirrors the entry: 35 neck points, 70 m, and then the 15 plain ones. There is
        // no extra origin point at this end, hence 50 and not 51.
        Assert.All(Enumerable.Range(path.Count - 50, 35), k => Assert.Equal(neckFlags, path.Flags[k]));
        Assert.Equal(widen, path.WidthDelta.Max(), 3);
        Assert.True(Module(name).IsArea);
        // Twenty points from the end lies within the exit neck, where the racing line must already
        // be back at zero offset.
        Assert.Equal(0, path.Line[^20]);
    }

    /// <summary>
    /// Builds a straight course along X with one point per metre. The height given is that of the
    /// road; the land there is height minus lift.
    /// </summary>
    private static CourseData Course(int count, Func<int, float> height, Func<int, float> lift)
    {
        var course = new CourseData { Points = new Vector3[count], Lift = new float[count] };
        for (int i = 0; i < count; i++)
        {
            course.Points[i] = new Vector3(i, height(i), 0);
            course.Lift[i] = lift(i);
        }
        return course;
    }

    [Fact]
    public void The_caves_roof_their_first_and_last_35_points_also_across_the_loop_start()
    {
        var course = Course(400, _ => 0, _ => 0);
        var caves = Module("Caves");
        // 150 points from 320 round to 69.
        var placement = new CourseData.Placement(caves, 320, 69, 1);
        // The index k counts from the placement's start, not along the course: k = 80 is course
        // point 0, after points 320 to 399.
        var roofed = Enumerable.Range(0, 150).Where(k => caves.Roofed(course, placement, k)).ToList();
        Assert.Equal([.. Enumerable.Range(0, 35), .. Enumerable.Range(115, 35)], roofed);
    }

    [Fact]
    public void The_glass_tunnel_roofs_its_approaches_down_to_8_2_m_under_the_land()
    {
        // The land is 2 m high at the middle point (road 16 m below it); roofed while above 2 − 8.2 = −6.2 m.
        float[] heights = [2, -6, -6.1f, -6.3f, -16, -16, -7, -6.19f, 1];
        // Point 4 is the middle of 0 to 8; its road at -16 with a lift of -18 puts the land at 2.
        // Points 2 and 3, at -6.1 and -6.3, stand on either side of the limit.
        var course = Course(20, i => i < heights.Length ? heights[i] : 0, i => i == 4 ? -18 : 0);
        var tunnel = Module("Glass tunnel");
        var placement = new CourseData.Placement(tunnel, 0, 8, 1);
        var roofed = Enumerable.Range(0, heights.Length).Select(k => tunnel.Roofed(course, placement, k));
        Assert.Equal([true, true, true, false, false, false, false, true, true], roofed);
        Assert.False(Module("Overpass").Roofed(course, placement, 3));
    }

    [Theory]
    [InlineData("Salt flats")]
    [InlineData("Crystal cave")]
    [InlineData("Coastal cliff")]
    [InlineData("Dam")]
    [InlineData("Waterfall")]
    [InlineData("Volcano rim")]
    [InlineData("Rally stage")]
    [InlineData("Spiral descent")]
    [InlineData("Mountain pass")]
    public void Nine_modules_stripe_their_walls_in_two_colours(string name)
    {
        var colours = Module(name).WallColors;
        Assert.NotNull(colours);
        Assert.Equal(2, colours.Length);
        Assert.NotEqual(colours[0], colours[1]);
        // With the nine names above each having colours, a total of nine shows that no other
        // module has them. A newly striped module needs a data row and a higher count.
        Assert.Equal(9, CourseModules.All.Count(m => m.WallColors != null));
    }
}
