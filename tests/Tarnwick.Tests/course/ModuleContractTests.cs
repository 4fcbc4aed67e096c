/*
 * Fixes the small rules that course modules and the code around them rely on: how many random
 * draws the helpers take, how indexes wrap round the loop, how a point leads to its module, and
 * how banks and terrain features shape heights. The tests build bare CourseData objects holding
 * just the arrays the call under test needs.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Course;

public class ModuleContractTests
{
    [Fact]
    public void Range_returns_its_end_for_an_empty_range_but_still_draws()
    {
        var random = new SeededRandom(11);
        Assert.Equal(4.5f, CourseModule.Range(random, 4.5f, 4.5f));
        float side = CourseModule.Side(random);
        // The reference skips the draw Range took, then uses the second for the side. Equal third
        // values prove that two draws were taken in all, so later random choices stay in step.
        var reference = new SeededRandom(11);
        reference.NextDouble();
        Assert.Equal(reference.NextDouble() < 0.5 ? -1 : 1, side);
        Assert.Equal(reference.Next(), random.Next());
    }

    [Fact]
    public void Wrap_runs_over_the_loop_both_ways()
    {
        var course = new CourseData { Points = new Vector3[10] };
        Assert.Equal(9, course.Wrap(-1));
        Assert.Equal(0, course.Wrap(10));
        Assert.Equal(7, course.Wrap(-13));
    }

    [Fact]
    public void Placements_are_found_by_index_and_free_points_have_none()
    {
        var module = CourseModules.All[0];
        // The 4s match the placement's last argument, not its place in Modules, which holds one
        // entry. Point 0 is −1 although it lies between 8 and 2, so the lookup goes by this array.
        var course = new CourseData { Points = new Vector3[10], ModuleAt = [-1, 4, 4, -1, -1, -1, -1, -1, 4, 4] };
        course.Modules.Add(new CourseData.Placement(module, 8, 2, 4));
        Assert.Null(course.PlacementOf(0));
        Assert.Null(course.ModuleOf(3));
        Assert.Same(module, course.ModuleOf(1));
        var placement = course.PlacementOf(9)!;
        var walked = new List<int>();
        // The end is tested after the point is added, because the stretch wraps from 9 to 0 and a
        // plain i <= To would stop at once.
        for (int i = placement.From; ; i = course.Wrap(i + 1))
        {
            walked.Add(i);
            if (i == placement.To) break;
        }
        Assert.Equal([8, 9, 0, 1, 2], walked);
    }

    [Fact]
    public void A_positive_bank_lowers_the_right_edge()
    {
        var course = new CourseData
        {
            Points = [new Vector3(1, 5, 2)],
            Tangents = [new Vector3(0, 0, 1)],
            Bank = [45],
        };
        Assert.Equal(course.Points[0], course.Edge(0, 0));
        // The sideways step stays a full 2 m, x = 1 + 2, and the height changes by 2 × tan 45°: 5
        // − 2 = 3 on the right and 7 on the left.
        var right = course.Edge(0, 2);
        Assert.Equal(3, right.X, 5);
        Assert.Equal(3, right.Y, 4);
        Assert.Equal(7, course.Edge(0, -2).Y, 4);
        course.Bank[0] = 0;
        Assert.Equal(5, course.Edge(0, 3).Y);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 10, 0)]
    [InlineData(0, 12, 0)]
    [InlineData(1, 9.9, 1)]
    [InlineData(0.5, 4.9, 1)]
    [InlineData(0.5, 7.5, 0.5)]
    public void Feature_shape_falls_smoothly_from_its_flat_top_to_its_radius(float flat, float distance, float expected)
    {
        // Flat is a share of the radius: 0.5 of 10 m keeps the top level to 5 m, and 7.5 m is
        // halfway down the slope, which gives 0.5.
        var feature = new TerrainFeature { Center = new Vector2(3, 4), Radius = 10, Flat = flat, Height = 2 };
        Assert.Equal(expected, feature.Shape(3 + distance, 4), 5);
    }

    [Fact]
    public void A_smooth_feature_lifts_by_its_shape_and_a_basin_lifts_nothing()
    {
        var feature = new TerrainFeature { Center = Vector2.Zero, Radius = 10, Height = 3 };
        float s = feature.Shape(6, 0);
        Assert.Equal(Math.Pow(s, 1.25) * 3, feature.Lift(6, 0), 4);
        // The centre is where an ordinary feature lifts most, so zero here shows that Basin
        // switches the lift off.
        Assert.Equal(0, (feature with { Basin = true }).Lift(0, 0));
        Assert.Equal(0, feature.Lift(10, 0));
    }
}
