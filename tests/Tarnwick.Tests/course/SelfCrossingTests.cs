using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

// Cars share block meshes, materials and surface lookups with the other car tests.
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class SelfCrossingTests
{
    private const int Overpass = 8;
    private const int Dam = 21;
    private const int Volcano = 23;

    // On this course the volcano's exit once ran 3.3 m under its own approach, and bots piled up there.
    private const int TrappedSeed = 991876;

    /// <summary>
    /// Wherever a module's road passes over itself on the strength of its lifts, the finished heights keep that
    /// clearance: the hills must not eat it.
    /// </summary>
    [Theory]
    [InlineData(TrappedSeed, Volcano)]
    [InlineData(7, Volcano)]
    [InlineData(20261229, Volcano)]
    [InlineData(5, Overpass)]
    [InlineData(4, Dam)]
    public void A_road_over_its_own_module_keeps_the_bridge_clearance(int seed, int module)
    {
        var course = CourseGenerator.Generate(seed, 0, -1, [module]);
        var placement = course.Modules.Single(p => p.Module == CourseModules.All[module]);
        var points = new List<int>();
        for (int k = placement.From; k != placement.To; k = course.Wrap(k + 1)) points.Add(k);

        int crossings = 0;
        foreach (int a in points)
            foreach (int b in points)
            {
                var pa = course.Points[a];
                var pb = course.Points[b];
                float apart = new Vector2(pa.X - pb.X, pa.Z - pb.Z).Length;
                bool overlapping = apart < (course.Widths[a] + course.Widths[b]) / 2;
                if (!overlapping || course.Lift[a] - course.Lift[b] < CourseGenerator.BridgeClearance) continue;
                crossings++;
                Assert.True(pa.Y - pb.Y >= CourseGenerator.BridgeClearance - 0.01f,
                    $"point {a} stands only {pa.Y - pb.Y:0.0} m over point {b}");
            }
        Assert.True(crossings > 0, "the module never passed over itself");
    }

    /// <summary>
    /// Courses of the crossing scan where the splicer let a module pass over free road or over itself on the lifts
    /// alone and the hills then brought the finished roads within 0.7 to 6.4 m of each other: the spiral's loop over
    /// free road (seed 7, the plan 9, 25, 18, 1) and over its own climb (seed 96), the waterfall over free road
    /// (seed 492), and a 12-module course (seed 179).
    /// </summary>
    [Theory]
    [InlineData(7, 4)]
    [InlineData(96, 4)]
    [InlineData(413, 4)]
    [InlineData(492, 4)]
    [InlineData(944, 4)]
    [InlineData(179, 12)]
    public void Roads_that_cross_on_their_lifts_keep_the_bridge_clearance_on_the_finished_heights(int seed, int modules)
    {
        var plan = CourseModules.MakePlan(new SeededRandom(seed), CourseModules.AllMask, modules);
        var course = CourseGenerator.Generate(seed, 1, -1, plan);

        Assert.NotEmpty(Tarnwick.Workbench.CrossingScan.LowPairs(course, float.MaxValue));
        var low = Tarnwick.Workbench.CrossingScan.LowCrossings(course);
        Assert.True(low.Count == 0, string.Join("; ", low.Select(c =>
            $"points {c.FromA}-{c.ToA} ({c.WhatA}) and {c.FromB}-{c.ToB} ({c.WhatB}) only {c.Gap:0.00} m apart")));
    }

    /// <summary>
    /// Free road crossing a dam's crest or a volcano's rim was levelled with it to their average height, which
    /// pulled part of the module off level: the dam by 0.30 m (seed 1414), the rim by 1.16 m (seed 94). The free
    /// road moves instead, and the crossing keeps its clearance.
    /// </summary>
    [Theory]
    [InlineData(1414, "11,21,2,9")]
    [InlineData(94, "25,23,21,8")]
    public void Free_road_crossing_a_levelled_module_leaves_it_level(int seed, string plan)
    {
        var course = CourseGenerator.Generate(seed, 1, -1, Tarnwick.Workbench.CourseReport.ParsePlan(plan));

        Assert.NotEmpty(CourseGenerator.LiftCrossings(course));
        foreach (var (name, spread) in Tarnwick.Workbench.CrossingScan.LevelSpreads(course))
            Assert.True(spread < 0.001f, $"{name}: road height less lift spreads {spread:0.000} m");
        Assert.Empty(Tarnwick.Workbench.CrossingScan.LowCrossings(course));
    }

    [Fact]
    public void Bots_drive_out_of_the_volcano_under_its_approach_without_being_reset()
    {
        const int Bots = 3;
        var course = CourseGenerator.Generate(TrappedSeed, 0, -1, [Volcano]);
        var track = RaceBench.Build(course, TrappedSeed);
        var results = RaceBench.Race(track, Bots, 1, 300f);

        foreach (var r in results)
        {
            Assert.True(r.Finished, $"bot {r.Slot} stopped at point {r.Sample} after {r.Best:0} m");
            Assert.True(r.Resets <= 1, $"bot {r.Slot} was reset {r.Resets} times as stuck");
        }
    }
}
