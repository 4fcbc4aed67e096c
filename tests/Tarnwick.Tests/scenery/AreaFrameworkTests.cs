using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Course;

namespace Tarnwick.Tests.Scenery;

public class AreaFrameworkTests
{
    /// <summary>An area whose raw floor relief is 10 m everywhere.</summary>
    private sealed class Plateau(float hills) : AreaModule
    {
        public override string Name => "Plateau";
        public override float BoundaryHeight => hills;
        public override Color FloorPaint => new(0, 1, 0, 0);
        public override Color BoundaryPaint => new(0, 0, 1, 0);
        protected override void Shape(PathBuilder path, SeededRandom random, float width) => path.Straight(100, width);
        protected override float FloorHeight(CourseData course, GroundQuery query) => 10;
    }

    private static CourseData Course()
    {
        var course = Loops.Ring(400);
        course.Line[150] = 3;
        return course;
    }

    private static readonly CourseData.Placement Nowhere = new(new Plateau(22), 0, 299, 0);

    public static TheoryData<string, int, float, float, float, float> Grounds => new()
    {
        // Mid-floor, 30 m and more off the racing line, 6 m and more inside the edge: the full relief.
        { "open floor", 150, 40, -20, 1000, 10 },
        // On the racing line (3 m right at that point) the relief falls to 12 %.
        { "racing line", 150, 3, -20, 1000, 1.2f },
        // 40 m from the module's end is inside the neck: no relief at all.
        { "neck", 20, 40, -20, 1000, 0 },
        // 3 m inside the floor's edge: half the edge fade.
        { "near the edge", 150, 40, -3, 1000, 5 },
        // Exactly on the edge counts as outside, where the hills start from nothing.
        { "on the edge", 150, 40, 0, 1000, 0 },
        // Beside another road the hills stay flat.
        { "beside another road", 150, 80, 30, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_ground_of_an_area_follows_its_fades(string where, int step, float across, float edge, float otherEdge, float expected)
    {
        var course = Course();
        var query = new GroundQuery(step, step, 300, across, 50, edge, otherEdge, new Vector2(0, 0), 0);
        Assert.True(Math.Abs(expected - Nowhere.Module.Ground(course, Nowhere, query)) < 0.001f, where);
    }

    [Fact]
    public void An_area_without_hills_is_flat_outside_and_paints_inside_and_outside_apart()
    {
        var course = Course();
        var flat = new CourseData.Placement(new Plateau(0), 0, 299, 0);
        var outside = new GroundQuery(150, 150, 300, 80, 50, 30, 1000, new Vector2(5, 9), 0);
        var inside = outside with { Edge = -10 };
        Assert.Equal(0, flat.Module.Ground(course, flat, outside));
        // With hills, 30 m past the edge, far from roads and ends, the ring rises (its noise is 0.55…1.45 of 22 m).
        Assert.InRange(Nowhere.Module.Ground(course, Nowhere, outside), 0.55f * 22 * 0.5f, 1.45f * 22);
        Assert.Equal(new Color(0, 0, 1, 0), flat.Module.PaintAt(course, flat, outside));
        Assert.Equal(new Color(0, 1, 0, 0), flat.Module.PaintAt(course, flat, inside));
    }

    [Fact]
    public void Spots_far_off_a_narrow_floor_yield_nothing_but_still_draw()
    {
        var course = Course();
        for (int i = 0; i < 300; i++) course.Flags[i] = ModuleFlags.Open;
        var site = new ModuleSite { Course = course, Placement = Nowhere, Random = new SeededRandom(9) };
        Assert.Empty(AreaModule.Spots(site, 40, clearOfLine: 100));

        // One integer draw per attempt, and a range draw for each attempt that lands on the open floor (past 110 m).
        var reference = new SeededRandom(9);
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int k = reference.Next(300);
            if (2 * Math.Min(k, 299 - k) > 110) reference.NextDouble();
        }
        Assert.Equal(reference.Next(), site.Random.Next());
    }
}
