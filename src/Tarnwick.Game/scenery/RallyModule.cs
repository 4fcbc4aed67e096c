using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrowed, bumpy dirt stage of random bends with a crest, a ford, mud patches and straw bales.</summary>
public sealed class RallyModule : CourseModule
{
    public static readonly Color FordWater = new(0.25f, 0.5f, 0.65f, 0.7f);
    public static readonly Color Mud = new(0.22f, 0.14f, 0.09f, 0.92f);
    public static readonly Color Straw = new(0.82f, 0.7f, 0.3f, 1);
    public static readonly Color RallyBush = new(0.3f, 0.42f, 0.2f, 1);

    private const float Narrower = -3;
    private const int MudPatches = 16;

    // Below this turn between the tangents 3 samples either side a stretch counts as straight.
    private const float StraightTurn = 0.05f;

    public override string Name => "Rally stage";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(1, 0, 0, 0);
    public override Color[] WallColors => [new(0.9f, 0.75f, 0.1f, 1), new(0.15f, 0.15f, 0.15f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.28f, 8).Straight(40, Narrower, 0);
        // Each wiggle's length is drawn before its own bends.
        path.Wiggle(random, Range(random, 120, 170), 28, 55, Narrower);
        path.Rise(16, 1.6f, Narrower).Rise(16, 0, Narrower);
        path.Wiggle(random, Range(random, 90, 140), 28, 55, Narrower);
        return path.Straight(40, Narrower, 0).Build(14, ModuleFlags.Dirt);
    }

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        int ford = FordSample(site.SampleCount);
        float reach = site.Half(ford) + 9;
        FloodTheFord(site, props, ford, reach);
        LineTheStream(site, rocks, ford, reach);
        SpreadMud(site, props);
        StackBales(site, props);
        ModuleScatter.Beside(site, 4, 6, 40, (g, _) => PlantTree(site, props, g), 2);
        site.SpawnNature(rocks, "stream rocks", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>Two thirds into the module, leaving room for the 8 m of water after it.</summary>
    public static int FordSample(int samples) => Maths.Min(Maths.Max(samples * 2 / 3, 2), samples - 3);

    /// <summary>A flat water sheet 8 m long over the road, reaching 9 m past both edges.</summary>
    private static void FloodTheFord(ModuleSite site, PropBuilder props, int ford, float reach)
    {
        float level = site.Point(ford, 0).Y + 0.07f;
        props.Panel(
            site.Point(ford, -reach) with { Y = level },
            site.Point(ford, reach) with { Y = level },
            site.Point(ford + 4, reach) with { Y = level },
            site.Point(ford + 4, -reach) with { Y = level },
            Vector3.Up, FordWater, clear: true, collide: false, twoSided: true);
    }

    private static void LineTheStream(ModuleSite site, MeshBuild rocks, int ford, float reach)
    {
        for (int s = -1; s <= 1; s += 2)
            for (int j = 0; j < 4; j++)
            {
                float r = site.Range(0, 3);
                var g = site.Beside(ford + j, s * (reach + r));
                float size = site.Range(1, 2.4f);
                Nature.Outcrop(rocks, g, size, site.Random, Nature.RockPaint);
            }
    }

    /// <summary>Patches of mud 6 cm over the road that the wheels read as mud.</summary>
    private static void SpreadMud(ModuleSite site, PropBuilder props)
    {
        int n = site.SampleCount;
        for (int i = 0; i < MudPatches; i++)
        {
            int k = site.Random.Next(8, Maths.Max(n - 8, 9));
            float half = site.Half(k);
            float centre = site.Range(-0.8f * half, 0.8f * half);
            float width = site.Range(1.8f, 4);
            float length = site.Range(3, 8);
            int m = (int)(length * 0.5f);
            props.MudPanel(
                site.Point(k, centre - width, 0.06f),
                site.Point(k, centre + width, 0.06f),
                site.Point(k + m, centre + width, 0.06f),
                site.Point(k + m, centre - width, 0.06f),
                Mud);
        }
    }

    /// <summary>Straw bales on the outside of the bends, 2.2 m past the road edge; straight stretches get none, and no signs.</summary>
    private static void StackBales(ModuleSite site, PropBuilder props)
    {
        var course = site.Course;
        for (int k = 6; k < site.SampleCount - 6; k += 5)
        {
            var before = course.Tangents[site.At(k - 3)];
            var after = course.Tangents[site.At(k + 3)];
            float turn = before.X * after.Z - before.Z * after.X;
            if (Maths.Abs(turn) < StraightTurn) continue;
            float outside = turn > 0 ? 1 : -1;
            var g = site.Beside(k, outside * (site.Half(k) + 2.2f));
            props.Box(g + Vector3.Up * 0.55f, site.Facing(k), new Vector3(1.2f, 1.1f, 2.4f), Straw, collide: true);
        }
    }

    private static void PlantTree(ModuleSite site, PropBuilder props, Vector3 g)
    {
        if (site.Random.NextDouble() < 0.7) Scenery.Pine(props, g, site.Range(8, 14), site.Random);
        else Scenery.Bush(props, g, site.Range(0.6f, 1.3f), site.Random, RallyBush);
    }
}
