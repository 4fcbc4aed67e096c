/*
 * Checks what ModuleSite tells a module about its own stretch of road: its sample points, the
 * easing at its ends, the ground below, nearby roads and fog zones. Site builds a circular course
 * with one placement marked on it, and the tests query the result. No terrain is added to the
 * scene, so ground queries take their fallback.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

public class ModuleSiteTests
{
    /// <summary>
    /// A placement needs some module. These tests set the placement directly and ask for no path,
    /// so Path throws to expose a stray call.
    /// </summary>
    private sealed class Plain : CourseModule
    {
        public override string Name => "Plain";
        public override ModulePath Path(SeededRandom random) => throw new NotSupportedException();
    }

    /// <summary>
    /// Marks the points from `from` through `to` with 0, the same number the placement carries.
    /// Both must lie in 0 to count − 1: k runs on past the seam and is wrapped before it is
    /// compared, so a `to` outside the loop would never be met.
    /// </summary>
    private static (ModuleSite Site, Scene Scene) Site(int from, int to, int count = 200)
    {
        var scene = new Scene();
        var course = Loops.Course(Loops.Circle(count));
        course.Widths = Enumerable.Repeat(12f, count).ToArray();
        course.Tangents = new Vector3[count];
        var placement = new CourseData.Placement(new Plain(), from, to, 0);
        course.Modules.Add(placement);
        for (int k = from; ; k++)
        {
            course.ModuleAt[course.Wrap(k)] = 0;
            if (course.Wrap(k) == to) break;
        }
        var root = new GameObject(scene, "Course 1").Transform;
        return (new ModuleSite { Course = course, Placement = placement, Root = root, Random = new SeededRandom(1) }, scene);
    }

    [Theory]
    [InlineData(10, 50, 41)]
    [InlineData(190, 9, 20)]
    [InlineData(7, 7, 1)]
    public void SamplesRunFromTheFirstPointThroughTheLastAcrossTheSeam(int from, int to, int count)
    {
        // From 190 to 9 on 200 points is ten points before the seam and ten after it, 20 in all;
        // equal ends give one sample.
        var (site, _) = Site(from, to);
        Assert.Equal(count, site.SampleCount);
        var samples = site.Samples().ToList();
        Assert.Equal(count, samples.Count);
        Assert.Equal(from, samples[0]);
        Assert.Equal(to, samples[^1]);
        Assert.Equal(site.Course.Wrap(from + count - 1), site.At(count - 1));
    }

    [Fact]
    public void EaseRisesFromBothEnds()
    {
        var (site, _) = Site(0, 100);
        Assert.Equal(0, site.Ease(0, 20));
        Assert.Equal(0, site.Ease(100, 20));
        // Points lie 2 m apart, so 10 points cover the 20 m ease and 5 points reach half of it.
        Assert.Equal(1, site.Ease(10, 20));
        Assert.Equal(1, site.Ease(50, 20));
        Assert.Equal(0.5f, site.Ease(5, 20), 5);
        Assert.Equal(0.5f, site.Ease(95, 20), 5);
    }

    [Fact]
    public void GroundFallsBackWithoutATerrain()
    {
        var (site, _) = Site(0, 100);
        var p = new Vector3(1000, 3, 1000);
        Assert.Equal(3, site.GroundY(p));
        Assert.Equal(5, site.GroundY(p, 5));
        Assert.True(site.HasGround(p));
    }

    [Fact]
    public void NearOtherRoadSkipsTheModulesOwnRoad()
    {
        var (site, _) = Site(0, 100);
        var course = site.Course;
        var own = course.Points[50];
        Assert.False(site.NearOtherRoad(own));
        Assert.True(site.NearAnyRoad(own));
        // 12 m road: half 6 + 0.5 + margin 2 gives 8.5 m around the even point 150.
        var other = course.Points[150];
        // Points 50 and 150 lie opposite each other on the circle, so this direction leads
        // straight out and no other stretch of road comes nearer than point 150.
        var outward = (other - course.Points[50]).Normalized;
        Assert.True(site.NearOtherRoad(other + outward * 1));
        Assert.False(site.NearOtherRoad(other + outward * 9));
    }

    [Fact]
    public void FogZonesAddThemselvesToTheRootOnce()
    {
        var (site, _) = Site(0, 100);
        site.Fog([new Vector3(0, 0, 0)], 10, Color.Gray, 0.05f);
        // The first call creates the FogZones component on the root; this one has to find it and
        // append its zone.
        site.Fog([new Vector3(50, 0, 0)], 10, Color.Red, 0.05f, 3);
        var zones = site.Root.GameObject.GetComponent<FogZones>()!;
        Assert.Equal(2, zones.Zones.Count);
        Assert.Single(site.Root.GameObject.GetComponents<FogZones>());
    }
}
