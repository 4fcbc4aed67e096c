/*
 * Lays out a winding cave area and fills it with coloured crystals, dark stalagmites and fog.
 * Shape draws the road from the random source it is given, and FloorHeight adds noise-based relief
 * to the ground. Props then places the crystal clusters, the stalagmites and the fog in that
 * order. Clusters and stalagmites draw from the same site.Random, so one draw added or removed in
 * the clusters changes the stalagmites too.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A cave of crystals.</summary>
public sealed class CrystalCaveArea : AreaModule
{
    /// <summary>The four crystal colours.</summary>
    public static readonly Color[] Glow =
    [
        new(0.35f, 0.75f, 1, 1),
        new(0.65f, 0.45f, 1, 1),
        new(0.3f, 1, 0.8f, 1),
        new(1, 0.5f, 0.85f, 1),
    ];

    public override string Name => "Crystal cave";
    public override float Widen => 100;
    public override float BoundaryHeight => 40;
    // Rock, inside and out.
    public override Color FloorPaint => new(0, 0, 1, 0);
    public override Color BoundaryPaint => new(0, 0, 1, 0);
    public override Color[] WallColors => [new(0.4f, 0.45f, 0.55f, 1), new(0.6f, 0.4f, 0.9f, 1)];

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        path.Straight(Range(random, 110, 150), width);
        path.Arc(Range(random, 120, 160), s * Range(random, 55, 80), width);
        path.Straight(Range(random, 70, 100), width);
        // Bends against the first arc, but with its own drawn angle, so the two need not cancel:
        // 80° one way and 55° back leave the road 25° off its first heading.
        path.Arc(Range(random, 120, 160), -s * Range(random, 55, 80), width);
        path.Straight(Range(random, 110, 150), width);
    }

    public static readonly Color Stalagmite = new(0.3f, 0.3f, 0.36f, 1);
    public static readonly Color Gloom = new(0.25f, 0.3f, 0.5f, 1);

    private const float GloomDensity = 0.007f;

    /// <summary>
    /// Noise of 0.45 leaves the floor level; 0.65 raises it 1 m and 0.25 lowers it 1 m. One noise
    /// unit spans about 17 m of ground.
    /// </summary>
    protected override float FloorHeight(CourseData course, GroundQuery query) =>
        5 * (Perlin.Noise(0.06f * query.Point.X + 20, 0.06f * query.Point.Y) - 0.45f);

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        GrowCrystalClusters(site, props, rocks);
        RaiseStalagmites(site, props);
        AreaFog(site, Gloom, GloomDensity);
    }

    private static void GrowCrystalClusters(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        var random = site.Random;
        foreach (var p in Spots(site, 260, 10, 4))
        {
            var color = Glow[random.Next(Glow.Length)];
            float u1 = (float)random.NextDouble(), u2 = (float)random.NextDouble();
            float height = 5 + 13 * u1;
            props.Prism(p, height, 1.2f + (2.6f - 1.2f) * u2, color, 6, 0.05f, collide: true);

            int satellites = random.Next(3, 6);
            for (int i = 0; i < satellites; i++)
            {
                // The float cast keeps the division from truncating to 0. Five shards stand 1.26
                // rad apart, and a jitter of at most 0.3 either way leaves neighbours at least
                // 0.65 rad apart.
                float angle = (float)i / satellites * 6.283f + 0.6f * (float)random.NextDouble() - 0.3f;
                float distance = 1.2f + 1.2f * (float)random.NextDouble();
                float u4 = (float)random.NextDouble(), u5 = (float)random.NextDouble();
                var shard = Glow[random.Next(Glow.Length)];
                var foot = p + new Vector3(distance * Maths.Cos(angle), 0, distance * Maths.Sin(angle)) - new Vector3(0, 0.2f, 0);
                // Scaled from the main crystal, so a 10 m one gets shards of 3 to 6.5 m.
                props.Prism(foot, height * (0.3f + (0.65f - 0.3f) * u4), 0.7f + 0.8f * u5, shard, 6, 0.04f, collide: true);
            }

            if (random.NextDouble() < 0.4)
            {
                float e1 = (float)random.NextDouble(), e2 = (float)random.NextDouble(), e3 = (float)random.NextDouble();
                Nature.Outcrop(rocks, p + new Vector3(6 * e1 - 3, 0, 6 * e2 - 3), 1.5f + 2 * e3, random, Nature.RockPaint);
            }
        }
    }

    private static void RaiseStalagmites(ModuleSite site, PropBuilder props)
    {
        foreach (var p in Spots(site, 120, 8, 4))
        {
            float u1 = (float)site.Random.NextDouble(), u2 = (float)site.Random.NextDouble();
            props.Prism(p, 3 + 7 * u1, 1.2f + 1.8f * u2, Stalagmite, 7, 0.1f, collide: true);
        }
    }
}
