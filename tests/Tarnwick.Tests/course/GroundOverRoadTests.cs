using Tarnwick.Game;
using Tarnwick.Workbench;
using Xunit;

namespace Tarnwick.Tests.Course;

public class GroundOverRoadTests
{
    /// <summary>
    /// Courses where the ground rose through the overpass's raised road: on seed 2222 a mountain pass's peaks stood
    /// 21 m over the bridge and bots stopped against the hill; on the others the ground covered it by about 1 m.
    /// Rays down across the road at every point must meet the road before the ground.
    /// </summary>
    [Theory]
    [InlineData(2222, "6,8,28,2")]
    [InlineData(3, "8,6,21,25")]
    [InlineData(14, "8,1,27,16")]
    public void No_ground_stands_over_the_overpass_road(int seed, string plan)
    {
        var course = CourseGenerator.Generate(seed, 1, -1, CourseReport.ParsePlan(plan));
        var builder = RaceBench.Build(course, seed);

        var stretches = RoadGroundScan.Stretches(course, RoadGroundScan.Read(builder));
        Assert.True(stretches.Count == 0, string.Join("; ", stretches.Select(s =>
            $"points {s.From}-{s.To} ({s.What}): ground {s.Over:0.00} m over the road at point {s.At}")));
    }
}
