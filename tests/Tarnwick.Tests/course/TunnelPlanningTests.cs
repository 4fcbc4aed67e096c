using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

// Free points of these rings are flagged Bridge where they are not under test: a bridge never lies under a
// mountain, so only the module roofs decide the tunnels whatever the terrain makes of the ring.
[Collection(SurfacesCollection.Name)]
public class TunnelPlanningTests
{
    private const int N = 400;

    private static CourseData RingWithModule(int from, int to, int roofFirst, int roofLast)
    {
        var course = Loops.Ring(N);
        for (int k = 0; k < N; k++) course.Flags[k] = ModuleFlags.Bridge;
        var placement = new CourseData.Placement(new RoofedModule(roofFirst, roofLast), from, to, 0);
        course.Modules.Add(placement);
        for (int j = 0; j <= course.Wrap(to - from); j++)
        {
            int k = course.Wrap(from + j);
            course.ModuleAt[k] = 0;
            course.Flags[k] = ModuleFlags.None;
        }
        return course;
    }

    private static CourseBuilder Build(CourseData course)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var builder = new GameObject(scene, "Race course").AddComponent<CourseBuilder>();
        builder.Build(course, 3);
        return builder;
    }

    private static int[] TunnelPoints(CourseData course) => [.. Enumerable.Range(0, course.Count).Where(k => course.Tunnel[k])];

    [Theory]
    [InlineData(6, 0)]
    [InlineData(7, 7)]
    [InlineData(11, 11)]
    public void A_covered_run_becomes_a_tunnel_from_seven_points(int roofed, int tunnel)
    {
        var course = RingWithModule(100, 140, 10, 10 + roofed - 1);
        var builder = Build(course);
        Assert.Equal(tunnel, TunnelPoints(course).Length);
        if (tunnel > 0) Assert.Equal((110, 110 + roofed - 1), Assert.Single(builder.TunnelRuns));
        else Assert.Empty(builder.TunnelRuns);
    }

    [Fact]
    public void A_run_across_the_last_point_is_recorded_past_it()
    {
        var course = RingWithModule(390, 20, 5, 15);
        var builder = Build(course);
        Assert.Equal((395, 405), Assert.Single(builder.TunnelRuns));
        Assert.Equal([0, 1, 2, 3, 4, 5, 395, 396, 397, 398, 399], TunnelPoints(course));
    }

    [Fact]
    public void A_course_covered_everywhere_gets_no_tunnel_and_keeps_its_dirt_and_jumps()
    {
        var course = RingWithModule(0, N - 1, 0, N - 1);
        for (int k = 50; k < 90; k++) course.Dirt[k] = true;
        course.Jumps.Add(new CourseData.Jump(120, 6, 1));
        var builder = Build(course);
        Assert.Empty(builder.TunnelRuns);
        Assert.Empty(TunnelPoints(course));
        Assert.Equal(40, course.Dirt.Count(d => d));
        Assert.Single(course.Jumps);
    }

    [Theory]
    [InlineData(188, false)]
    [InlineData(187, true)]
    public void Dirt_ending_within_twelve_points_of_a_tunnel_turns_back_into_road(int end, bool kept)
    {
        // The tunnel runs over points 200 … 210.
        var course = RingWithModule(195, 215, 5, 15);
        for (int k = 150; k <= end; k++)
        {
            course.Dirt[k] = true;
            course.DirtBump[k] = 0.3f;
            course.Points[k] += Vector3.Up * 0.3f;
        }
        Build(course);
        Assert.Equal(200, TunnelPoints(course)[0]);
        for (int k = 150; k <= end; k++)
        {
            Assert.Equal(kept, course.Dirt[k]);
            Assert.Equal(kept ? 0.3f : 0f, course.DirtBump[k]);
            Assert.Equal(kept ? 0.3f : 0f, course.Points[k].Y, 5);
        }
    }

    [Theory]
    [InlineData(161, false)]
    [InlineData(160, true)]
    [InlineData(230, false)]
    [InlineData(231, true)]
    public void Jumps_within_twenty_points_before_or_thirty_nine_after_a_tunnel_point_are_dropped(int index, bool kept)
    {
        // The tunnel runs over points 200 … 210: a jump 39 points before it or 20 after it goes.
        var course = RingWithModule(195, 215, 5, 15);
        course.Jumps.Add(new CourseData.Jump(index, 6, 1));
        var builder = Build(course);
        Assert.Equal(kept ? 1 : 0, course.Jumps.Count);
        Assert.Equal(kept, builder.Root!.Find("Kickers") != null);
    }

    /// <summary>
    /// Plain road far from every module lies under the mountain ridge, which would end a roof's run-on at a mountain
    /// tunnel. Here the loop folds back on itself 16 m apart: the plain road 121 … 420 runs beside a second, unroofed
    /// module on the return leg, whose road edge stays 10.5 m away, so the ridge there stays below the tunnel cover.
    /// </summary>
    private static CourseData PlainBesideAModule()
    {
        var course = Loops.Road(Loops.Stadium(16, 900));
        int n = course.Count;
        for (int k = 0; k < n; k++) course.Flags[k] = ModuleFlags.Bridge;
        Place(new RoofedModule(10, 20), 100, 120, 0);
        // The far turn, the return leg and the near turn.
        Place(new RoofedModule(1, 0), 430, n - 1, 1);
        for (int k = 121; k <= 420; k++) course.Flags[k] = ModuleFlags.None;
        return course;

        void Place(CourseModule module, int from, int to, int index)
        {
            course.Modules.Add(new CourseData.Placement(module, from, to, index));
            for (int k = from; k <= to; k++)
            {
                course.ModuleAt[k] = index;
                course.Flags[k] = ModuleFlags.None;
            }
        }
    }

    [Theory]
    [InlineData(ModuleFlags.None, 170)]
    [InlineData(ModuleFlags.Bridge, 120)]
    public void A_roof_at_a_module_end_runs_on_fifty_points_unless_a_bridge_comes_first(ModuleFlags atFour, int last)
    {
        var course = PlainBesideAModule();
        course.Flags[125] = atFour;
        Build(course);
        var tunnel = TunnelPoints(course);
        Assert.Equal(110, tunnel[0]);
        Assert.Equal(last, tunnel[^1]);
        Assert.Equal(last - 110 + 1, tunnel.Length);
    }
}
