using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road that dives 18 m under a round lake, through a glass tube, and back up.</summary>
public sealed class GlassTunnelModule : CourseModule
{
    /// <summary>Metres the road dives below the land.</summary>
    public const float Depth = 18;

    /// <summary>Height of the tube's arch, m.</summary>
    public const float TubeHeight = 6.5f;

    /// <summary>Metres the water surface lies below the land.</summary>
    public const float WaterBelowLand = 1.2f;

    public const float LakeRadius = 175;

    public override string Name => "Glass tunnel";
    public override bool LevelGround => true;
    public override float Valley => 110;
    public override float GroundReach => 400;

    public override ModulePath Path(SeededRandom random)
    {
        // Each arc draws its radius, its angle, then its own side: the two may turn either way.
        var path = new PathBuilder(0).Straight(20, 0, 0).Rise(150, -Depth, 0);
        path.Arc(Range(random, 90, 120), Range(random, 35, 50) * Side(random), 0, 0).Straight(30, 0, 0);
        path.Arc(Range(random, 90, 120), Range(random, 35, 50) * Side(random), 0, 0);
        return path.Rise(150, 0, 0).Straight(20, 0, 0).Build(14, ModuleFlags.NoWalls);
    }

    /// <summary>The lake's centre: the road point halfway through the placement, at its road height.</summary>
    public static Vector3 Center(CourseData course, CourseData.Placement placement) =>
        course.Points[Middle(course, placement)];

    /// <summary>The land height at the lake: the base height of the middle point, under the module's lift.</summary>
    public static float Land(CourseData course, CourseData.Placement placement)
    {
        int middle = Middle(course, placement);
        return course.Points[middle].Y - course.Lift[middle];
    }

    /// <summary>The lake basin, its bed 1.2 m below the road's lowest point.</summary>
    public override void Features(CourseData course, CourseData.Placement placement, List<TerrainFeature> features)
    {
        var center = Center(course, placement);
        features.Add(new TerrainFeature(
            new Vector2(center.X, center.Z), LakeRadius, 0, 0, 0.5f, 0, 0, true, center.Y - WaterBelowLand));
    }

    /// <summary>
    /// Where the road is less than water, tube and half a metre below the land it is an ordinary covered
    /// tunnel; deeper it stays open for the glass tube.
    /// </summary>
    public override bool Roofed(CourseData course, CourseData.Placement placement, int k) =>
        course.Points[course.Wrap(placement.From + k)].Y > Land(course, placement) - WaterBelowLand - TubeHeight - 0.5f;

    private static int Middle(CourseData course, CourseData.Placement placement) =>
        course.Wrap(placement.From + course.Wrap(placement.To - placement.From) / 2);
}
