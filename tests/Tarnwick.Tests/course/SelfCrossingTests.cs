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
