using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb of 32 m through two hairpins over a rocky pass, and the descent.</summary>
public sealed class MountainPassModule : CourseModule
{
    public override string Name => "Mountain pass";
    public override float Weight => 1.2f;
    public override float Valley => 40;
    public override Color[] WallColors => [new(0.62f, 0.64f, 0.66f, 1), new(0.78f, 0.79f, 0.8f, 1)];

    private const int Tries = 900;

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

    /// <summary>Rock from 26 m above the course's base height, blending into snow from 40 m, all snow above 58 m.</summary>
    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge < 2) return null;
        float height = query.Height - (course.Points[query.Sample].Y - course.Lift[query.Sample]);
        if (height > 58) return Nature.SnowPaint;
        if (height > 40) return Blend(Nature.RockPaint, Nature.SnowPaint, Maths.Clamp01((height - 40) / 18));
        if (height > 26) return new Color(0, 0, (height - 26) / 14, 0);
        return null;
    }

    private static Color Blend(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>900 tries at a pine or a crag on the slopes, pines thinning and crags snowing over as the ground climbs.</summary>
    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var crags = new MeshBuild();
        int n = site.SampleCount;
        float baseHeight = site.BaseHeight(n / 2);
        for (int i = 0; i < Tries; i++)
        {
            int k = site.Random.Next(n);
            float side = Side(site.Random);
            float r = site.Range(2, 110);
            var g = site.Beside(k, side * (site.Half(k) + 0.5f + r));
            if (site.NearAnyRoad(g, 1.5f) || !site.HasGround(g)) continue;
            float above = g.Y - baseHeight;
            // 1 at 20 m above the base or lower, 0 from 48 m up.
            float low = Maths.Clamp01((above - 48) / -28);
            if (site.Random.NextDouble() < 0.85f * low)
            {
                Scenery.Pine(props, g, site.Range(8, 15) * Maths.Lerp(0.6f, 1, low), site.Random, snowy: above > 30);
                continue;
            }
            if (site.Random.NextDouble() < 0.35)
            {
                float size = site.Range(3, 9);
                Nature.Outcrop(crags, g, size, site.Random, Nature.RockPaint, above > 45 ? Nature.SnowPaint : null);
            }
        }
        site.SpawnNature(crags, "crags", collide: true);
        site.Spawn(props, "props");
    }
}
