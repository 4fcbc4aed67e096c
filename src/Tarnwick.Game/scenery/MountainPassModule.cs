using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb of 32 m through two hairpins over a rocky pass, and the descent.</summary>
public sealed class MountainPassModule : CourseModule
{
    public override string Name => "Mountain pass";
    public override float Weight => 1.2f;
    public override float Valley => 40;
    public override Color[] WallColors => [new(0.62f, 0.64f, 0.66f, 1), new(0.78f, 0.79f, 0.8f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        return new PathBuilder(0)
            .Straight(40, 0, 0)
            .Rise(120, 9, 0)
            .ArcRise(26, s * 180, 12, 4, 7)
            .Rise(120, 22, 0)
            .ArcRise(26, -s * 180, 25, 4, 7)
            .Rise(90, 32, 0)
            .Straight(30, 0, 0)
            .Arc(70, s * 35, 0, 0)
            .Rise(150, 15, 0)
            .Rise(140, 0, 0)
            .Straight(40, 0, 0)
            .Build(14, ModuleFlags.None);
    }

    /// <summary>The three mountains raised beside the pass: angle from the approach, distance, height over the crest, radius.</summary>
    private static readonly (float Degrees, float Distance, float Height, float Radius)[] Mountains =
    [
        (55, 140, 58, 210),
        (-60, 150, 48, 190),
        (0, 260, 70, 230),
    ];

    /// <summary>The course point of the placement's greatest lift; the first maximum wins, so a level module gives its first point.</summary>
    public static int Crest(CourseData course, CourseData.Placement placement)
    {
        int crest = placement.From;
        float highest = course.Lift[crest];
        int span = course.Wrap(placement.To - placement.From);
        for (int i = 1; i <= span; i++)
        {
            int at = course.Wrap(placement.From + i);
            if (course.Lift[at] > highest)
            {
                highest = course.Lift[at];
                crest = at;
            }
        }
        return crest;
    }

    /// <summary>Mountains around the crest, turned by the direction from the low approach up to it.</summary>
    public override void Features(CourseData course, CourseData.Placement placement, List<TerrainFeature> features)
    {
        int crest = Crest(course, placement);
        var top = course.Points[crest];
        float lift = course.Lift[crest];
        var toward = ApproachDirection(course, placement, new Vector2(top.X, top.Z), crest);
        foreach (var (degrees, distance, height, radius) in Mountains)
        {
            float radians = degrees * Maths.Pi / 180f;
            float cos = Maths.Cos(radians), sin = Maths.Sin(radians);
            var turned = new Vector2(toward.X * cos - toward.Y * sin, toward.X * sin + toward.Y * cos);
            features.Add(new TerrainFeature(
                new Vector2(top.X, top.Z) + turned * distance, radius, lift + height, 30, 0.04f, 0.75f, degrees, false, 0));
        }
    }

    /// <summary>From the mean of the first third's points below 10 m lift to the crest; the crest's right without any.</summary>
    private static Vector2 ApproachDirection(CourseData course, CourseData.Placement placement, Vector2 top, int crest)
    {
        float x = 0, z = 0;
        int count = 0;
        int span = course.Wrap(placement.To - placement.From);
        for (int j = 0; j <= span / 3; j++)
        {
            int at = course.Wrap(placement.From + j);
            if (course.Lift[at] >= 10) continue;
            x += course.Points[at].X;
            z += course.Points[at].Z;
            count++;
        }
        if (count == 0)
        {
            var right = course.Right(crest);
            return new Vector2(right.X, right.Z);
        }
        return (top - new Vector2(x / count, z / count)).Normalized;
    }
}
