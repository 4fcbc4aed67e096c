using Tarnwick.Game;
using Tarnwick.Workbench;
using Xunit;

namespace Tarnwick.Tests.Course;

public class GroundOverRoadTests
{
    /// <summary>
    /// Courses where the ground stood over the road: on seed 2222 a mountain pass's peaks rose 21 m over the
    /// overpass's raised road and bots stopped against the hill, on seeds 3 and 14 the ground covered that road by
    /// about 1 m, and on seeds 13 and 17 the bank under the volcano rim's approach heaped 3 m over the edge of its
    /// exit beside it. Rays down across the road at every point must meet the road before the ground.
    /// </summary>
    [Theory]
    [InlineData(2222, "6,8,28,2")]
    [InlineData(3, "8,6,21,25")]
    [InlineData(14, "8,1,27,16")]
    [InlineData(13, "14,17,23,5")]
    [InlineData(17, "17,23,18,3")]
    public void No_ground_stands_over_the_road(int seed, string plan)
    {
        var course = CourseGenerator.Generate(seed, 1, -1, CourseReport.ParsePlan(plan));
        var builder = RaceBench.Build(course, seed);

        var stretches = RoadGroundScan.Stretches(course, RoadGroundScan.Read(builder));
        Assert.True(stretches.Count == 0, string.Join("; ", stretches.Select(s =>
            $"points {s.From}-{s.To} ({s.What}): ground {s.Over:0.00} m over the road at point {s.At}")));
    }
}
